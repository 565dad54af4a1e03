/*
 * Loads real font files and checks name, metrics and rasterised coverage of single glyphs, then
 * the error messages for unreadable files, then the system lookup. The font files come from
 * CiFonts, and the error test builds its own bad files in a temporary folder. Glyph measures are
 * in em, with the baseline at zero and up positive, so one set of limits serves fonts of any
 * design size.
 */
using System.Text;
using Tolvy.Desktop.Fonts;
using Tolvy.Platform;
using Tolvy.UI;
using Xunit.Abstractions;

namespace Feijian.RenderTests;

/// <summary>System fonts through the host's font library: every outline kind and file kind, and the lookup by coverage.</summary>
public class FontFileTests(ITestOutputHelper output)
{
    // The file's sfnt tag says which reader it takes: "ttcf" a collection of TrueType faces, "OTTO" CFF outlines.
    [CiFontsTheory]
    [InlineData(nameof(CiFonts.Chinese), 0, "ttcf", "WenQuanYi Micro Hei", '生', 0.9f, 1.1f)]
    [InlineData(nameof(CiFonts.Chinese), 0, "ttcf", "WenQuanYi Micro Hei", '命', 0.9f, 1.1f)]
    [InlineData(nameof(CiFonts.Chinese), 0, "ttcf", "WenQuanYi Micro Hei", 'W', 0.6f, 1.0f)]
    [InlineData(nameof(CiFonts.Chinese), 1, "ttcf", "WenQuanYi Micro Hei Mono", 'W', 0.55f, 0.65f)]
    [InlineData(nameof(CiFonts.Cff), 0, "OTTO", "Inconsolata", 'S', 0.45f, 0.55f)]
    [InlineData(nameof(CiFonts.Cff), 0, "OTTO", "Inconsolata", 'g', 0.45f, 0.55f)]
    [InlineData(nameof(CiFonts.Cff), 0, "OTTO", "Inconsolata", '0', 0.45f, 0.55f)]
    public void Each_kind_of_font_file_draws_anti_aliased_glyphs_inside_its_line(string file, int face, string tag, string family, char character, float minAdvance, float maxAdvance)
    {
        // The theory passes the font by property name, because attribute arguments must be
        // constants.
        var ci = CiFonts.ByName(file);
        var header = new byte[4];
        using (var stream = File.OpenRead(ci.Path)) stream.ReadExactly(header);
        // Checked before loading, so that a different kind of file installed under this path fails
        // here and not as a puzzling glyph error.
        Assert.Equal(tag, Encoding.ASCII.GetString(header));

        var font = FontFile.Load(ci.Path, face);
        var glyph = font.GetGlyph(character);
        output.WriteLine($"'{character}' from {font.Name}, face {face} of {ci.Path}: advance {glyph.Advance:F3} em, ink {glyph.Width:F3} x {glyph.Height:F3} em");

        // Faces 0 and 1 of the collection differ in family name, so this also proves that the face
        // index was used.
        Assert.Equal(family, font.Name);
        Assert.True(font.HasCharacter(character));
        Assert.True(glyph.HasInk);
        Assert.InRange(glyph.Advance, minAdvance, maxAdvance);
        Assert.InRange(glyph.Left, -0.1f, glyph.Advance);
        Assert.True(glyph.Left + glyph.Width <= glyph.Advance + 0.1f, $"ink ends at {glyph.Left + glyph.Width} past the advance {glyph.Advance}");
        Assert.True(glyph.Top <= font.Ascent + 0.02f, $"top {glyph.Top} above ascent {font.Ascent}");
        // Top minus height is the lower edge of the ink. Descent is a positive distance, so the
        // limit is its negative, with 0.02 em to spare.
        Assert.True(glyph.Top - glyph.Height >= -font.Descent - 0.02f, $"bottom {glyph.Top - glyph.Height} below descent {-font.Descent}");
        Assert.InRange(font.Ascent + font.Descent, 0.9f, 1.5f);
        var (inked, partial, full, total, _) = GlyphCoverage.Of(font, glyph);
        // Three limits on coverage: over a tenth of the pixels full, so strokes are solid; over a
        // twentieth of the inked ones partial, so edges are smooth; under 80% inked, so the glyph
        // is no filled box. With 1000 pixels and 400 inked, that means more than 100 full and more
        // than 20 partial.
        Assert.True(full > total / 10, $"{full} of {total} pixels fully covered");
        Assert.True(partial > inked / 20, $"{partial} of {inked} inked pixels partly covered: the edges are not anti-aliased");
        Assert.True(inked < total * 0.8, $"{inked} of {total} pixels inked: strokes should leave gaps");
    }

    [Fact]
    public void A_file_that_cannot_be_opened_says_why_and_names_itself()
    {
        string dir = Path.Combine(Path.GetTempPath(), "feijian-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string missing = Path.Combine(dir, "none.ttf");
            string damaged = Path.Combine(dir, "damaged.ttf");
            // This file and the text file both exist, so their errors have to come from reading
            // the contents, not from the missing-file check.
            File.WriteAllBytes(damaged, [0, 1, 0, 0, 0, 9, 0, 0]);
            string text = Path.Combine(dir, "notes.otf");
            File.WriteAllText(text, "not a font at all");

            Assert.Contains("does not exist", Assert.Throws<FontFileException>(() => FontFile.Load(missing)).Message);
            foreach (var path in new[] { damaged, text })
                Assert.Contains($"'{path}' holds no readable font face 0", Assert.Throws<FontFileException>(() => FontFile.Load(path)).Message);
            // A readable file with a face index it lacks. This test also runs without the font, so
            // the case is left out then.
            if (CiFonts.Chinese.Installed)
                Assert.Contains("face 7", Assert.Throws<FontFileException>(() => FontFile.Load(CiFonts.Chinese.Path, 7)).Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [CiFontsFact]
    public void The_system_lookup_finds_a_font_with_the_huds_chinese_characters_quietly()
    {
        var font = new SystemFonts().FindUIFont(new Log(), out string? problem);
        output.WriteLine($"system font for Chinese: {font?.Name}");

        Assert.NotNull(font);
        Assert.Null(problem);
        // The one font found must cover the Chinese characters, the digits, the slash and the
        // space together.
        foreach (char c in "生命 200 / 200") Assert.True(font.HasCharacter(c), $"{font.Name} lacks '{c}'");
        Assert.True(font.GetGlyph('命').HasInk);
    }
}
