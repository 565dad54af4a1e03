namespace Tolvy.UI;

/// <summary>
/// Where a font's glyph shapes come from: the host's font library for system fonts, or the
/// built-in dot font. Glyph ids are the source's own; 0 is its missing-character glyph.
/// </summary>
public interface IGlyphSource
{
    /// <summary>Shown in messages and texture names: the font's family name, or "built-in".</summary>
    string Name { get; }

    /// <summary>Ascent, descent (positive, below the baseline) and line gap in em units.</summary>
    float Ascent { get; }

    float Descent { get; }

    float LineGap { get; }

    /// <summary>Glyph id of a code point; 0 is the source's missing-character glyph.</summary>
    int MapCharacter(int codepoint);

    /// <summary>Horizontal advance in em units.</summary>
    float GetAdvance(int glyph);

    /// <summary>
    /// Renders anti-aliased coverage into <paramref name="pixels"/> (grown as needed), tightly
    /// packed rows from the top; a glyph without ink returns a zero-sized bitmap.
    /// </summary>
    GlyphBitmap Render(int glyph, int pixelsPerEm, ref byte[] pixels);
}
