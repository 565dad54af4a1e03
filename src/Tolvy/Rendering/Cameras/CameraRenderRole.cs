namespace Tolvy.Rendering;

/// <summary>A base camera renders on its own; an overlay camera renders only in a base camera's stack, onto its image.</summary>
public enum CameraRenderRole
{
    Base,
    Overlay,
}
