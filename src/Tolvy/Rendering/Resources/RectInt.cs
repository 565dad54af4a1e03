namespace Tolvy.Rendering;

/// <summary>A pixel rectangle; X and Y are measured from the bottom-left corner.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);
