/*
 * Checks which renderers a list picks, in what order and with what render state. Each test places
 * quads with chosen tags, queues, layers or distances, steps a RenderScene once and reads the
 * draws by pass name. "Opaque objects" and "Transparent objects" are the pipeline's own stages;
 * the other names belong to ListPass objects queued through a TestFeature. Quads, masks and
 * features must be in place before the step, since the draws are recorded during it.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class RendererListTests
{
    // Four quads in front of the camera: tag x queue x layer combinations the lists must tell apart.
    private static (RenderScene Scene, Camera Camera) SceneWithMix()
    {
        var scene = new RenderScene();
        var camera = scene.AddCamera("cam", Vector3.Zero);
        // All four quads lie on the view axis at different distances, so none is culled and only
        // tag, queue and layer decide whether a list takes it.
        scene.AddQuad("fx transparent L5", new Vector3(0, 0, 5), RenderScene.Transparent("TessavinCombatFX"), layer: 5);
        scene.AddQuad("fx opaque L5", new Vector3(0, 0, 6), RenderScene.Opaque("TessavinCombatFX"), layer: 5);
        scene.AddQuad("forward transparent L30", new Vector3(0, 0, 7), RenderScene.Transparent(), layer: 30);
        scene.AddQuad("forward transparent L0", new Vector3(0, 0, 8), RenderScene.Transparent(), layer: 0);
        return (scene, camera);
    }

    /// <summary>
    /// Both queue bounds are inclusive, and layers is a bit mask: (1 &lt;&lt; 30) | 1 selects
    /// layers 30 and 0. The last two rows expect nothing, one because no Forward quad is opaque,
    /// the other because no shader has the tag.
    /// </summary>
    [Theory]
    [InlineData("TessavinCombatFX", 2501, 5000, ~0, "fx transparent L5")]
    [InlineData("TessavinCombatFX", 0, 2500, ~0, "fx opaque L5")]
    [InlineData("TessavinCombatFX", 0, 5000, ~0, "fx transparent L5,fx opaque L5")]
    [InlineData("Forward", 2501, 5000, 1 << 30, "forward transparent L30")]
    [InlineData("Forward", 2501, 5000, (1 << 30) | 1, "forward transparent L30,forward transparent L0")]
    [InlineData("Forward", 0, 2500, ~0, "")]
    [InlineData("Unknown", 0, 5000, ~0, "")]
    public void Lists_keep_only_their_tag_queue_range_and_layers(string tag, int minQueue, int maxQueue, int layers, string expected)
    {
        var (scene, camera) = SceneWithMix();
        // The pass name "list" is the key for finding its draws again. Passing layers to the pass
        // leaves the camera's own mask out of this test.
        scene.Pipeline.AddFeature(new TestFeature(_ => true, new ListPass("list", 510, new[] { tag }, new RenderQueueRange(minQueue, maxQueue), layers)));

        scene.Step();

        // Both sides are sorted by name because only membership matters here; draw order has its
        // own test.
        var drawn = scene.DrawsIn("list").Select(d => d.Renderer!.Name).OrderBy(n => n);
        // Splitting an empty string gives one empty name instead of none, hence the separate case.
        var want = expected.Length == 0 ? Array.Empty<string>() : expected.Split(',');
        Assert.Equal(want.OrderBy(n => n), drawn);
        Assert.All(scene.DrawsIn("list"), d => Assert.Equal(tag, d.PassTag));
    }

    [Fact]
    public void The_camera_culling_mask_limits_every_stage_and_list()
    {
        var (scene, camera) = SceneWithMix();
        // Keeps layer 5 only, which removes both Forward quads (layers 30 and 0). The two quads
        // left carry the other tag, which neither the list nor the transparent stage draws. The
        // list's own mask is open, so the camera's mask alone does the filtering.
        camera.CullingMask = 1 << 5;
        scene.Pipeline.AddFeature(new TestFeature(_ => true, new ListPass("list", 510, new[] { "Forward" })));

        scene.Step();

        Assert.Empty(scene.DrawsIn("list"));
        Assert.Empty(scene.DrawsIn("Transparent objects"));
    }

    [Fact]
    public void Pipeline_layer_masks_filter_the_opaque_and_transparent_stages()
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", Vector3.Zero);
        scene.AddQuad("opaque L1", new Vector3(0, 0, 5), RenderScene.Opaque(), layer: 1);
        scene.AddQuad("opaque L2", new Vector3(0, 0, 5), RenderScene.Opaque(), layer: 2);
        scene.AddQuad("transparent L1", new Vector3(0, 0, 5), RenderScene.Transparent(), layer: 1);
        scene.AddQuad("transparent L2", new Vector3(0, 0, 5), RenderScene.Transparent(), layer: 2);
        // The two stages get opposite layers, so a mask applied to the wrong stage would change
        // both results.
        scene.Pipeline.OpaqueLayerMask = 1 << 1;
        scene.Pipeline.TransparentLayerMask = 1 << 2;

        scene.Step();

        Assert.Equal(new[] { "opaque L1" }, scene.DrawsIn("Opaque objects").Select(d => d.Renderer!.Name));
        Assert.Equal(new[] { "transparent L2" }, scene.DrawsIn("Transparent objects").Select(d => d.Renderer!.Name));
    }

    [Fact]
    public void A_state_override_forces_depth_always_without_writes_and_keeps_the_material_blend()
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", Vector3.Zero);
        scene.AddQuad("hud", new Vector3(0, 0, 5), RenderScene.Transparent(), layer: 30);
        // The list accepts three tags, but the quad's shader has a Forward pass only, so exactly
        // one draw is expected.
        var hud = new ListPass("hud", 520, new[] { ShaderTags.UnlitName, ShaderTags.ForwardName, ShaderTags.ForwardOnlyName },
            RenderQueueRange.Transparent, 1 << 30, RenderStateOverride.Depth(CompareFunction.Always, write: false));
        scene.Pipeline.AddFeature(new TestFeature(_ => true, hud));

        scene.Step();

        var overridden = Assert.Single(scene.DrawsIn("hud")).State;
        Assert.Equal(CompareFunction.Always, overridden.DepthTest);
        Assert.False(overridden.DepthWrite);
        // The override sets depth test and depth write only; blending still comes from the
        // material.
        Assert.Equal(BlendMode.Alpha, overridden.Blend);
        // The same renderer in the pipeline's own stage keeps its material's depth test.
        Assert.Equal(CompareFunction.LessEqual, Assert.Single(scene.DrawsIn("Transparent objects")).State.DepthTest);
    }

    [Fact]
    public void A_read_only_depth_attachment_never_writes_depth_whatever_the_material_says()
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", Vector3.Zero);
        // The opaque state writes depth, while the explicit queue places the quad in the
        // transparent range that the list reads. Without the read-only attachment, this draw would
        // therefore write depth.
        scene.AddQuad("fx", new Vector3(0, 0, 5), new Material(RenderScene.MakeShader("fx", RenderQueues.Transparent, ("TessavinCombatFX", RenderState.Opaque))));
        scene.Pipeline.AddFeature(new TestFeature(_ => true, new ListPass("combat", 510, new[] { "TessavinCombatFX" }, RenderQueueRange.Transparent, depthAccess: AccessFlags.Read)));

        scene.Step();

        var draw = Assert.Single(scene.DrawsIn("combat"));
        Assert.False(draw.State.DepthWrite);
        Assert.True(draw.DepthReadOnly);
        // Read-only depth still allows testing, so the material's comparison stays.
        Assert.Equal(CompareFunction.LessEqual, draw.State.DepthTest);
    }

    [Fact]
    public void Transparent_draws_go_back_to_front_and_opaque_front_to_back_within_each_queue()
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", Vector3.Zero);
        // The distances are neither rising nor falling, so the order of adding cannot produce
        // either expected result by chance.
        foreach (var z in new[] { 20f, 5f, 12f })
        {
            scene.AddQuad($"t{z}", new Vector3(0, 0, z), RenderScene.Transparent());
            scene.AddQuad($"o{z}", new Vector3(0, 0, z), RenderScene.Opaque());
        }
        var overlayQueue = RenderScene.Transparent();
        overlayQueue.RenderQueue = RenderQueues.Overlay;
        scene.AddQuad("near overlay", new Vector3(0, 0, 1), overlayQueue);
        var alphaTest = RenderScene.Opaque();
        // At z = 1 this quad is the nearest and would come first by distance. Its higher queue
        // number moves it to the end, which shows that queue is compared before distance.
        alphaTest.RenderQueue = RenderQueues.AlphaTest;
        scene.AddQuad("near alpha test", new Vector3(0, 0, 1), alphaTest);

        scene.Step();

        Assert.Equal(new[] { "t20", "t12", "t5", "near overlay" }, scene.DrawsIn("Transparent objects").Select(d => d.Renderer!.Name));
        Assert.Equal(new[] { "o5", "o12", "o20", "near alpha test" }, scene.DrawsIn("Opaque objects").Select(d => d.Renderer!.Name));
    }

    [Fact]
    public void Renderers_outside_the_view_or_switched_off_are_not_drawn()
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", Vector3.Zero);
        scene.AddQuad("ahead", new Vector3(0, 0, 5), RenderScene.Opaque());
        scene.AddQuad("behind", new Vector3(0, 0, -5), RenderScene.Opaque());
        // AddCamera sets the far plane at 500.
        scene.AddQuad("beyond far plane", new Vector3(0, 0, 900), RenderScene.Opaque());
        // 50 to the side at a depth of 5 is about 84 degrees off the view axis.
        scene.AddQuad("off to the side", new Vector3(50, 0, 5), RenderScene.Opaque());
        // Switches off the renderer alone, while the next quad has its whole object made inactive;
        // either must be enough to prevent drawing.
        scene.AddQuad("disabled", new Vector3(0, 0, 6), RenderScene.Opaque()).Enabled = false;
        scene.AddQuad("inactive", new Vector3(0, 0, 7), RenderScene.Opaque()).SceneObject.SetActive(false);

        scene.Step();

        Assert.Equal(new[] { "ahead" }, scene.DrawsIn("Opaque objects").Select(d => d.Renderer!.Name));
    }

    [Fact]
    public void Each_sub_mesh_draws_with_its_own_material_and_the_renderer_values_travel_with_the_draw()
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", Vector3.Zero);
        // A mesh of its own, because splitting the pipeline's shared quad would affect its other
        // users.
        var mesh = Primitives.CreateQuadMesh();
        // The quad has six indices, so each sub-mesh gets one of its two triangles.
        mesh.SetSubMeshes(new[] { new SubMesh(0, 3), new SubMesh(3, 3) });
        var obj = scene.World.CreateObject("two materials");
        obj.Transform.Position = new Vector3(0, 0, 4);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        Material a = RenderScene.Opaque(), b = RenderScene.Opaque();
        // Materials pair with sub-meshes by position: a draws sub-mesh 0 and b draws sub-mesh 1.
        renderer.SharedMaterials = new[] { a, b };
        int tint = ShaderProperty.ToId("_Tint");
        var block = new MaterialPropertyBlock();
        block.SetColor(tint, Color.Red);
        renderer.SetPropertyBlock(block);
        block.SetColor(tint, Color.Blue); // the renderer copied the block: later edits do not reach it

        scene.Step();

        var draws = scene.DrawsIn("Opaque objects");
        Assert.Equal(new[] { (a, 0), (b, 1) }, draws.Select(d => (d.Material, d.SubMesh)));
        Assert.All(draws, d => Assert.True(d.Properties!.TryGetVector(tint, out var v) && v == Color.Red.ToVector4()));
    }
}
