using Tolvy.Rendering;

public sealed partial class CombatVFXRendererFeature
{
    /// <summary>The combat effects of one camera: their own blend and depth test, scene depth never written.</summary>
    public sealed class CombatPass : RenderPass
    {
        public const string PassName = "Combat FX: after volumetric clouds";
        public const string PassTag = "TessavinCombatFX";

        // After the cloud composite (500), before the HUD (520).
        public const int EventAfterClouds = 510;

        private static readonly RenderFunc<Data> DrawFunc = static (data, context) => context.DrawRendererList(data.list);

        // A field initialiser: the tag list exists before the base pass is constructed.
        private readonly ShaderTagId[] tags = { new ShaderTagId(PassTag) };

        public CombatPass() : base("Combat FX") { }

        /// <summary>What the render graph hands the draw step.</summary>
        public sealed class Data
        {
            public RendererListHandle list;
        }

        public override void RecordRenderGraph(RenderGraph graph, CameraFrame frame)
        {
            var desc = new RendererListDesc(tags, new RenderQueueRange(RenderQueues.OpaqueLast + 1, RenderQueues.Last), frame.CullingMask, DrawOrder.BackToFront);
            var list = graph.CreateRendererList(desc);

            var builder = graph.AddRasterPass<Data>(PassName, out var data);
            data.list = list;
            builder.UseRendererList(list);
            builder.SetColorAttachment(frame.ActiveColor, 0, AccessFlags.ReadWrite);
            builder.SetDepthAttachment(frame.ActiveDepth, AccessFlags.Read);
            builder.SetRenderFunc(DrawFunc);
        }
    }
}
