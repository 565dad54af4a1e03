/*
 * Checks which renderers the combat effect pass draws and which cameras receive it. The first test
 * fills a scene with quads that each break one condition and reads back the recorded draws; the
 * second varies the camera type and role and looks only for the pass name.
 */
using System.Numerics;
using Tolvy.Rendering;

namespace Feijian.Tests.Clouds;

public class CombatEffectPassTests
{
    private const string Pass = CombatVFXRendererFeature.CombatPass.PassName;
    private const string Tag = CombatVFXRendererFeature.CombatPass.PassTag;

    [Fact]
    public void Only_transparent_renderers_with_the_combat_tag_on_visible_layers_are_drawn_with_their_own_state()
    {
        var scene = new CloudScene(withVolume: false);
        scene.Pipeline.AddFeature(new CombatVFXRendererFeature());
        var camera = scene.AddCamera("cam");
        // Clears bit 9 and leaves the other layers visible, so "culled fx" on layer 9 is rejected
        // by the camera alone.
        camera.CullingMask = ~(1 << 9);
        var additive = RenderState.AdditiveBlended;
        // The two orbs meet every condition and are added near first. The expected order, z 9
        // before z 5, therefore comes from sorting and not from creation order.
        scene.AddQuad("orb", new Vector3(0, 0, 5), CloudScene.MaterialWith(Tag, additive));
        scene.AddQuad("far orb", new Vector3(0, 0, 9), CloudScene.MaterialWith(Tag, additive));
        // Carries the right tag but sits in queue 2500, outside the transparent range.
        scene.AddQuad("opaque fx", new Vector3(0, 0, 6), CloudScene.MaterialWith(Tag, RenderState.Opaque, queue: 2500));
        scene.AddQuad("culled fx", new Vector3(0, 0, 7), CloudScene.MaterialWith(Tag, additive), layer: 9);
        // Transparent and visible, but its pass has the forward tag, so only the tag keeps it out.
        scene.AddQuad("plain glass", new Vector3(0, 0, 8), CloudScene.MaterialWith(ShaderTags.ForwardName, RenderState.AlphaBlended));

        scene.Step();

        var draws = scene.DrawsIn(Pass, camera);
        // Back to front, each with its material's own blend and depth state.
        Assert.Equal(new[] { "far orb", "orb" }, draws.Select(d => d.Renderer!.Name));
        Assert.All(draws, d => Assert.Equal(additive, d.State));
        var pass = scene.PassNamed(Pass, camera);
        // The pass needs depth bound so that effects can be tested against the scene, but it must
        // not write to it.
        Assert.NotNull(pass.Depth);
        Assert.True(pass.DepthReadOnly);
    }

    [Theory]
    [InlineData(CameraType.Game, false, true)]
    [InlineData(CameraType.Preview, false, true)]
    [InlineData(CameraType.Reflection, false, true)]
    [InlineData(CameraType.SceneView, false, true)]
    [InlineData(CameraType.Game, true, false)]
    public void Every_base_camera_gets_the_pass_and_overlays_never(CameraType type, bool overlay, bool expected)
    {
        var scene = new CloudScene(withVolume: false);
        scene.Pipeline.AddFeature(new CombatVFXRendererFeature());
        var basis = scene.AddCamera("base");
        var subject = basis;
        if (overlay)
        {
            subject = scene.AddCamera("overlay");
            subject.RenderRole = CameraRenderRole.Overlay;
            // An overlay renders through the stack of its base camera, so it has to be added there
            // to take part in the frame.
            basis.OverlayStack.Add(subject);
        }
        subject.CameraType = type;
        // Nothing is on layer 12, or in the scene at all, so the pass is expected even when it has
        // nothing to draw.
        subject.CullingMask = 1 << 12;

        scene.Step();

        // Filtering by the subject matters in the overlay row, because the base camera in the same
        // scene gets a pass of its own.
        Assert.Equal(expected, scene.PassNames(subject).Contains(Pass));
    }
}
