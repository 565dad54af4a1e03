namespace Tolvy.UI;

/// <summary>
/// Finds the font for a world's UI text among the machine's fonts. The desktop host supplies one;
/// a world without it (headless) draws with the built-in dot font.
/// </summary>
public interface IFontProvider
{
    /// <summary>
    /// The font to draw UI text with, or null when the machine has none. <paramref name="problem"/>
    /// says what the player is missing and what to install (such as no font with Chinese glyphs),
    /// or is null when the font serves the game's text.
    /// </summary>
    Font? FindUIFont(Log log, out string? problem);
}
