namespace Tolvy.Rendering;

/// <summary>A colour at a time 0..1 of a gradient; only its red, green and blue count.</summary>
public readonly record struct GradientColorKey(Color Color, float Time) : IGradientKey;
