namespace Tolvy.UI;

/// <summary>Where a canvas lives.</summary>
public enum CanvasSpace
{
    /// <summary>In the scene like any object: its transform places and sizes the UI.</summary>
    World,
    /// <summary>Held in front of a camera at a fixed distance, facing it, sized to its view.</summary>
    Camera,
}
