namespace Tolvy.Rendering;

/// <summary>The parts of a <see cref="RenderState"/> an override replaces.</summary>
[Flags]
public enum RenderStateMask
{
    None = 0,
    Blend = 1,
    /// <summary>Depth test and depth write.</summary>
    Depth = 2,
    Cull = 4,
    ColorMask = 8,
    All = Blend | Depth | Cull | ColorMask,
}
