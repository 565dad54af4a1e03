namespace Tolvy.Rendering;

/// <summary>What a clear touches in the bound targets.</summary>
[Flags]
public enum ClearTargets
{
    None = 0,
    Color = 1,
    Depth = 2,
    All = Color | Depth,
}
