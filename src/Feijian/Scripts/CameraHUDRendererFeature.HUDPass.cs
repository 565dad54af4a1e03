/*
 * Records one raster pass that draws the HUD layers' transparent renderers over the finished scene
 * colour. Setup must hand over the layer mask first; RecordRenderGraph then narrows it to what the
 * camera sees, builds a sorted renderer list and leaves the drawing to a cached static delegate,
 * which gets the list through Data. Release drops the state tables, after which recording returns
 * without a draw, so a released pass has to be replaced by a new one. On Android, recording also
 * logs one line about the main camera's anti-aliasing.
 */
using System.Text;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;

public sealed partial class CameraHUDRendererFeature
{
    /// <summary>The HUD draw of one camera, and the one-time anti-aliasing record on Android.</summary>
    public sealed class HUDPass : RenderPass
    {
        public const string PassName = "Camera HUD: after clouds and combat FX";
        public const string MainCameraName = "Main Camera";

        // After the clouds (500) and the combat effects (510), before post-processing (550).
        public const int EventAfterCombatEffects = 520;

        private static readonly RenderFunc<Data> DrawFunc = static (data, context) => context.DrawRendererList(data.list);

        private readonly ShaderTagId[] shaderTags = { ShaderTags.Unlit, ShaderTags.Forward, ShaderTags.ForwardOnly };
        private ShaderTagId[]? tagValues;
        private RenderStateOverride[]? stateBlocks;
        private int layerMask;
        private bool reportedAndroidAA;

        public HUDPass() : base("Camera HUD")
        {
            PassEvent = EventAfterCombatEffects;
            tagValues = new ShaderTagId[1];
            tagValues[0] = ShaderTagId.None;
            stateBlocks = new RenderStateOverride[1];
            // Comparing with Always lets the HUD cover nearer geometry, and leaving depth
            // unwritten keeps the scene's depth intact for later passes.
            stateBlocks[0] = RenderStateOverride.Depth(CompareFunction.Always, write: false);
        }

        /// <summary>What the render graph hands the draw step.</summary>
        public sealed class Data
        {
            public RendererListHandle list;
        }

        public void Setup(int mask) => layerMask = mask;

        /// <summary>Frees the per-renderer state tables; a second call does nothing.</summary>
        public void Release()
        {
            tagValues = null;
            stateBlocks = null;
        }

        public override void RecordRenderGraph(RenderGraph graph, CameraFrame frame)
        {
            var camera = frame.Camera;
            var world = frame.Pipeline.World;
            // Tested ahead of the early returns below, so the record is logged even when there is
            // nothing to draw. The flag belongs to this instance: a new pass logs once more.
            if (!reportedAndroidAA && world.Application.Platform == RuntimePlatform.Android &&
                camera.CameraType == CameraType.Game && camera.Name == MainCameraName)
            {
                reportedAndroidAA = true;
                world.Log.Info(AntialiasingRecord(frame));
            }

            // Both masks hold one bit per layer. With layer 30 as the HUD, a camera that culls
            // layer 30 leaves 0 here and gets no pass.
            int m = layerMask & frame.CullingMask;
            if (m == 0) return;
            if (tagValues is null || stateBlocks is null) return;

            // Every renderer's value for the empty lookup tag is the empty tag, so each one takes block 0.
            var desc = new RendererListDesc(shaderTags, new RenderQueueRange(RenderQueues.OpaqueLast + 1, RenderQueues.Last), m, DrawOrder.BackToFront)
            {
                StateOverride = stateBlocks[0],
            };
            var list = graph.CreateRendererList(desc);

            var builder = graph.AddRasterPass<Data>(PassName, out var data);
            data.list = list;
            builder.UseRendererList(list);
            builder.SetColorAttachment(frame.ActiveColor, 0, AccessFlags.ReadWrite);
            // Depth is attached when the camera has it; the forced state above passes without it.
            if (frame.ActiveDepth.IsValid) builder.SetDepthAttachment(frame.ActiveDepth, AccessFlags.ReadWrite);
            builder.SetRenderFunc(DrawFunc);
        }

        private static string AntialiasingRecord(CameraFrame frame)
        {
            var camera = frame.Camera;
            var text = new StringBuilder(128);
            text.Append("NEO3_AA camera=").Append(camera.Name);
            text.Append(" samples=");
            NumberText.Append(text, frame.ColorDescriptor.MsaaSamples);
            text.Append(" postAA=").Append(camera.Antialiasing.ToString());
            text.Append(" postProcessing=");
            NumberText.Append(text, camera.PostProcessing);
            text.Append(" renderScale=");
            NumberText.Append(text, frame.RenderScale);
            return text.ToString();
        }
    }
}
