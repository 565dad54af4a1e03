/*
 * Checks that a warmed-up render frame allocates no managed memory on the thread that runs it. The
 * test builds one scene that exercises many paths together: a base camera with an overlay, a
 * camera drawing into a texture, opaque and transparent quads, a moving trail, a local-space line,
 * a skinned cube and two custom passes. It steps the scene until buffers have settled, reads the
 * thread's allocation counter, steps again and compares. The counter belongs to one thread, so
 * stepping and both readings must stay on the test's thread.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class SteadyFrameAllocationTests
{
    private sealed class Mover : Behaviour
    {
        private float angle;

        protected internal override void OnLateFrame()
        {
            // Position follows an ellipse 6 wide and 2 high at z = 10, so the trail keeps gaining
            // and expiring points during the measured frames instead of settling into a static
            // mesh.
            angle += Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Cos(angle) * 3f, MathF.Sin(angle), 10f);
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing_on_the_main_thread()
    {
        var scene = new RenderScene();
        var main = scene.AddCamera("Main Camera", new Vector3(0, 0, -5));
        var target = scene.AddCamera("capture", Vector3.Zero, depth: 1);
        target.TargetTexture = new RenderTexture(64, 32, 24);
        var hud = scene.AddCamera("hud", Vector3.Zero);
        hud.RenderRole = CameraRenderRole.Overlay;
        main.OverlayStack.Add(hud);
        for (int i = 0; i < 20; i++)
        {
            scene.AddQuad($"opaque {i}", new Vector3(i - 10, 0, 8 + i), RenderScene.Opaque());
            // The tag given here matches the one the "combat" pass asks for below; the opaque
            // quads and the other materials don't name it.
            scene.AddQuad($"glass {i}", new Vector3(i - 10, 1, 8 + i), RenderScene.Transparent("TessavinCombatFX"), layer: 5);
        }
        var trailObject = scene.World.CreateObject("sword");
        trailObject.AddComponent<Mover>();
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.01f;
        trail.EndCapVertices = 3;
        trail.CornerVertices = 2;
        trail.SharedMaterial = RenderScene.Transparent();
        var line = scene.World.CreateObject("ring").AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SharedMaterial = RenderScene.Transparent();
        line.SetPositions(new[] { new Vector3(0, 0, 9), new Vector3(1, 1, 9), new Vector3(2, 0, 9) });
        var skinnedObject = scene.World.CreateObject("skinned");
        skinnedObject.Transform.Position = new Vector3(0, 0, 6);
        var skinned = skinnedObject.AddComponent<SkinnedMeshRenderer>();
        var skinMesh = Primitives.CreateCubeMesh();
        var weights = new BoneWeight[skinMesh.VertexCount];
        // Full weight on bone 0 for each vertex means one bind pose and one entry in Bones are
        // enough.
        Array.Fill(weights, new BoneWeight(0, 1f));
        skinMesh.SetBoneWeights(weights);
        skinMesh.SetBindPoses(new[] { Matrix4x4.Identity });
        skinned.SharedMesh = skinMesh;
        skinned.Bones = new Transform?[] { skinnedObject.Transform };
        skinned.SharedMaterial = RenderScene.Opaque();
        var depthReader = new TransientTargetTestsPass();
        // The predicate keeps both passes off the overlay camera, while the base camera and the
        // capture camera still get them.
        scene.Pipeline.AddFeature(new TestFeature(f => !f.IsOverlay, depthReader, new ListPass("combat", 510, new[] { "TessavinCombatFX" }, RenderQueueRange.Transparent)));
        scene.Pipeline.RenderScale = 0.65f;

        scene.Step(200); // warm-up: pools, lists and buffers reach their size
        long before = ThreadAllocations.Start();
        scene.Step(300);
        // Only this thread's allocations count, so work on other threads can't disturb the result
        // or be caught by it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would mean little if nothing had drawn, so this and the next check confirm
        // that the custom pass and the trail were really rendered.
        Assert.NotEmpty(scene.DrawsIn("combat"));
        Assert.Contains(scene.Device.Draws, d => d.Renderer == trail);
        Assert.Equal(0, scene.Pipeline.Diagnostics.AllocatedBytesLastFrame);
    }

    /// <summary>A transient target, a depth read and a procedural draw, recorded every frame.</summary>
    private sealed class TransientTargetTestsPass : RenderPass
    {
        /// <summary>
        /// Built once with the pass; creating it while recording would allocate in each frame.
        /// </summary>
        private readonly Material material = new(RenderScene.MakeShader("fullscreen", null, ("FullScreen", RenderState.FullScreen)));
        private static readonly int DepthId = ShaderProperty.ToId("_SceneDepth");

        public TransientTargetTestsPass() : base("reduced")
        {
            PassEvent = PassEvents.AfterTransparent;
            ConfigureInput(PassInput.Depth);
        }

        public sealed class Data
        {
            public Material Material = null!;
            public TextureHandle Depth;
        }

        public override void RecordRenderGraph(RenderGraph graph, CameraFrame frame)
        {
            var d = frame.ColorDescriptor;
            // Halves and rounds up: 64 gives 32, 65 gives 33, and 1 stays 1 rather than becoming
            // 0.
            d.Width = (d.Width + 1) / 2;
            d.Height = (d.Height + 1) / 2;
            d.DepthBufferBits = 0;
            var reduced = graph.CreateTexture(d, "reduced", FilterMode.Point);
            var b = graph.AddRasterPass<Data>("reduced volume", out var data);
            data.Material = material;
            data.Depth = frame.CameraDepthTexture;
            b.UseTexture(frame.CameraDepthTexture);
            b.SetColorAttachment(reduced, 0, AccessFlags.WriteAll);
            // Being static, the lambda can't capture anything, so no closure is allocated per
            // frame; what it needs travels through Data.
            b.SetRenderFunc(static (x, ctx) =>
            {
                x.Material.SetTexture(DepthId, ctx.GetTexture(x.Depth));
                ctx.DrawProcedural(Matrix4x4.Identity, x.Material, 0, MeshTopology.Triangles, 3);
            });
        }
    }
}
