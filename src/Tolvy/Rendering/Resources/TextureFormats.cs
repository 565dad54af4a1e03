namespace Tolvy.Rendering;

/// <summary>Facts about each <see cref="TextureFormat"/>.</summary>
public static class TextureFormats
{
    /// <summary>CPU storage for <paramref name="pixels"/> pixels: bytes for 8-bit formats, floats for the others.</summary>
    internal static (byte[] Bytes, float[] Floats) AllocatePixels(TextureFormat format, int pixels)
    {
        int size = pixels * ChannelCount(format);
        return IsFloat(format) ? (Array.Empty<byte>(), new float[size]) : (new byte[size], Array.Empty<float>());
    }

    public static int ChannelCount(TextureFormat format) => format switch
    {
        TextureFormat.RGBA8 or TextureFormat.RGBA16F => 4,
        TextureFormat.RGB8 => 3,
        _ => 1,
    };

    /// <summary>Formats stored as floats on the CPU side (the others as bytes).</summary>
    public static bool IsFloat(TextureFormat format) => format is TextureFormat.RGBA16F or TextureFormat.R32F or TextureFormat.R16F or TextureFormat.Depth;
}
