namespace Tolvy.UI;

/// <summary>Where a font's glyph shapes come from: a TrueType face or the built-in bitmap font.</summary>
internal interface IGlyphSource
{
    string Name { get; }

    /// <summary>Ascent, descent (positive, below the baseline) and line gap in em units.</summary>
    float Ascent { get; }

    float Descent { get; }

    float LineGap { get; }

    /// <summary>Glyph id of a code point; 0 is the source's missing-character glyph.</summary>
    int MapCharacter(int codepoint);

    /// <summary>Horizontal advance in em units.</summary>
    float GetAdvance(int glyph);

    /// <summary>Renders coverage into <paramref name="pixels"/> (grown as needed), tightly packed rows.</summary>
    GlyphBitmap Render(int glyph, int pixelsPerEm, ref byte[] pixels);
}
