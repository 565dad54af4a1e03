namespace Tolvy.Desktop.Fonts;

/// <summary>A font file that cannot be opened: missing, damaged, or without the face asked for.</summary>
public sealed class FontFileException : Exception
{
    public FontFileException(string message) : base(message) { }
}
