/*
 * Turns the camera's depth texture into distances a test can read back. Create builds one pass
 * around the probe material and the caller's output texture; AddPasses then queues that same pass
 * for each frame of the chosen camera. When the graph runs, the pass draws over the whole output,
 * and the shader rebuilds a world position from each depth sample and measures how far it lies
 * from the camera.
 */
using System.Numerics;
using Tolvy.Rendering;

namespace Feijian.RenderTests;

/// <summary>
/// A test feature: after the opaque objects it samples the camera depth texture and writes, per
/// pixel, the distance from the camera to the surface rebuilt from that depth (R32F).
/// </summary>
public sealed class DepthProbeFeature(Camera camera, RenderTexture output, Shader probeShader) : RendererFeature
{
    /// <summary>
    /// Must spell the sampler's name in Fragment exactly, or the depth texture is bound to nothing
    /// the shader reads.
    /// </summary>
    private static readonly int DepthTextureId = ShaderProperty.ToId("_CameraDepth");

    /// <summary>
    /// The result is the straight-line distance along the pixel's ray, not the depth along the view
    /// axis. Raw depth goes to green, which a single-channel R32F target drops.
    /// </summary>
    public const string Fragment = GlslLibrary.FragmentPrelude + """
        in vec2 uv;
        uniform sampler2D _CameraDepth;
        out vec4 fragColor;
        void main()
        {
            float depth = texture(_CameraDepth, uv).r;
            vec3 world = WorldPositionFromDepth(uv, depth);
            fragColor = vec4(distance(world, tv_CameraPosition.xyz), depth, 0.0, 1.0);
        }
        """;

    private ProbePass? pass;

    public int TimesQueued { get; private set; }

    public static Shader CreateShader() =>
        new("Test/DepthProbe", new ShaderPass("DepthProbe", GlslLibrary.FullScreenVertex, Fragment, RenderState.FullScreen));

    public override void Create() => pass = new ProbePass(new Material(probeShader), output);

    public override void AddPasses(RenderPassQueue queue, CameraFrame frame)
    {
        // Frames of other cameras would overwrite the output with their own distances, so they
        // neither queue the pass nor count.
        if (frame.Camera != camera || pass is null) return;
        TimesQueued++;
        queue.Enqueue(pass);
    }

    private sealed class ProbePass : RenderPass
    {
        private readonly Material material;
        private readonly RenderTexture output;
        private readonly MaterialPropertyBlock block = new();

        public ProbePass(Material material, RenderTexture output) : base("Depth probe")
        {
            this.material = material;
            this.output = output;
            PassEvent = PassEvents.AfterOpaque;
            ConfigureInput(PassInput.Depth);
        }

        public override void RecordRenderGraph(RenderGraph graph, CameraFrame frame)
        {
            var builder = graph.AddRasterPass<Data>("Depth probe", out var data);
            data.Depth = frame.CameraDepthTexture;
            data.Material = material;
            data.Block = block;
            builder.UseTexture(frame.CameraDepthTexture);
            builder.SetColorAttachment(graph.ImportTexture(output), 0, AccessFlags.WriteAll);
            // The static lambda can capture nothing, so the texture handle, material and block
            // reach it through Data.
            builder.SetRenderFunc(static (d, ctx) =>
            {
                d.Block.SetTexture(DepthTextureId, ctx.GetTexture(d.Depth));
                ctx.DrawProcedural(Matrix4x4.Identity, d.Material, 0, MeshTopology.Triangles, 3, 1, d.Block);
            });
        }

        private sealed class Data
        {
            public TextureHandle Depth;
            public Material Material = null!;
            public MaterialPropertyBlock Block = null!;
        }
    }
}

