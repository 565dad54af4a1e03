/*
 * Keeps a volume's voxels in one flat CPU array, bytes or floats by format, with the other array
 * left empty. The constructor fixes size and format; SetVoxel or the raw spans then change values,
 * and Apply must follow so that the change is marked.
 */
namespace Tolvy.Rendering;

/// <summary>A volume texture with its voxels on the CPU (x fastest, then y, then z).</summary>
public sealed class Texture3D : Texture
{
    private readonly byte[] bytes;
    private readonly float[] floats;

    public Texture3D(int width, int height, int depth, TextureFormat format = TextureFormat.RGBA8, string name = "Texture3D") : base(name)
    {
        CheckSize(width, nameof(width));
        CheckSize(height, nameof(height));
        CheckSize(depth, nameof(depth));
        if (format is TextureFormat.Depth or TextureFormat.RGB8) throw new ArgumentException($"A 3D texture cannot use {format}.", nameof(format));
        Width = width;
        Height = height;
        Depth = depth;
        Format = format;
        // Computed in long so the product can't wrap. 1024 x 1024 x 512 in RGBA8 gives 2147483648,
        // one above int.MaxValue, and throws; passing this check also keeps the int product below
        // from overflowing.
        long size = (long)width * height * depth * TextureFormats.ChannelCount(format);
        if (size > int.MaxValue) throw new ArgumentException($"Texture3D '{name}' of {width}x{height}x{depth} is too large.");
        (bytes, floats) = TextureFormats.AllocatePixels(format, width * height * depth);
    }

    public override int Width { get; }

    public override int Height { get; }

    public int Depth { get; }

    public override TextureDimension Dimension => TextureDimension.Texture3D;

    public TextureFormat Format { get; }

    public Span<byte> RawBytes => bytes;

    public Span<float> RawFloats => floats;

    public void SetVoxel(int x, int y, int z, Color color)
    {
        // The uint casts turn a negative coordinate into a huge value, so one comparison per axis
        // covers both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || (uint)z >= (uint)Depth)
            throw new ArgumentOutOfRangeException(nameof(x), $"Voxel ({x}, {y}, {z}) lies outside texture '{Name}'.");
        // In a 4x3x2 RGBA8 volume, voxel (1, 2, 1) starts at ((1 * 3 + 2) * 4 + 1) * 4 = 84.
        int at = ((z * Height + y) * Width + x) * TextureFormats.ChannelCount(Format);
        switch (Format)
        {
            case TextureFormat.RGBA8:
                bytes[at] = Texture2D.ToByte(color.R); bytes[at + 1] = Texture2D.ToByte(color.G); bytes[at + 2] = Texture2D.ToByte(color.B); bytes[at + 3] = Texture2D.ToByte(color.A);
                break;
            case TextureFormat.RGBA16F:
                floats[at] = color.R; floats[at + 1] = color.G; floats[at + 2] = color.B; floats[at + 3] = color.A;
                break;
            // Single-channel float formats land here and keep red only.
            default:
                floats[at] = color.R;
                break;
        }
    }

    public void Apply() => MarkChanged();
}
