namespace Tolvy.UI;

/// <summary>
/// The world's UI fonts. <see cref="Default"/> is found on first use: the file named in
/// <see cref="WorldOptions.FontFile"/>, or else the best system font that has Chinese glyphs.
/// Without one, a single warning is logged and the built-in ASCII font takes its place.
/// </summary>
public sealed class FontLibrary
{
    // The HUD's own characters: a font without them cannot show the health text.
    private const string ProbeText = "生命";

    private readonly World world;
    private Font? defaultFont;
    private Font? builtIn;

    internal FontLibrary(World world) => this.world = world;

    public Font Default => defaultFont ??= LoadDefault();

    public Font BuiltIn => builtIn ??= Font.CreateBuiltIn();

    /// <summary>The file and face behind <see cref="Default"/>; null when it is the built-in font.</summary>
    public FontFace? DefaultSource { get; private set; }

    private Font LoadDefault()
    {
        string? file = world.Options.FontFile;
        if (file is not null)
        {
            try
            {
                var font = Font.Load(file, world.Options.FontFaceIndex, log: world.Log);
                DefaultSource = new FontFace(file, world.Options.FontFaceIndex);
                return font;
            }
            catch (FontFormatException e)
            {
                return FallBack(e.Message);
            }
        }

        var candidates = SystemFontLocator.FindCandidates();
        string? firstProblem = null;
        foreach (var face in candidates)
        {
            try
            {
                var parsed = TrueTypeFont.Load(face.Path, face.Index);
                if (!Covers(parsed)) continue;
                DefaultSource = face;
                return Font.FromTrueType(parsed, log: world.Log);
            }
            catch (FontFormatException e)
            {
                firstProblem ??= e.Message;
            }
        }
        string tried = candidates.Count == 0 ? "none found through fc-match or under /usr/share/fonts" : $"{candidates.Count} candidates tried";
        return FallBack(firstProblem is null ? $"no TrueType font with Chinese glyphs ({tried})." : $"no TrueType font with Chinese glyphs ({tried}; {firstProblem.TrimEnd('.')}).");
    }

    private static bool Covers(TrueTypeFont font)
    {
        foreach (var rune in ProbeText.EnumerateRunes())
            if (!font.HasCharacter(rune.Value)) return false;
        return true;
    }

    private Font FallBack(string reason)
    {
        world.Log.Warning($"UI font: {reason} Using the built-in font, which shows ASCII only.", this);
        DefaultSource = null;
        return BuiltIn;
    }
}
