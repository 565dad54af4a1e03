using Tolvy.UI;

namespace Tolvy;

public sealed partial class WorldOptions
{
    /// <summary>Finds the system font for UI text; null draws every text with the built-in dot font.</summary>
    public IFontProvider? FontProvider { get; set; }
}
