namespace Tolvy.Rendering;

/// <summary>
/// Everything needed to make a render texture. Passes copy the camera's descriptor and change what
/// they need (size, format, depth buffer), so the copy keeps the camera target's other properties.
/// </summary>
public struct TextureDescriptor : IEquatable<TextureDescriptor>
{
    public TextureDescriptor(int width, int height, TextureFormat colorFormat = TextureFormat.RGBA8, int depthBufferBits = 0)
    {
        Width = width;
        Height = height;
        ColorFormat = colorFormat;
        DepthBufferBits = depthBufferBits;
        VolumeDepth = 1;
        Dimension = TextureDimension.Texture2D;
        MsaaSamples = 1;
    }

    public int Width;

    public int Height;

    /// <summary>Slices of a 3D target; 1 for 2D.</summary>
    public int VolumeDepth;

    public TextureDimension Dimension;

    /// <summary>The colour format; <see cref="TextureFormat.Depth"/> makes a depth-only texture.</summary>
    public TextureFormat ColorFormat;

    /// <summary>0 (no depth buffer), 16, 24 or 32 bits of depth beside the colour.</summary>
    public int DepthBufferBits;

    /// <summary>Samples per pixel; the engine renders single-sampled, so only 1 is accepted.</summary>
    public int MsaaSamples;

    /// <summary>Bind the multisampled surface itself instead of a resolved copy (never with one sample).</summary>
    public bool BindMultisampled;

    public bool UseMipMap;

    public bool AutoGenerateMips;

    /// <summary>Throws a clear error for a descriptor no device can make.</summary>
    public readonly void Validate()
    {
        if (Width < 1 || Height < 1 || Width > 16384 || Height > 16384)
            throw new ArgumentException($"A render texture needs a size of 1..16384 pixels, not {Width}x{Height}.");
        if (Dimension == TextureDimension.Texture3D && (VolumeDepth < 1 || VolumeDepth > 2048))
            throw new ArgumentException($"A 3D render texture needs 1..2048 slices, not {VolumeDepth}.");
        if (DepthBufferBits is not (0 or 16 or 24 or 32))
            throw new ArgumentException($"Depth buffer bits must be 0, 16, 24 or 32, not {DepthBufferBits}.");
        if (MsaaSamples > 1 || BindMultisampled)
            throw new ArgumentException("Multisampled render textures are not supported; use 1 sample.");
        if (ColorFormat == TextureFormat.RGB8)
            throw new ArgumentException("RGB8 is not a render target format; use RGBA8.");
        if (ColorFormat == TextureFormat.Depth && DepthBufferBits != 0)
            throw new ArgumentException("A depth texture has no separate depth buffer; leave DepthBufferBits at 0.");
        if (Dimension == TextureDimension.Texture3D && (ColorFormat == TextureFormat.Depth || DepthBufferBits != 0))
            throw new ArgumentException("A 3D render texture holds colour only.");
    }

    public readonly bool Equals(TextureDescriptor other) =>
        Width == other.Width && Height == other.Height && VolumeDepth == other.VolumeDepth && Dimension == other.Dimension &&
        ColorFormat == other.ColorFormat && DepthBufferBits == other.DepthBufferBits && MsaaSamples == other.MsaaSamples &&
        BindMultisampled == other.BindMultisampled && UseMipMap == other.UseMipMap && AutoGenerateMips == other.AutoGenerateMips;

    public override readonly bool Equals(object? obj) => obj is TextureDescriptor other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Width, Height, VolumeDepth, Dimension, ColorFormat, DepthBufferBits, UseMipMap);

    public static bool operator ==(TextureDescriptor a, TextureDescriptor b) => a.Equals(b);

    public static bool operator !=(TextureDescriptor a, TextureDescriptor b) => !a.Equals(b);

    public override readonly string ToString() => $"{Width}x{Height}{(Dimension == TextureDimension.Texture3D ? "x" + VolumeDepth : "")} {ColorFormat} depth {DepthBufferBits}";
}
