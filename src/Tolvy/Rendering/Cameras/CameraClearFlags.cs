namespace Tolvy.Rendering;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, then the procedural sky behind everything opaque.</summary>
    Skybox,
    /// <summary>Colour to the background colour, and depth.</summary>
    SolidColor,
    DepthOnly,
    Nothing,
}
