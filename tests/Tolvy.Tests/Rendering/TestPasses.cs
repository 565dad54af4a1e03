/*
 * Small reusable building blocks for render pipeline tests. A feature holds a predicate and a
 * fixed set of passes, and for each camera frame it is asked about, it either queues them all or
 * none. The list pass, once queued, builds a renderer list from its filters and records a raster
 * pass that draws it into the camera's active colour and depth.
 */
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

/// <summary>A feature built from delegates, for tests that only care about which cameras get which passes.</summary>
internal sealed class TestFeature : RendererFeature
{
    private readonly Func<CameraFrame, bool> accepts;

    public TestFeature(Func<CameraFrame, bool> accepts, params RenderPass[] passes)
    {
        this.accepts = accepts;
        Passes = passes;
    }

    public RenderPass[] Passes { get; }

    public int CreateCount { get; private set; }

    public List<Camera> AskedBy { get; } = new();

    public override void Create() => CreateCount++;

    public override void AddPasses(RenderPassQueue queue, CameraFrame frame)
    {
        // Noted before the predicate runs, so cameras that are turned down are listed too; the
        // Contains check keeps a camera from appearing again on later frames.
        if (!AskedBy.Contains(frame.Camera)) AskedBy.Add(frame.Camera);
        if (!accepts(frame)) return;
        // The same pass instances are queued for each accepted camera, so state kept on a pass is
        // shared between cameras.
        foreach (var p in Passes) queue.Enqueue(p);
    }
}

/// <summary>A queued pass that records one raster pass drawing a renderer list, named after itself.</summary>
internal sealed class ListPass : RenderPass
{
    private readonly ShaderTagId[] tags;
    private readonly RenderQueueRange range;
    private readonly int layerMask;
    private readonly RenderStateOverride? stateOverride;
    private readonly AccessFlags depthAccess;

    public ListPass(string name, int passEvent, string[]? tags = null, RenderQueueRange? range = null, int layerMask = ~0, RenderStateOverride? stateOverride = null, AccessFlags depthAccess = AccessFlags.ReadWrite)
        : base(name)
    {
        PassEvent = passEvent;
        // With no tags given, the pass draws the forward shader tag only.
        this.tags = Array.ConvertAll(tags ?? new[] { ShaderTags.ForwardName }, t => new ShaderTagId(t));
        this.range = range ?? RenderQueueRange.All;
        this.layerMask = layerMask;
        this.stateOverride = stateOverride;
        this.depthAccess = depthAccess;
    }

    public sealed class Data
    {
        public RendererListHandle List;
    }

    public override void RecordRenderGraph(RenderGraph graph, CameraFrame frame)
    {
        // The pass mask can narrow what the camera sees but not widen it: 0b110 with a culling
        // mask of 0b011 leaves 0b010.
        var desc = new RendererListDesc(tags, range, layerMask & frame.CullingMask, DrawOrder.BackToFront) { StateOverride = stateOverride };
        var list = graph.CreateRendererList(desc);
        var builder = graph.AddRasterPass<Data>(Name, out var data);
        data.List = list;
        builder.UseRendererList(list);
        builder.SetColorAttachment(frame.ActiveColor, 0, AccessFlags.ReadWrite);
        builder.SetDepthAttachment(frame.ActiveDepth, depthAccess);
        builder.SetRenderFunc(static (d, ctx) => ctx.DrawRendererList(d.List));
    }
}
