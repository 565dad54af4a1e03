namespace Tolvy;

public sealed partial class WorldOptions
{
    /// <summary>A TrueType (.ttf or .ttc) file for UI text; null searches the system for a font with Chinese glyphs.</summary>
    public string? FontFile { get; set; }

    /// <summary>The face to use from <see cref="FontFile"/> when it is a collection.</summary>
    public int FontFaceIndex { get; set; }
}
