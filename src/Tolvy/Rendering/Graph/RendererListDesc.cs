namespace Tolvy.Rendering;

/// <summary>
/// What a renderer list draws: the visible renderers of the camera on <see cref="LayerMask"/> whose
/// material's queue lies in <see cref="QueueRange"/>, once for every pass of its shader tagged with
/// one of <see cref="Tags"/>, in <see cref="Order"/>, with an optional state override.
/// </summary>
public struct RendererListDesc
{
    public RendererListDesc(ShaderTagId[] tags, RenderQueueRange queueRange, int layerMask, DrawOrder order)
    {
        Tags = tags ?? throw new ArgumentNullException(nameof(tags));
        QueueRange = queueRange;
        LayerMask = layerMask;
        Order = order;
        StateOverride = null;
    }

    /// <summary>Pass tags to draw; keep the array for the pass's life (it is read, not copied).</summary>
    public ShaderTagId[] Tags;

    public RenderQueueRange QueueRange;

    public int LayerMask;

    public DrawOrder Order;

    /// <summary>When set, replaces the masked parts of every drawn pass's state.</summary>
    public RenderStateOverride? StateOverride;
}
