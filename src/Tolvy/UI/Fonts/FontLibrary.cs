namespace Tolvy.UI;

/// <summary>
/// The world's UI fonts. <see cref="Default"/> is found on first use through
/// <see cref="WorldOptions.FontProvider"/>; what it reports missing is logged as one warning, and
/// without any font (or without a provider) the built-in ASCII font takes its place.
/// </summary>
public sealed class FontLibrary
{
    private readonly World world;
    private Font? defaultFont;
    private Font? builtIn;

    internal FontLibrary(World world) => this.world = world;

    public Font Default => defaultFont ??= LoadDefault();

    public Font BuiltIn => builtIn ??= Font.CreateBuiltIn();

    private Font LoadDefault()
    {
        var provider = world.Options.FontProvider;
        if (provider is null) return BuiltIn;
        var font = provider.FindUIFont(world.Log, out string? problem);
        if (problem is not null) world.Log.Warning("UI font: " + problem, this);
        return font ?? BuiltIn;
    }
}
