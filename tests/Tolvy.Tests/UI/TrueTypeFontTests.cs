/*
 * Checks the TrueType parser: character maps, metrics, outlines and the errors for unusable files.
 * Most tests parse the small font built in memory by TestFontFile, so the expected values follow
 * from the tables it writes. The error cases damage a valid copy of that font or replace its
 * bytes, and expect a FontFormatException that names the problem. One further test reads an
 * installed Chinese font and is skipped where none is found.
 */
using Tolvy.UI;

namespace Tolvy.Tests.UI;

public class TrueTypeFontTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Character_maps_resolve_deltas_glyph_id_arrays_and_full_range_groups(bool fullRange)
    {
        var font = TrueTypeFont.Load(TestFontFile.Build(fullRange));

        // 'A' to 'D' use a delta of 1 - 65, so 'D' gives 68 - 64 = 4. 'a' to 'c' go through the
        // array 1, 0, 2, where the zero leaves 'b' unmapped.
        Assert.Equal(1, font.GetGlyphIndex('A'));
        Assert.Equal(4, font.GetGlyphIndex('D'));
        Assert.Equal(1, font.GetGlyphIndex('a'));
        Assert.Equal(0, font.GetGlyphIndex('b'));
        Assert.Equal(2, font.GetGlyphIndex('c'));
        // 'E' falls in the gap between two segments. It and a negative code point give glyph 0
        // rather than an exception.
        Assert.Equal(0, font.GetGlyphIndex('E'));
        Assert.Equal(0, font.GetGlyphIndex(-5));
        // Only the full-range map reaches beyond the basic plane.
        Assert.Equal(fullRange ? 2 : 0, font.GetGlyphIndex(0x1F600));
    }

    [Fact]
    public void Metrics_come_from_the_horizontal_tables()
    {
        var font = TrueTypeFont.Load(TestFontFile.Build(false));

        Assert.Equal((TestFontFile.UnitsPerEm, TestFontFile.Ascender, TestFontFile.Descender, TestFontFile.LineGap),
            (font.UnitsPerEm, font.Ascender, font.Descender, font.LineGap));
        // Glyph 1 holds the last of the two long metrics. Glyph 3 borrows its advance of 600 and
        // takes its bearing from the short list, written as 20 + 3.
        Assert.Equal((600, 10), font.GetHorizontalMetrics(1));
        // Past the long metrics the last advance is shared and bearings come from the short list.
        Assert.Equal((600, 23), font.GetHorizontalMetrics(3));
        // The font has five glyphs, 0 to 4, so 5 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => font.GetHorizontalMetrics(5));
    }

    [Fact]
    public void Simple_outline_decodes_packed_flags_and_coordinates()
    {
        var font = TrueTypeFont.Load(TestFontFile.Build(false));
        var outline = new GlyphOutline();

        font.GetOutline(1, outline);

        Assert.Equal(1, outline.ContourCount);
        Assert.Equal(TestFontFile.Square.Length, outline.PointCount);
        for (int i = 0; i < outline.PointCount; i++)
        {
            Assert.Equal(TestFontFile.Square[i], ((int)outline.X(i), (int)outline.Y(i)));
            Assert.True(outline.IsOnCurve(i));
        }

        // The outline still holds the four points of the square, so this also shows that
        // GetOutline clears it, even for a glyph without data.
        font.GetOutline(0, outline);
        Assert.True(outline.IsEmpty);
    }

    [Fact]
    public void Composite_outline_applies_scale_offset_and_point_matching()
    {
        var font = TrueTypeFont.Load(TestFontFile.Build(false));
        var outline = new GlyphOutline();

        font.GetOutline(3, outline);

        Assert.Equal(2, outline.ContourCount);
        Assert.Equal(8, outline.PointCount);
        // The first copy is halved and then moved by (1000, 200). Corner (500, 500) becomes (250,
        // 250) and ends at (1250, 450).
        Assert.Equal((1000f, 200f), (outline.X(0), outline.Y(0)));
        Assert.Equal((1250f, 450f), (outline.X(2), outline.Y(2)));
        // The second copy's first point sits on the first copy's third point.
        Assert.Equal((1250f, 450f), (outline.X(4), outline.Y(4)));
        // The second copy keeps its full 500 units and starts at (1250, 450), so it reaches (1750,
        // 950).
        Assert.Equal((1000f, 200f, 1750f, 950f), outline.Bounds());
    }

    [Fact]
    public void A_composite_that_contains_itself_is_refused_not_followed_for_ever()
    {
        var font = TrueTypeFont.Load(TestFontFile.Build(false));

        // The only component of glyph 4 is glyph 4, so a parser without a limit would recurse
        // until the stack ran out.
        var e = Assert.Throws<FontFormatException>(() => font.GetOutline(4, new GlyphOutline()));
        Assert.Contains("composite glyph 4", e.Message);
    }

    [Theory]
    [InlineData("empty", "too short")]
    [InlineData("random", "not a TrueType font")]
    [InlineData("cff", "CFF outlines")]
    [InlineData("truncated", "ends inside")]
    [InlineData("no-glyf", "no 'glyf' outlines")]
    [InlineData("face", "Face 1 requested")]
    public void Unusable_files_give_a_message_naming_the_problem(string damage, string expected)
    {
        // Each case starts from a valid file, so the one change made below is what causes the
        // error.
        byte[] bytes = TestFontFile.Build(false);
        int face = 0;
        switch (damage)
        {
            case "empty": bytes = new byte[4]; break;
            // A fixed formula gives the same bytes on each run, and 200 of them are enough to get
            // past the length check.
            case "random": bytes = Enumerable.Range(0, 200).Select(i => (byte)(i * 37 + 11)).ToArray(); break;
            case "cff": "OTTO"u8.CopyTo(bytes); break;
            // The table directory at the front stays whole, but the last tables it lists, 'loca'
            // and 'maxp', now lie beyond the end.
            case "truncated": bytes = bytes[..(bytes.Length - 40)]; break;
            // The new tag is also four bytes long, so the offsets stay valid and only the lookup
            // by name fails.
            case "no-glyf": RenameTable(bytes, "glyf", "gly_"); break;
            case "face": face = 1; break;
        }

        var e = Assert.Throws<FontFormatException>(() => TrueTypeFont.Load(bytes, face, "test.ttf"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_font_error_with_the_path()
    {
        // The file error must arrive as a FontFormatException, so callers can handle missing and
        // malformed fonts alike.
        var e = Assert.Throws<FontFormatException>(() => TrueTypeFont.Load("/nonexistent/fonts/none.ttf"));
        Assert.Contains("/nonexistent/fonts/none.ttf", e.Message);
    }

    [InstalledFontFact]
    public void Installed_font_parses_with_sensible_metrics_and_maps_the_hud_characters()
    {
        var font = InstalledFont.Load();

        Assert.InRange(font.UnitsPerEm, 256, 4096);
        Assert.True(font.GlyphCount > 1000, $"{font.GlyphCount} glyphs is too few for a Chinese font");
        Assert.True(font.Ascender > 0 && font.Descender < 0, $"ascender {font.Ascender}, descender {font.Descender}");
        int sheng = font.GetGlyphIndex('生'), ming = font.GetGlyphIndex('命'), two = font.GetGlyphIndex('2');
        Assert.NotEqual(0, sheng);
        Assert.NotEqual(0, ming);
        Assert.NotEqual(0, two);
        // A set of three proves the indices differ, which rules out one fallback glyph standing in
        // for several characters.
        Assert.Equal(3, new HashSet<int> { sheng, ming, two }.Count);
        Assert.Equal(0, font.GetGlyphIndex(0x10FFFD)); // private use: no real font maps it

        var outline = new GlyphOutline();
        font.GetOutline(sheng, outline);
        Assert.True(outline.ContourCount >= 1);
        var (minX, minY, maxX, maxY) = outline.Bounds();
        float em = font.UnitsPerEm;
        Assert.True(maxX - minX > 0.5f * em && maxY - minY > 0.5f * em, $"'生' spans {maxX - minX}x{maxY - minY} units");
        Assert.True(minY >= font.Descender && maxY <= font.Ascender, $"'生' runs {minY}..{maxY}, outside {font.Descender}..{font.Ascender}");
    }

    /// <summary>
    /// Overwrites the tag in the table directory in place and leaves offsets and data alone. Both
    /// tags must be four ASCII characters, since a longer one would run into the checksum that
    /// follows.
    /// </summary>
    private static void RenameTable(byte[] bytes, string from, string to)
    {
        // The table count is a big-endian 16-bit number at byte 4. Entries of 16 bytes follow the
        // 12-byte header, each starting with its tag.
        int count = bytes[4] << 8 | bytes[5];
        for (int i = 0; i < count; i++)
        {
            int at = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(bytes, at, 4) == from)
                System.Text.Encoding.ASCII.GetBytes(to).CopyTo(bytes, at);
        }
    }
}
