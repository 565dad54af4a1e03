using Tolvy.UI;

namespace Tolvy;

public sealed partial class World
{
    private FontLibrary? fonts;
    private UIMaterials? uiMaterials;

    /// <summary>UI fonts, loaded on first use.</summary>
    public FontLibrary Fonts => fonts ??= new FontLibrary(this);

    /// <summary>The UI shader and default material, made on first use.</summary>
    public UIMaterials UIMaterials => uiMaterials ??= new UIMaterials();
}
