using SkiaSharp;
using Tolvy.UI;

namespace Tolvy.Desktop.Fonts;

/// <summary>Opens a font file for UI text: TrueType (.ttf), OpenType with CFF outlines (.otf) or a collection (.ttc).</summary>
public static class FontFile
{
    /// <summary>Face <paramref name="faceIndex"/> of the file; throws <see cref="FontFileException"/> when it cannot be read.</summary>
    public static Font Load(string path, int faceIndex = 0, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path)) throw new FontFileException($"Font file '{path}' does not exist.");
        var typeface = SKTypeface.FromFile(path, faceIndex)
            ?? throw new FontFileException($"'{path}' holds no readable font face {faceIndex}: it is damaged, not a font, or has fewer faces.");
        return Open(typeface, log);
    }

    internal static Font Open(SKTypeface typeface, Log? log) => Font.FromSource(new SkiaGlyphSource(typeface), log: log);
}
