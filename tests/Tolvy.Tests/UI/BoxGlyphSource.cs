using Tolvy.UI;

namespace Tolvy.Tests.UI;

/// <summary>
/// A host glyph source in miniature: 'a' and 'A' share one solid box glyph, the space is blank,
/// every other character maps to the empty missing-character glyph 0.
/// </summary>
internal sealed class BoxGlyphSource : IGlyphSource
{
    public const int Width = 20;
    public const int Height = 30;
    private const int Box = 1;
    private const int Space = 2;

    public string Name => "box";

    public float Ascent => 0.8f;

    public float Descent => 0.2f;

    public float LineGap => 0f;

    public int MapCharacter(int codepoint) => codepoint switch { 'a' or 'A' => Box, ' ' => Space, _ => 0 };

    public float GetAdvance(int glyph) => glyph switch { Box => 0.6f, Space => 0.25f, _ => 0.5f };

    public GlyphBitmap Render(int glyph, int pixelsPerEm, ref byte[] pixels)
    {
        if (glyph != Box) return default;
        if (pixels.Length < Width * Height) pixels = new byte[Width * Height];
        pixels.AsSpan(0, Width * Height).Fill(255);
        return new GlyphBitmap(Width, Height, -2, 24);
    }
}
