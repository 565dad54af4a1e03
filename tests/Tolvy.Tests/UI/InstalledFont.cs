using Tolvy.UI;

namespace Tolvy.Tests.UI;

/// <summary>The system font with Chinese glyphs, found once for the tests that need it.</summary>
internal static class InstalledFont
{
    public const string MissingReason = "No TrueType font with Chinese glyphs is installed (Debian: fonts-wqy-microhei).";

    private static readonly Lazy<FontFace?> face = new(Find);

    public static FontFace? Face => face.Value;

    public static TrueTypeFont Load() => TrueTypeFont.Load(Face!.Value.Path, Face.Value.Index);

    private static FontFace? Find()
    {
        var world = TestWorlds.Create();
        return world.Fonts.Default.IsBuiltIn ? null : world.Fonts.DefaultSource;
    }
}

/// <summary>A fact that skips, saying why, on machines without a Chinese-capable font.</summary>
public sealed class InstalledFontFactAttribute : FactAttribute
{
    public InstalledFontFactAttribute()
    {
        if (InstalledFont.Face is null) Skip = InstalledFont.MissingReason;
    }
}

public sealed class InstalledFontTheoryAttribute : TheoryAttribute
{
    public InstalledFontTheoryAttribute()
    {
        if (InstalledFont.Face is null) Skip = InstalledFont.MissingReason;
    }
}
