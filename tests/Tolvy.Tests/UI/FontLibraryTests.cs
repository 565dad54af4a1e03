/*
 * Checks how a world picks its default UI font. A fake provider returns a font or none, with or
 * without a problem text, and counts its calls; the world must ask it once, fall back to the
 * built-in font if it gets none, and log any problem as one warning. Without a provider the
 * built-in font is used and nothing is logged.
 */
using Tolvy.Platform;
using Tolvy.UI;

namespace Tolvy.Tests.UI;

public class FontLibraryTests
{
    /// <summary>Answers with a box font or none, and a problem or none, counting how often it is asked.</summary>
    private sealed class FakeProvider(bool hasFont, string? reported) : IFontProvider
    {
        public int Calls { get; private set; }

        public Font? FindUIFont(Log log, out string? problem)
        {
            Calls++;
            problem = reported;
            return hasFont ? Font.FromSource(new BoxGlyphSource(), log: log) : null;
        }
    }

    /// <summary>
    /// Font and problem are independent: the second case has a usable font that still lacks glyphs,
    /// so the font is kept and the warning is logged as well.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(true, "no installed font has Chinese glyphs; install fonts-wqy-microhei.")]
    [InlineData(false, "no font is installed; install fonts-wqy-microhei.")]
    public void The_provider_is_asked_once_and_what_it_misses_is_one_warning(bool hasFont, string? problem)
    {
        var provider = new FakeProvider(hasFont, problem);
        var log = new MemoryLogSink();
        var options = new WorldOptions { FontProvider = provider };
        options.LogSinks.Add(log);
        var world = new World(options);

        var font = world.Fonts.Default;
        // Reading Default again must return the cached font, which is why the call count stays at
        // 1.
        Assert.Same(font, world.Fonts.Default);

        Assert.Equal(1, provider.Calls);
        Assert.Equal(hasFont ? "box" : "built-in", font.Name);
        if (problem is null)
        {
            Assert.Empty(log.Records);
            return;
        }
        var warning = Assert.Single(log.Records);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal("UI font: " + problem, warning.Message);
    }

    [Fact]
    public void A_world_without_a_provider_draws_with_the_built_in_font_quietly()
    {
        var world = TestWorlds.Create(out var log);

        var font = world.Fonts.Default;

        Assert.True(font.IsBuiltIn);
        Assert.Empty(log.Records);
        // Digits and the slash must have visible shapes, since an inkless glyph would leave
        // numbers blank.
        foreach (char c in "0123456789/") Assert.True(font.GetGlyph(c).HasInk, $"'{c}' has no ink");
        Assert.True(font.Measure("生命 200 / 200").X > font.Measure("200").X);
    }
}
