namespace Tolvy.Rendering;

/// <summary>Pixel formats of textures and render targets.</summary>
public enum TextureFormat
{
    /// <summary>Four 8-bit unsigned normalised channels.</summary>
    RGBA8,
    /// <summary>Three 8-bit channels; readable textures and PNG images.</summary>
    RGB8,
    /// <summary>Four 16-bit float channels (HDR colour).</summary>
    RGBA16F,
    /// <summary>One 32-bit float channel.</summary>
    R32F,
    /// <summary>One 16-bit float channel.</summary>
    R16F,
    /// <summary>A sampleable depth texture (at least 24 bits); read back as floats 0 (near) to 1 (far).</summary>
    Depth,
}
