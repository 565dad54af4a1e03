using Tolvy.UI;

namespace Tolvy.Tests.UI;

public class FontTests
{
    private static (int Inked, int Full, int Total) Coverage(Font font, Glyph glyph)
    {
        int inked = 0, full = 0;
        var pixels = font.Atlas.Pixels;
        for (int y = 0; y < glyph.AtlasHeight; y++)
            for (int x = 0; x < glyph.AtlasWidth; x++)
            {
                byte v = pixels[(glyph.AtlasY + y) * font.Atlas.Width + glyph.AtlasX + x];
                if (v > 0) inked++;
                if (v == 255) full++;
            }
        return (inked, full, glyph.AtlasWidth * glyph.AtlasHeight);
    }

    [InstalledFontTheory]
    [InlineData('生')]
    [InlineData('命')]
    public void Chinese_glyphs_have_ink_within_sensible_bounds(char character)
    {
        var font = Font.Load(InstalledFont.Face!.Value.Path, InstalledFont.Face.Value.Index);

        var glyph = font.GetGlyph(character);

        Assert.True(glyph.HasInk);
        Assert.InRange(glyph.Advance, 0.8f, 1.2f);           // full-width character
        Assert.InRange(glyph.Width, 0.6f, 1.1f);
        Assert.InRange(glyph.Height, 0.6f, 1.1f);
        Assert.InRange(glyph.Left, -0.05f, 0.3f);
        Assert.True(glyph.Top <= font.Ascent + 0.02f, $"top {glyph.Top} above ascent {font.Ascent}");
        Assert.True(glyph.Top - glyph.Height >= -font.Descent - 0.02f, $"bottom {glyph.Top - glyph.Height} below descent {-font.Descent}");
        var (inked, full, total) = Coverage(font, glyph);
        Assert.True(full > total / 10, $"{full} of {total} pixels fully covered");
        Assert.True(inked < total * 0.8, $"{inked} of {total} pixels inked: strokes should leave gaps");
    }

    [Fact]
    public void Glyphs_are_drawn_once_and_then_served_from_the_cache()
    {
        var font = Font.FromTrueType(TrueTypeFont.Load(TestFontFile.Build(false)), pixelsPerEm: 40);

        var first = font.GetGlyph('A');
        int version = font.Atlas.Version;
        var again = font.GetGlyph('A');

        Assert.Equal(first, again);
        Assert.Equal(version, font.Atlas.Version);
        // The 500-unit square at 40 px per em is 20 pixels a side, sitting on the baseline.
        Assert.Equal((20, 20), (first.AtlasWidth, first.AtlasHeight));
        Assert.Equal((0.5f, 0.5f, 0f, 0.6f), (first.Width, first.Top, first.Left, first.Advance));
        Assert.Equal((20 * 20, 20 * 20), (Coverage(font, first).Full, Coverage(font, first).Total));
    }

    [Fact]
    public void Blank_and_missing_characters()
    {
        var font = Font.FromTrueType(TrueTypeFont.Load(TestFontFile.Build(false)));

        Assert.False(font.HasCharacter('b'));
        Assert.True(font.HasCharacter('a'));
        // Glyph 0 of the test font is empty: a missing character takes its advance and draws nothing.
        var missing = font.GetGlyph('b');
        Assert.False(missing.HasInk);
        Assert.Equal(0.5f, missing.Advance);
    }

    [Fact]
    public void Atlas_grows_when_full_and_keeps_the_glyphs_already_placed()
    {
        var atlas = new FontAtlas(64);
        var first = Enumerable.Range(0, 30 * 30).Select(i => (byte)(i % 251 + 1)).ToArray();
        Assert.True(atlas.TryAdd(first, 30, 30, out int fx, out int fy));

        var block = Enumerable.Repeat((byte)7, 30 * 30).ToArray();
        for (int i = 0; i < 6; i++) Assert.True(atlas.TryAdd(block, 30, 30, out _, out _));

        Assert.True(atlas.Width * atlas.Height > 64 * 64, $"atlas still {atlas.Width}x{atlas.Height}");
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 30; x++)
                Assert.Equal(first[y * 30 + x], atlas.Pixels[(fy + y) * atlas.Width + fx + x]);
    }

    [Fact]
    public void Built_in_font_draws_every_printable_ascii_character()
    {
        var font = Font.CreateBuiltIn();

        for (char c = '!'; c <= '~'; c++)
        {
            var glyph = font.GetGlyph(c);
            Assert.True(glyph.HasInk, $"'{c}' has no ink");
            Assert.True(Coverage(font, glyph).Full > 0, $"'{c}' has no full pixel");
            Assert.Equal(font.GetGlyph('0').Advance, glyph.Advance);
        }
        Assert.False(font.GetGlyph(' ').HasInk);
        Assert.False(font.HasCharacter('生'));
        Assert.True(font.GetGlyph('生').HasInk); // shown as a question mark
    }
}
