namespace Tolvy.Rendering;

/// <summary>Order of a renderer list: always by render queue first, then by distance from the camera.</summary>
public enum DrawOrder
{
    /// <summary>Queue, then the order renderers were enabled.</summary>
    QueueOnly,
    /// <summary>Queue, then nearest first (opaque geometry: fewer overdrawn pixels).</summary>
    FrontToBack,
    /// <summary>Queue, then farthest first (transparent geometry blends correctly).</summary>
    BackToFront,
}
