namespace Tolvy.Rendering;

/// <summary>Replaces the masked parts of every drawn pass's state, whatever its material says.</summary>
public readonly record struct RenderStateOverride(RenderStateMask Mask, RenderState State)
{
    /// <summary>Depth test <paramref name="test"/> and the given depth write; the rest left to the material.</summary>
    public static RenderStateOverride Depth(CompareFunction test, bool write) =>
        new(RenderStateMask.Depth, new RenderState(BlendMode.Opaque, test, write, CullMode.Back));

    public RenderState Apply(RenderState state)
    {
        var m = Mask;
        return new RenderState(
            (m & RenderStateMask.Blend) != 0 ? State.Blend : state.Blend,
            (m & RenderStateMask.Depth) != 0 ? State.DepthTest : state.DepthTest,
            (m & RenderStateMask.Depth) != 0 ? State.DepthWrite : state.DepthWrite,
            (m & RenderStateMask.Cull) != 0 ? State.Cull : state.Cull,
            (m & RenderStateMask.ColorMask) != 0 ? State.ColorMask : state.ColorMask);
    }
}
