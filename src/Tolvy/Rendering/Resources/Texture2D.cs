namespace Tolvy.Rendering;

/// <summary>
/// A 2D texture with its pixels kept on the CPU. Rows are stored bottom row first (v = 0 at the
/// bottom), as the device uploads and reads them. Byte formats keep bytes, float formats floats.
/// Call <see cref="Apply"/> after changing pixels so the device uploads them.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] bytes;
    private readonly float[] floats;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA8, string name = "Texture2D") : base(name)
    {
        CheckSize(width, nameof(width));
        CheckSize(height, nameof(height));
        if (format == TextureFormat.Depth) throw new ArgumentException("A depth texture is a RenderTexture; Texture2D holds colour data.", nameof(format));
        Width = width;
        Height = height;
        Format = format;
        (bytes, floats) = TextureFormats.AllocatePixels(format, width * height);
    }

    public override int Width { get; }

    public override int Height { get; }

    public override TextureDimension Dimension => TextureDimension.Texture2D;

    public TextureFormat Format { get; }

    public int Channels => TextureFormats.ChannelCount(Format);

    /// <summary>Raw bytes of a byte format (empty for float formats).</summary>
    public Span<byte> RawBytes => bytes;

    /// <summary>Raw floats of a float format (empty for byte formats).</summary>
    public Span<float> RawFloats => floats;

    public void SetPixel(int x, int y, Color color)
    {
        int at = Offset(x, y);
        Write(at, color);
    }

    public Color GetPixel(int x, int y) => Read(Offset(x, y));

    /// <summary>Every pixel, bottom row first.</summary>
    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != Width * Height) throw new ArgumentException($"Texture '{Name}' needs {Width * Height} pixels, got {pixels.Length}.", nameof(pixels));
        int c = Channels;
        for (int i = 0; i < pixels.Length; i++) Write(i * c, pixels[i]);
    }

    public void Fill(Color color)
    {
        int c = Channels;
        for (int i = 0; i < Width * Height; i++) Write(i * c, color);
    }

    /// <summary>Marks the pixels changed: the device uploads them before the next use.</summary>
    public void Apply() => MarkChanged();

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside texture '{Name}' of {Width}x{Height}.");
        return (y * Width + x) * Channels;
    }

    private void Write(int at, Color color)
    {
        switch (Format)
        {
            case TextureFormat.RGBA8:
                bytes[at] = ToByte(color.R); bytes[at + 1] = ToByte(color.G); bytes[at + 2] = ToByte(color.B); bytes[at + 3] = ToByte(color.A);
                break;
            case TextureFormat.RGB8:
                bytes[at] = ToByte(color.R); bytes[at + 1] = ToByte(color.G); bytes[at + 2] = ToByte(color.B);
                break;
            case TextureFormat.RGBA16F:
                floats[at] = color.R; floats[at + 1] = color.G; floats[at + 2] = color.B; floats[at + 3] = color.A;
                break;
            default:
                floats[at] = color.R;
                break;
        }
    }

    private Color Read(int at) => Format switch
    {
        TextureFormat.RGBA8 => new Color(bytes[at] / 255f, bytes[at + 1] / 255f, bytes[at + 2] / 255f, bytes[at + 3] / 255f),
        TextureFormat.RGB8 => new Color(bytes[at] / 255f, bytes[at + 1] / 255f, bytes[at + 2] / 255f, 1f),
        TextureFormat.RGBA16F => new Color(floats[at], floats[at + 1], floats[at + 2], floats[at + 3]),
        _ => new Color(floats[at], 0f, 0f, 1f),
    };

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
