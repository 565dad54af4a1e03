namespace Tolvy.UI;

/// <summary>A font file that cannot be read: truncated, damaged, or of an outline kind we do not draw.</summary>
public sealed class FontFormatException : Exception
{
    public FontFormatException(string message) : base(message) { }
}
