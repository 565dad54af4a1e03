using Tolvy.UI;

namespace Tolvy;

public sealed partial class World
{
    private FontLibrary? fonts;

    /// <summary>UI fonts, loaded on first use.</summary>
    public FontLibrary Fonts => fonts ??= new FontLibrary(this);
}
