namespace Tolvy.UI;

/// <summary>
/// Placement of a rendered glyph's coverage, in pixels: <see cref="Left"/> right of the pen,
/// <see cref="Top"/> above the baseline, rows running downwards.
/// </summary>
public readonly record struct GlyphBitmap(int Width, int Height, int Left, int Top);
