namespace Tolvy.UI;

/// <summary>
/// One 8-bit coverage texture holding every glyph a font has drawn so far, packed in shelves with a
/// one-pixel gap. It starts small and doubles when a new glyph does not fit, so it grows only when
/// new characters appear. Rows run top-down in <see cref="Pixels"/>.
/// </summary>
public sealed class FontAtlas
{
    public const int InitialSize = 256;
    public const int MaxSize = 4096;
    private const int Gap = 1;

    private readonly List<Shelf> shelves = new();
    private byte[] pixels;
    private int nextShelfY;

    public FontAtlas(int initialSize = InitialSize)
    {
        if (initialSize < 16 || initialSize > MaxSize) throw new ArgumentOutOfRangeException(nameof(initialSize), initialSize, $"Atlas size must be 16..{MaxSize}.");
        Width = Height = initialSize;
        pixels = new byte[Width * Height];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Coverage bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => pixels.AsSpan(0, Width * Height);

    /// <summary>Rises whenever pixels change, so a texture copy knows to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Copies a glyph bitmap into free space; false when even the largest atlas is full.</summary>
    public bool TryAdd(ReadOnlySpan<byte> bitmap, int width, int height, out int x, out int y)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Glyph bitmaps have a positive size.");
        while (!TryPlace(width + Gap, height + Gap, out x, out y))
        {
            if (!Grow()) return false;
        }
        for (int row = 0; row < height; row++)
            bitmap.Slice(row * width, width).CopyTo(pixels.AsSpan((y + row) * Width + x, width));
        Version++;
        return true;
    }

    private bool TryPlace(int width, int height, out int x, out int y)
    {
        for (int i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            // A shelf much taller than the glyph would waste its height; open a new one instead.
            if (height <= shelf.Height && height * 2 >= shelf.Height && shelf.X + width <= Width)
            {
                x = shelf.X;
                y = shelf.Y;
                shelves[i] = shelf with { X = shelf.X + width };
                return true;
            }
        }
        if (nextShelfY + height <= Height && width <= Width)
        {
            shelves.Add(new Shelf(nextShelfY, height, width));
            x = 0;
            y = nextShelfY;
            nextShelfY += height;
            return true;
        }
        x = y = 0;
        return false;
    }

    private bool Grow()
    {
        if (Width >= MaxSize && Height >= MaxSize) return false;
        int newWidth = Width, newHeight = Height;
        if (Height <= Width && Height < MaxSize) newHeight *= 2;
        else newWidth *= 2;
        var grown = new byte[newWidth * newHeight];
        for (int row = 0; row < Height; row++)
            pixels.AsSpan(row * Width, Width).CopyTo(grown.AsSpan(row * newWidth, Width));
        pixels = grown;
        Width = newWidth;
        Height = newHeight;
        Version++;
        return true;
    }

    private readonly record struct Shelf(int Y, int Height, int X);
}
