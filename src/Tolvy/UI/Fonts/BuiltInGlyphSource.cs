namespace Tolvy.UI;

/// <summary>
/// The dot font used when the system has no usable font: printable ASCII, ten dots to the em,
/// glyphs five dots wide on a six-dot advance. Characters it lacks are drawn as '?'.
/// </summary>
internal sealed class BuiltInGlyphSource : IGlyphSource
{
    public const int DotsPerEm = 10;
    private const int DotsAboveBaseline = 7;
    private const int GlyphDots = 5;
    private const int AdvanceDots = 6;

    public string Name => "built-in";

    public float Ascent => 0.8f;

    public float Descent => 0.2f;

    public float LineGap => 0.1f;

    public int MapCharacter(int codepoint)
        => codepoint >= ' ' && codepoint < BuiltInFontPatterns.FirstCharacter + BuiltInFontPatterns.Patterns.Length ? codepoint : 0;

    public float GetAdvance(int glyph) => (float)AdvanceDots / DotsPerEm;

    public GlyphBitmap Render(int glyph, int pixelsPerEm, ref byte[] pixels)
    {
        if (glyph == ' ') return default;
        if (glyph == 0) glyph = '?';
        string pattern = BuiltInFontPatterns.Patterns[glyph - BuiltInFontPatterns.FirstCharacter];
        int dot = Math.Max(1, pixelsPerEm / DotsPerEm);
        int rows = 1;
        foreach (char c in pattern) if (c == '|') rows++;
        int width = GlyphDots * dot, height = rows * dot;
        if (pixels.Length < width * height) pixels = new byte[Math.Max(width * height, pixels.Length * 2)];
        Array.Clear(pixels, 0, width * height);

        int row = 0, column = 0;
        foreach (char c in pattern)
        {
            if (c == '|') { row++; column = 0; continue; }
            if (c == '#')
                for (int y = row * dot; y < (row + 1) * dot; y++)
                    pixels.AsSpan(y * width + column * dot, dot).Fill(255);
            column++;
        }
        return new GlyphBitmap(width, height, 0, DotsAboveBaseline * dot);
    }
}
