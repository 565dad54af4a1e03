using Tolvy.UI;

namespace Feijian.TestSupport;

/// <summary>
/// A glyph's pixels in its font's atlas: how many carry ink, how many only partly (anti-aliased
/// edges), how many fully, out of its box, and the summed coverage in pixels.
/// </summary>
public readonly record struct GlyphCoverage(int Inked, int Partial, int Full, int Total, float Ink)
{
    public static GlyphCoverage Of(Font font, Glyph glyph)
    {
        int inked = 0, partial = 0, full = 0;
        float ink = 0;
        var pixels = font.Atlas.Pixels;
        for (int y = 0; y < glyph.AtlasHeight; y++)
            for (int x = 0; x < glyph.AtlasWidth; x++)
            {
                byte v = pixels[(glyph.AtlasY + y) * font.Atlas.Width + glyph.AtlasX + x];
                ink += v / 255f;
                if (v == 0) continue;
                inked++;
                if (v == 255) full++;
                else partial++;
            }
        return new GlyphCoverage(inked, partial, full, glyph.AtlasWidth * glyph.AtlasHeight, ink);
    }
}
