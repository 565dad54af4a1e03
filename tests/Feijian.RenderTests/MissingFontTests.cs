namespace Feijian.RenderTests;

/// <summary>
/// The app on a machine short of fonts: its font configuration points at a folder holding only a
/// Latin font, or nothing, so the lookup goes through the same in-process path a player's desktop takes.
/// </summary>
[Collection("Window")]
public class MissingFontTests
{
    [CiFontsTheory(needsDisplay: true)]
    [InlineData(true, "no installed font has Chinese glyphs, so the HUD draws its text in 'Inconsolata' without the Chinese characters.")]
    [InlineData(false, "no font is installed, so the HUD draws its text in the built-in font, which shows ASCII only.")]
    public void Without_a_chinese_font_one_warning_names_what_to_install_and_the_game_runs(bool latinFont, string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), "feijian-nofont-" + Guid.NewGuid().ToString("N"));
        var fonts = Directory.CreateDirectory(Path.Combine(dir, "fonts")).FullName;
        try
        {
            if (latinFont) File.Copy(CiFonts.Cff.Path, Path.Combine(fonts, Path.GetFileName(CiFonts.Cff.Path)));
            string config = Path.Combine(dir, "fonts.conf");
            File.WriteAllText(config,
                $"<?xml version=\"1.0\"?>\n<fontconfig><dir>{fonts}</dir><cachedir>{Path.Combine(dir, "cache")}</cachedir></fontconfig>\n");

            using var app = new AppProcess(["--frames", "10"], Environment.GetEnvironmentVariable("DISPLAY"), dir,
                new Dictionary<string, string> { ["FONTCONFIG_FILE"] = config });
            var (code, _, error) = app.WaitForExit(TimeSpan.FromSeconds(60));

            Assert.True(code == 0, $"exit {code}: {error}");
            var warning = Assert.Single(error.Split('\n'), line => line.Contains("UI font"));
            Assert.StartsWith("warning: UI font: " + what, warning);
            Assert.Contains("fonts-wqy-microhei", warning);
            Assert.DoesNotContain("   at ", error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
