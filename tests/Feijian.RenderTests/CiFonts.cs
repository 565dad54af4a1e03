namespace Feijian.RenderTests;

/// <summary>A font file that .ci/run installs, with the Debian package that ships it.</summary>
public sealed record CiFont(string Family, string Path, string Package)
{
    public bool Installed => File.Exists(Path);

    public override string ToString() => $"{Family} ({Path})";
}

/// <summary>The fonts the tests that need real glyphs draw with.</summary>
public static class CiFonts
{
    /// <summary>A TrueType collection with Chinese glyphs: face 0 proportional, face 1 monospaced.</summary>
    public static readonly CiFont Chinese = new("WenQuanYi Micro Hei", "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", "fonts-wqy-microhei");

    /// <summary>A small Latin OpenType font with CFF outlines.</summary>
    public static readonly CiFont Cff = new("Inconsolata", "/usr/share/fonts/truetype/inconsolata/Inconsolata.otf", "fonts-inconsolata");

    public static CiFont ByName(string name) => name switch
    {
        nameof(Chinese) => Chinese,
        nameof(Cff) => Cff,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not a CI font"),
    };

    /// <summary>Null when both are installed, else what to install.</summary>
    public static string? SkipReason
    {
        get
        {
            var missing = new[] { Chinese, Cff }.Where(f => !f.Installed).Select(f => $"{f.Path} (Debian: {f.Package})").ToArray();
            return missing.Length == 0 ? null : "needs the fonts .ci/run installs: " + string.Join(", ", missing);
        }
    }
}

/// <summary>A fact that draws with the CI fonts (and a window when asked): skipped, with the reason, without them.</summary>
public sealed class CiFontsFactAttribute : FactAttribute
{
    public CiFontsFactAttribute(bool needsDisplay = false) =>
        Skip = (needsDisplay ? DisplayAvailability.SkipReason : null) ?? CiFonts.SkipReason;
}

public sealed class CiFontsTheoryAttribute : TheoryAttribute
{
    public CiFontsTheoryAttribute(bool needsDisplay = false) =>
        Skip = (needsDisplay ? DisplayAvailability.SkipReason : null) ?? CiFonts.SkipReason;
}
