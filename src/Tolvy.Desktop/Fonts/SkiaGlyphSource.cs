using SkiaSharp;
using Tolvy.UI;

namespace Tolvy.Desktop.Fonts;

/// <summary>
/// One face of a font file, read and filled by the font library: TrueType and CFF outlines, single
/// files and collections alike. Outlines are filled unhinted with anti-aliasing, at the atlas's
/// resolution, since the engine scales that one rendering to every text size.
/// </summary>
internal sealed class SkiaGlyphSource : IGlyphSource
{
    // Metrics are read at a large size and divided down, so they keep their precision.
    private const float MetricsSize = 256f;

    private readonly SKFont metrics;
    private readonly SKFont raster;
    private readonly SKPaint paint = new() { IsAntialias = true, Color = SKColors.White };

    public SkiaGlyphSource(SKTypeface typeface)
    {
        metrics = Unhinted(typeface, MetricsSize);
        raster = Unhinted(typeface, Font.DefaultPixelsPerEm);
        var lines = metrics.Metrics;
        Name = typeface.FamilyName;
        Ascent = -lines.Ascent / MetricsSize;
        Descent = lines.Descent / MetricsSize;
        LineGap = lines.Leading / MetricsSize;
    }

    public string Name { get; }

    public float Ascent { get; }

    public float Descent { get; }

    public float LineGap { get; }

    public int MapCharacter(int codepoint) => metrics.GetGlyph(codepoint);

    public float GetAdvance(int glyph)
    {
        Span<float> width = stackalloc float[1];
        metrics.GetGlyphWidths(stackalloc ushort[] { (ushort)glyph }, width, Span<SKRect>.Empty);
        return width[0] / MetricsSize;
    }

    public unsafe GlyphBitmap Render(int glyph, int pixelsPerEm, ref byte[] pixels)
    {
        raster.Size = pixelsPerEm;
        using var path = raster.GetGlyphPath((ushort)glyph);
        if (path is null || path.IsEmpty) return default;
        // Library paths run y down from the pen on the baseline.
        var bounds = path.TightBounds;
        int left = (int)MathF.Floor(bounds.Left), top = (int)MathF.Floor(bounds.Top);
        int width = Math.Max(1, (int)MathF.Ceiling(bounds.Right) - left);
        int height = Math.Max(1, (int)MathF.Ceiling(bounds.Bottom) - top);
        int size = width * height;
        if (pixels.Length < size) pixels = new byte[Math.Max(size, pixels.Length * 2)];
        Array.Clear(pixels, 0, size);
        fixed (byte* target = pixels)
        {
            using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Alpha8), (IntPtr)target, width);
            surface.Canvas.Translate(-left, -top);
            surface.Canvas.DrawPath(path, paint);
            surface.Flush();
        }
        return new GlyphBitmap(width, height, left, -top);
    }

    private static SKFont Unhinted(SKTypeface typeface, float size) => new(typeface, size)
    {
        Hinting = SKFontHinting.None,
        LinearMetrics = true,
        Subpixel = true,
        Edging = SKFontEdging.Antialias,
    };
}
