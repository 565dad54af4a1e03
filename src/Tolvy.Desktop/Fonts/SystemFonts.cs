using SkiaSharp;
using Tolvy.UI;

namespace Tolvy.Desktop.Fonts;

/// <summary>
/// Finds the font for the game's text through the font library's manager, which reads the
/// desktop's own font configuration in-process, by the characters each font covers: the system's
/// choice for Chinese that has the HUD's characters; failing that, a font with digits, named in a
/// warning with what to install; failing that, none.
/// </summary>
public sealed class SystemFonts : IFontProvider
{
    // The HUD's own characters: a font without them cannot show the health text.
    private const string ProbeText = "生命";

    private const string Install = "Install a font with Chinese glyphs (Debian and Ubuntu: fonts-wqy-microhei or fonts-noto-cjk).";

    // One tag, in the desktop's own spelling: its per-language preferences (Noto's Simplified Chinese
    // face over the Japanese one in the same collection, say) match only that.
    private static readonly string[] ChineseLanguages = { "zh-CN" };

    public Font? FindUIFont(Log log, out string? problem)
    {
        var manager = SKFontManager.Default;
        var chinese = manager.MatchCharacter(null, SKFontStyle.Normal, ChineseLanguages, ProbeText[0]);
        if (chinese is not null)
        {
            var font = FontFile.Open(chinese, log);
            if (font.HasCharacter(ProbeText[0]) && font.HasCharacter(ProbeText[1]))
            {
                problem = null;
                return font;
            }
        }

        // Any font with digits still shows the numbers, and the Latin text whole.
        var fallback = manager.MatchCharacter(null, SKFontStyle.Normal, null, '0');
        if (fallback is not null)
        {
            problem = $"no installed font has Chinese glyphs, so the HUD draws its text in '{fallback.FamilyName}' without the Chinese characters. {Install}";
            return FontFile.Open(fallback, log);
        }

        problem = $"no font is installed, so the HUD draws its text in the built-in font, which shows ASCII only. {Install}";
        return null;
    }
}
