using Tolvy.Platform;
using Tolvy.UI;

namespace Tolvy.Tests.UI;

public class FontLibraryTests
{
    private static World WorldWithFont(string? file, out MemoryLogSink log)
    {
        log = new MemoryLogSink();
        var options = new WorldOptions { FontFile = file };
        options.LogSinks.Add(log);
        return new World(options);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void Without_a_usable_font_one_warning_then_the_built_in_font_lays_out_digits(string problem)
    {
        string path = Path.Combine(Path.GetTempPath(), $"tolvy-font-{Guid.NewGuid():N}.ttf");
        if (problem == "damaged") File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0, 0, 9 });
        try
        {
            var world = WorldWithFont(path, out var log);

            var font = world.Fonts.Default;
            _ = world.Fonts.Default;
            font.Measure("生命 200 / 200");

            Assert.True(font.IsBuiltIn);
            Assert.Null(world.Fonts.DefaultSource);
            var warning = Assert.Single(log.Records);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains(path, warning.Message);
            Assert.Contains("built-in font", warning.Message);
            foreach (char c in "0123456789/") Assert.True(font.GetGlyph(c).HasInk, $"'{c}' has no ink");
            Assert.True(font.Measure("200 / 200").X > font.Measure("200").X);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [InstalledFontFact]
    public void The_system_search_finds_a_font_with_chinese_glyphs_quietly()
    {
        var world = WorldWithFont(null, out var log);

        var font = world.Fonts.Default;

        Assert.False(font.IsBuiltIn);
        Assert.True(font.HasCharacter('生') && font.HasCharacter('命'));
        Assert.Empty(log.Records);
        Assert.Same(font, world.Fonts.Default);
    }
}
