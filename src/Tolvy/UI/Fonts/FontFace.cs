namespace Tolvy.UI;

/// <summary>A font file and the face to use from it (non-zero only inside collections).</summary>
public readonly record struct FontFace(string Path, int Index);
