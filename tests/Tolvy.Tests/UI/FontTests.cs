/*
 * Checks how Font turns characters into placed glyphs and how FontAtlas stores their pixels. A box
 * source with known sizes gives exact numbers for metrics, while the built-in font is checked
 * across printable ASCII. Lookups go through GetGlyph, which draws into the atlas when needed, and
 * Atlas.Version shows whether that happened.
 */
using Tolvy.UI;

namespace Tolvy.Tests.UI;

public class FontTests
{
    [Fact]
    public void Glyphs_are_placed_in_em_units_drawn_once_and_shared_by_characters_of_one_shape()
    {
        var font = Font.FromSource(new BoxGlyphSource(), pixelsPerEm: 40);

        var first = font.GetGlyph('a');
        // Taken after the first lookup, so a second drawing, for the repeat or for 'A', would show
        // as a changed version.
        int version = font.Atlas.Version;
        var again = font.GetGlyph('a');
        var sameShape = font.GetGlyph('A');

        Assert.Equal(first, again);
        Assert.Equal(first, sameShape);
        Assert.Equal(version, font.Atlas.Version);
        Assert.Equal((BoxGlyphSource.Width, BoxGlyphSource.Height), (first.AtlasWidth, first.AtlasHeight));
        // Pixels at 40 per em: 20 wide, 30 high, two left of the pen, 24 above the baseline.
        Assert.Equal((0.5f, 0.75f, -0.05f, 0.6f, 0.6f), (first.Width, first.Height, first.Left, first.Top, first.Advance));
        Assert.Equal((20 * 30, 20 * 30), (GlyphCoverage.Of(font, first).Full, GlyphCoverage.Of(font, first).Total));
    }

    [Fact]
    public void Blank_and_missing_characters_take_their_advance_and_draw_nothing()
    {
        var font = Font.FromSource(new BoxGlyphSource());

        Assert.True(font.HasCharacter('a'));
        Assert.False(font.HasCharacter('b'));
        var missing = font.GetGlyph('b');
        var space = font.GetGlyph(' ');
        Assert.False(missing.HasInk);
        Assert.False(space.HasInk);
        Assert.Equal((0.5f, 0.25f), (missing.Advance, space.Advance));
        // Still zero after two lookups: glyphs without ink leave the atlas untouched.
        Assert.Equal(0, font.Atlas.Version);
    }

    [Fact]
    public void Atlas_grows_when_full_and_keeps_the_glyphs_already_placed()
    {
        var atlas = new FontAtlas(64);
        // Values run from 1 to 251, so no pixel can be mistaken for empty space, and neighbours
        // differ, which exposes a shifted copy.
        var first = Enumerable.Range(0, 30 * 30).Select(i => (byte)(i % 251 + 1)).ToArray();
        Assert.True(atlas.TryAdd(first, 30, 30, out int fx, out int fy));

        var block = Enumerable.Repeat((byte)7, 30 * 30).ToArray();
        // Seven blocks of 900 pixels need 6300, more than the 4096 of a 64 by 64 atlas, so growth
        // is forced.
        for (int i = 0; i < 6; i++) Assert.True(atlas.TryAdd(block, 30, 30, out _, out _));

        Assert.True(atlas.Width * atlas.Height > 64 * 64, $"atlas still {atlas.Width}x{atlas.Height}");
        // fx and fy date from before the growth, but the row stride must be the current width.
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
            Assert.True(GlyphCoverage.Of(font, glyph).Full > 0, $"'{c}' has no full pixel");
            Assert.Equal(font.GetGlyph('0').Advance, glyph.Advance);
        }
        Assert.False(font.GetGlyph(' ').HasInk);
        Assert.False(font.HasCharacter('生'));
        Assert.True(font.GetGlyph('生').HasInk); // shown as a question mark
    }
}
