namespace Tolvy.UI;

/// <summary>Where the block of lines sits up and down its rectangle.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
