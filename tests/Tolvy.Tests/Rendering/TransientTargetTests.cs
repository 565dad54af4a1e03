/*
 * Exercises the short-lived textures a render pass creates through the render graph: their size
 * and format, their reuse, the camera depth copy and the errors for misuse. Passes run in two
 * phases: RecordRenderGraph declares textures and attachments and fills a Data object, then the
 * static render function reads that object when the pass executes. The passes here store what they
 * saw in public fields, and tests step the scene before checking those fields and the fake
 * device's log. Handles are good only within the frame that produced them.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class TransientTargetTests
{
    /// <summary>
    /// Like a reduced-resolution volume pass: two targets from a copy of the camera descriptor, a
    /// march into both (two attachments) and a composite onto the camera colour reading them and depth.
    /// </summary>
    private sealed class ReducedPass : RenderPass
    {
        private readonly Material material = new(RenderScene.MakeShader("volume", RenderQueues.Transparent, ("March", RenderState.FullScreen), ("Composite", RenderState.FullScreen)));
        /// <summary>
        /// One block is kept for the life of the pass and refilled at each march draw.
        /// </summary>
        private readonly MaterialPropertyBlock properties = new();
        public float Scale = 0.5f;
        /// <summary>
        /// These fields hold the values of the most recent recording, so with several cameras or
        /// frames the last one wins.
        /// </summary>
        public TextureDescriptor LastColor;
        public TextureDescriptor LastDepth;
        public bool SawValidDepth;
        public RenderTexture? SampledDepth;

        public ReducedPass() : base("reduced")
        {
            PassEvent = PassEvents.AfterTransparent;
            // Asking for depth is what makes the pipeline produce CameraDepthTexture for this
            // pass.
            ConfigureInput(PassInput.Depth);
        }

        public sealed class Data
        {
            public Material Material = null!;
            public TextureHandle Depth;
            public TextureHandle Color;
            public TextureHandle LowDepth;
            public MaterialPropertyBlock? Properties;
            public ReducedPass Owner = null!;
        }

        public override void RecordRenderGraph(RenderGraph graph, CameraFrame frame)
        {
            SawValidDepth = frame.CameraDepthTexture.IsValid;
            // Without a valid depth texture nothing is recorded, and LastColor and LastDepth keep
            // their earlier values.
            if (!SawValidDepth) return;
            var d = frame.ColorDescriptor;
            // Rounds up and never drops below 1: 0.375 × 1832 = 687, 0.5 × 3 = 1.5 becomes 2, and
            // 0.25 × 1 becomes 1.
            d.Width = Math.Max(1, (int)MathF.Ceiling(Scale * d.Width));
            d.Height = Math.Max(1, (int)MathF.Ceiling(Scale * d.Height));
            d.MsaaSamples = 1;
            d.DepthBufferBits = 0;
            d.UseMipMap = false;
            // The float format needs both an HDR camera and device support; if either is missing,
            // the target is RGBA8.
            d.ColorFormat = frame.IsHdr && frame.SupportsRenderTarget(TextureFormat.RGBA16F) ? TextureFormat.RGBA16F : TextureFormat.RGBA8;
            var color = graph.CreateTexture(d, "Reduced Colour", FilterMode.Point);
            LastColor = d;
            // Only the format changes, so both targets share one size, as attachments of the same
            // pass must. LastColor was assigned before this and keeps the colour format.
            d.ColorFormat = frame.SupportsRenderTarget(TextureFormat.R32F) ? TextureFormat.R32F : TextureFormat.R16F;
            var depth = graph.CreateTexture(d, "Surface Depth", FilterMode.Point);
            LastDepth = d;

            // The Data object is filled now but read when the pass executes, so it carries handles
            // rather than textures.
            var march = graph.AddRasterPass<Data>("march", out var m);
            m.Material = material;
            m.Depth = frame.CameraDepthTexture;
            m.Properties = properties;
            // Declares the read; GetTexture throws for a texture the pass hasn't declared.
            march.UseTexture(frame.CameraDepthTexture);
            march.SetColorAttachment(color, 0, AccessFlags.WriteAll);
            march.SetColorAttachment(depth, 1, AccessFlags.WriteAll);
            march.SetRenderFunc(static (data, ctx) =>
            {
                data.Material.SetTexture("_SceneDepth", ctx.GetTexture(data.Depth));
                // The block is reused, so it is emptied first to keep values from an earlier draw
                // out of this one.
                data.Properties!.Clear();
                data.Properties.SetFloat("_Steps", 24);
                // Pass index 0 is "March", the first entry given to MakeShader, and the composite
                // draws with index 1. Three vertices make one triangle, with no mesh bound.
                ctx.DrawProcedural(Matrix4x4.Identity, data.Material, 0, MeshTopology.Triangles, 3, 1, data.Properties);
            });

            var composite = graph.AddRasterPass<Data>("composite", out var c);
            c.Material = material;
            c.Depth = frame.CameraDepthTexture;
            c.Color = color;
            c.LowDepth = depth;
            c.Owner = this;
            composite.UseTexture(frame.CameraDepthTexture);
            composite.UseTexture(color);
            composite.UseTexture(depth);
            // ReadWrite keeps what the camera has already drawn, so the composite goes on top of
            // it; the march targets use WriteAll because their old content isn't needed.
            composite.SetColorAttachment(frame.ActiveColor, 0, AccessFlags.ReadWrite);
            composite.SetRenderFunc(static (data, ctx) =>
            {
                // Handles can be resolved only while the pass executes, so the real texture is
                // captured here for the depth copy test.
                data.Owner.SampledDepth = ctx.GetTexture(data.Depth);
                data.Material.SetTexture("_CloudColor", ctx.GetTexture(data.Color));
                data.Material.SetTexture("_CloudDepth", ctx.GetTexture(data.LowDepth));
                ctx.DrawProcedural(Matrix4x4.Identity, data.Material, 1, MeshTopology.Triangles, 3);
            });
        }
    }

    [Theory]
    [InlineData(1832, 1920, 0.5f, 916, 960)]
    [InlineData(1832, 1920, 0.375f, 687, 720)]
    [InlineData(1832, 1920, 0.25f, 458, 480)]
    [InlineData(3, 3, 0.5f, 2, 2)]
    [InlineData(1, 1, 0.25f, 1, 1)]
    public void A_copied_camera_descriptor_with_new_size_and_format_makes_the_targets_the_passes_bind(int width, int height, float scale, int expectW, int expectH)
    {
        var scene = new RenderScene();
        var camera = scene.AddCamera("cam", Vector3.Zero);
        // The target texture sets the size and format that the camera descriptor starts from,
        // which makes the expected sizes independent of the screen.
        camera.TargetTexture = new RenderTexture(width, height, 24, TextureFormat.RGBA8, "eye");
        var pass = new ReducedPass { Scale = scale };
        scene.Pipeline.AddFeature(new TestFeature(_ => true, pass));

        scene.Step();

        Assert.Equal((expectW, expectH, TextureFormat.RGBA8, 0), (pass.LastColor.Width, pass.LastColor.Height, pass.LastColor.ColorFormat, pass.LastColor.DepthBufferBits));
        Assert.Equal(TextureFormat.R32F, pass.LastDepth.ColorFormat);
        var march = Assert.Single(scene.Device.Passes, p => p.Name == "march");
        Assert.Equal(2, march.ColorCount);
        Assert.Equal((expectW, expectH), (march.Color0!.Width, march.Color0.Height));
        Assert.Equal(TextureFormat.R32F, march.Color1!.Format);
        // The march binds two colour targets and no depth attachment; it gets scene depth by
        // sampling instead.
        Assert.Null(march.Depth);
        var composite = Assert.Single(scene.Device.Passes, p => p.Name == "composite");
        // The composite writes straight into the camera's own target, with no texture in between.
        Assert.Same(camera.TargetTexture, composite.Color0);
        var draw = Assert.Single(scene.DrawsIn("march"));
        Assert.True(draw.Procedural);
        Assert.Equal(3, draw.VertexCount);
        Assert.True(draw.Properties!.TryGetFloat(ShaderProperty.ToId("_Steps"), out float steps) && steps == 24);
    }

    [Fact]
    public void Formats_fall_back_when_the_device_cannot_render_to_them()
    {
        var scene = new RenderScene();
        // HDR is on so that the first step picks RGBA16F; otherwise RGBA8 would appear in both
        // halves and the fallback wouldn't show.
        scene.AddCamera("cam", Vector3.Zero).AllowHdr = true;
        var pass = new ReducedPass();
        scene.Pipeline.AddFeature(new TestFeature(_ => true, pass));

        scene.Step();
        Assert.Equal(TextureFormat.RGBA16F, pass.LastColor.ColorFormat);

        // Support is withdrawn between two steps of the same scene, so the formats must be chosen
        // anew for each frame.
        scene.Device.UnsupportedRenderTargets.Add(TextureFormat.RGBA16F);
        scene.Device.UnsupportedRenderTargets.Add(TextureFormat.R32F);
        scene.Step();
        Assert.Equal(TextureFormat.RGBA8, pass.LastColor.ColorFormat);
        Assert.Equal(TextureFormat.R16F, pass.LastDepth.ColorFormat);
    }

    [Fact]
    public void The_camera_depth_texture_is_a_copy_made_after_opaque_only_when_a_queued_pass_asks_for_it()
    {
        var scene = new RenderScene();
        var camera = scene.AddCamera("cam", Vector3.Zero);
        var pass = new ReducedPass();
        var feature = new TestFeature(_ => true, pass);
        scene.Pipeline.AddFeature(feature);

        scene.Step();

        Assert.True(pass.SawValidDepth);
        var names = scene.PassNames(camera);
        // The copy must come directly after the opaque pass, so transparent objects aren't in the
        // depth that passes sample.
        Assert.Equal(names.IndexOf("Opaque objects") + 1, names.IndexOf("Copy camera depth"));
        Assert.NotNull(pass.SampledDepth);
        Assert.True(pass.SampledDepth!.IsDepth);

        // With its only feature switched off, no queued pass asks for depth and the copy
        // disappears.
        feature.IsActive = false;
        scene.Step();
        Assert.DoesNotContain("Copy camera depth", scene.PassNames(camera));
    }

    [Fact]
    public void Steady_frames_reuse_their_transient_textures_and_handles_die_with_their_frame()
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", Vector3.Zero);
        var pass = new ReducedPass();
        scene.Pipeline.AddFeature(new TestFeature(_ => true, pass));
        scene.Step(2);
        // Taken after two frames, once the textures needed by a steady frame exist. The feature
        // added next creates no textures, so it can't raise the count.
        int made = scene.Pipeline.TransientTexturesCreated;
        var handleKeeper = new HandleKeeper();
        scene.Pipeline.AddFeature(new TestFeature(_ => true, handleKeeper));

        scene.Step(20);

        Assert.Equal(made, scene.Pipeline.TransientTexturesCreated);
        Assert.True(handleKeeper.ValidWhileRecording);
        // The handle was valid while recording, but its frame has ended, so the kept copy must no
        // longer count as valid.
        Assert.False(handleKeeper.Kept.IsValid);
    }

    [Fact]
    public void Undeclared_textures_and_bad_attachments_are_refused_with_clear_messages()
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", Vector3.Zero);
        var misuse = new Misuse();
        scene.Pipeline.AddFeature(new TestFeature(_ => true, misuse));

        scene.Step();

        Assert.Contains("without declaring it", misuse.UndeclaredError);
        Assert.Contains("already binds", misuse.SizeError);
        Assert.Contains("1..16384", misuse.DescriptorError);
    }

    private sealed class HandleKeeper : RenderPass
    {
        public TextureHandle Kept;
        public bool ValidWhileRecording;

        public override void RecordRenderGraph(RenderGraph graph, CameraFrame frame)
        {
            Kept = frame.ActiveColor;
            ValidWhileRecording = Kept.IsValid;
        }
    }

    /// <summary>
    /// Makes three mistakes and stores each message, so one frame can check them all. Size errors
    /// surface while recording, the undeclared read only when the pass executes.
    /// </summary>
    private sealed class Misuse : RenderPass
    {
        public string UndeclaredError = "";
        public string SizeError = "";
        public string DescriptorError = "";

        public sealed class Data
        {
            public TextureHandle Secret;
            public Misuse Owner = null!;
        }

        public override void RecordRenderGraph(RenderGraph graph, CameraFrame frame)
        {
            // 8 × 8 is chosen to differ from the camera colour, which is bound first and sets the
            // size the second attachment has to match.
            var small = graph.CreateTexture(new TextureDescriptor(8, 8), "small");
            var b = graph.AddRasterPass<Data>("misuse", out var data);
            b.SetColorAttachment(frame.ActiveColor);
            try { b.SetColorAttachment(small, 1); } catch (ArgumentException e) { SizeError = e.Message; }
            // A width of 0 falls just below the accepted range of 1 to 16384.
            try { graph.CreateTexture(new TextureDescriptor(0, 4), "empty"); } catch (ArgumentException e) { DescriptorError = e.Message; }
            data.Secret = small;
            data.Owner = this;
            b.SetRenderFunc(static (d, ctx) =>
            {
                // No UseTexture call was made for this handle, so resolving it throws. The message
                // goes through Owner because a static lambda can't reach the pass itself.
                try { ctx.GetTexture(d.Secret); } catch (InvalidOperationException e) { d.Owner.UndeclaredError = e.Message; }
            });
        }
    }
}
