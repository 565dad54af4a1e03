/*
 * Adapts a TrueTypeFont to IGlyphSource, giving metrics as fractions of an em and glyphs as
 * bitmaps. Render decodes into one shared outline and rasterizes it with one shared rasterizer, so
 * calls on the same instance must not overlap.
 */
namespace Tolvy.UI;

internal sealed class TrueTypeGlyphSource : IGlyphSource
{
    private readonly TrueTypeFont font;
    private readonly GlyphOutline outline = new();
    private readonly GlyphRasterizer rasterizer = new();
    private readonly float emPerUnit;

    public TrueTypeGlyphSource(TrueTypeFont font)
    {
        this.font = font;
        emPerUnit = 1f / font.UnitsPerEm;
        Name = Path.GetFileName(font.SourceName);
        Ascent = font.Ascender * emPerUnit;
        // Negated so that depth below the baseline is positive: -512 at 2048 units per em gives
        // 0.25.
        Descent = -font.Descender * emPerUnit;
        LineGap = font.LineGap * emPerUnit;
    }

    public string Name { get; }

    public float Ascent { get; }

    public float Descent { get; }

    public float LineGap { get; }

    public int MapCharacter(int codepoint) => font.GetGlyphIndex(codepoint);

    public float GetAdvance(int glyph) => font.GetHorizontalMetrics(glyph).Advance * emPerUnit;

    /// <summary>
    /// Replaces the caller's buffer only when it is too small, so it may be longer than the bitmap;
    /// rows are width bytes apart. An empty outline leaves it untouched.
    /// </summary>
    public GlyphBitmap Render(int glyph, int pixelsPerEm, ref byte[] pixels)
    {
        font.GetOutline(glyph, outline);
        if (outline.IsEmpty) return default;
        float scale = (float)pixelsPerEm / font.UnitsPerEm;
        var (minX, minY, maxX, maxY) = outline.Bounds();
        // A hair of slack so an edge on a pixel line does not add an empty column from rounding.
        const float Slack = 1e-3f;
        int left = (int)MathF.Floor(minX * scale + Slack);
        int right = (int)MathF.Ceiling(maxX * scale - Slack);
        int top = (int)MathF.Ceiling(maxY * scale - Slack);
        int bottom = (int)MathF.Floor(minY * scale + Slack);
        int width = Math.Max(1, right - left), height = Math.Max(1, top - bottom);
        // Checked before the buffer is sized, so damaged coordinates cannot demand a huge one; at
        // 16 pixels per em the limit is 128 each way.
        if (width > 8 * pixelsPerEm || height > 8 * pixelsPerEm)
            throw new FontFormatException($"'{font.SourceName}' glyph {glyph} spans {width}x{height} pixels at {pixelsPerEm} per em; its outline is damaged.");
        if (pixels.Length < width * height) pixels = new byte[Math.Max(width * height, pixels.Length * 2)];
        // Shifting by -left puts the bitmap's left edge at column 0.
        rasterizer.Rasterize(outline, scale, -left, top, width, height, pixels, width);
        return new GlyphBitmap(width, height, left, top);
    }
}
