namespace Tolvy.UI;

/// <summary>
/// A character ready for layout: metrics in em units (multiply by the font size) and, when it has
/// ink, its rectangle in the font's atlas in pixels.
/// </summary>
public readonly record struct Glyph(
    float Advance,
    float Left,
    float Top,
    float Width,
    float Height,
    int AtlasX,
    int AtlasY,
    int AtlasWidth,
    int AtlasHeight)
{
    /// <summary>False for blank glyphs such as the space: nothing to draw, only the advance.</summary>
    public bool HasInk => AtlasWidth > 0 && AtlasHeight > 0;
}
