/*
 * Checks the HUD feature: which renderers its pass draws and in what state, which cameras get the
 * pass, and the one-time antialiasing log record. Renderer tests place quads at different depths
 * and read the recorded draws, while camera tests only look for the pass name. The record tests
 * step several frames and count matching Info messages.
 */
using System.Numerics;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.Tests.Clouds;

public class HUDPassTests
{
    private const string Pass = CameraHUDRendererFeature.HUDPass.PassName;
    /// <summary>
    /// Matches the feature's default mask, so tests that leave hudLayerMask alone can put HUD quads
    /// here.
    /// </summary>
    private const int HudLayer = 30;

    [Fact]
    public void The_HUD_draws_only_transparent_renderers_on_the_shared_layers_always_on_top_without_depth_writes()
    {
        var scene = new CloudScene(withVolume: false);
        scene.Pipeline.AddFeature(new CameraHUDRendererFeature());
        var camera = scene.AddCamera("cam");
        // Layer 0 is visible as well, so "world glass" can be left out only by the feature's own
        // layer mask.
        camera.CullingMask = (1 << HudLayer) | 1;
        // The first three quads cover the three accepted pass tags: unlit, forward and
        // forward-only. They are added near to far, the reverse of the expected draw order.
        scene.AddQuad("health bar", new Vector3(0, 0, 2), CloudScene.MaterialWith(ShaderTags.UnlitName, RenderState.AlphaBlended), HudLayer);
        scene.AddQuad("health text", new Vector3(0, 0, 3), CloudScene.MaterialWith(ShaderTags.ForwardName, RenderState.AlphaBlended), HudLayer);
        scene.AddQuad("health frame", new Vector3(0, 0, 3.5f), CloudScene.MaterialWith(ShaderTags.ForwardOnlyName, RenderState.AlphaBlended), HudLayer);
        scene.AddQuad("opaque hud", new Vector3(0, 0, 4), CloudScene.MaterialWith(ShaderTags.ForwardName, RenderState.Opaque), HudLayer);
        // Alpha blended, yet still excluded: the queue decides what counts as transparent, and
        // 2500 is still on the opaque side.
        scene.AddQuad("last opaque queue", new Vector3(0, 0, 4.5f), CloudScene.MaterialWith(ShaderTags.ForwardName, RenderState.AlphaBlended, queue: 2500), HudLayer);
        scene.AddQuad("world glass", new Vector3(0, 0, 5), CloudScene.MaterialWith(ShaderTags.ForwardName, RenderState.AlphaBlended), 0);
        // Right layer and queue, but a tag the HUD pass does not select.
        scene.AddQuad("hud fx tag", new Vector3(0, 0, 6), CloudScene.MaterialWith("TessavinCombatFX", RenderState.AlphaBlended), HudLayer);

        scene.Step();

        var draws = scene.DrawsIn(Pass, camera);
        // Back to front.
        Assert.Equal(new[] { "health frame", "health text", "health bar" }, draws.Select(d => d.Renderer!.Name));
        Assert.All(draws, d =>
        {
            Assert.Equal(CompareFunction.Always, d.State.DepthTest);
            Assert.False(d.State.DepthWrite);
            Assert.Equal(BlendMode.Alpha, d.State.Blend);
        });
        var pass = scene.PassNamed(Pass, camera);
        // A depth target is still bound although the draws ignore it for testing and do not write
        // to it.
        Assert.NotNull(pass.Depth);
    }

    /// <summary>
    /// The pass needs a non-zero AND of the two masks. Row two gives (1 &lt;&lt; 30) &amp; ~(1
    /// &lt;&lt; 30) = 0 and row three gives 0 &amp; ~0 = 0, so neither gets it. The fourth row
    /// shares layer 3, which shows that the mask is configurable. Preview, reflection and overlay
    /// cameras are refused even when the layers match.
    /// </summary>
    [Theory]
    [InlineData(1 << HudLayer, ~0, CameraType.Game, false, true)]
    [InlineData(1 << HudLayer, ~(1 << HudLayer), CameraType.Game, false, false)]
    [InlineData(0, ~0, CameraType.Game, false, false)]
    [InlineData(1 << 3, 1 << 3, CameraType.Game, false, true)]
    [InlineData(1 << HudLayer, ~0, CameraType.VR, false, true)]
    [InlineData(1 << HudLayer, ~0, CameraType.SceneView, false, true)]
    [InlineData(1 << HudLayer, ~0, CameraType.Preview, false, false)]
    [InlineData(1 << HudLayer, ~0, CameraType.Reflection, false, false)]
    [InlineData(1 << HudLayer, ~0, CameraType.Game, true, false)]
    public void The_pass_is_queued_only_for_base_cameras_that_share_a_layer_with_the_mask(int hudMask, int cullingMask, CameraType type, bool overlay, bool expected)
    {
        var scene = new CloudScene(withVolume: false);
        scene.Pipeline.AddFeature(new CameraHUDRendererFeature { hudLayerMask = hudMask });
        var basis = scene.AddCamera("base");
        var subject = basis;
        if (overlay)
        {
            subject = scene.AddCamera("overlay");
            subject.RenderRole = CameraRenderRole.Overlay;
            basis.OverlayStack.Add(subject);
            // The base camera sees no layer here, so it shares none with the HUD mask either.
            basis.CullingMask = 0;
        }
        subject.CameraType = type;
        subject.CullingMask = cullingMask;

        scene.Step();

        Assert.Equal(expected, scene.PassNames(subject).Contains(Pass));
    }

    [Fact]
    public void The_HUD_layer_mask_defaults_to_layer_thirty()
    {
        // 1 << 30 = 1,073,741,824.
        Assert.Equal(1_073_741_824, new CameraHUDRendererFeature().hudLayerMask.Value);
    }

    /// <summary>
    /// Each row after the first changes one condition: the camera type, the letter case of the
    /// name, or the platform. The name comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "Main Camera", CameraType.Game, 1)]
    [InlineData(RuntimePlatform.Android, "Main Camera", CameraType.VR, 0)]
    [InlineData(RuntimePlatform.Android, "Main camera", CameraType.Game, 0)]
    [InlineData(RuntimePlatform.Desktop, "Main Camera", CameraType.Game, 0)]
    public void The_antialiasing_record_is_written_once_only_on_Android_for_the_game_main_camera(RuntimePlatform platform, string name, CameraType type, int expected)
    {
        var scene = new CloudScene(platform: platform, withVolume: false);
        scene.Pipeline.AddFeature(new CameraHUDRendererFeature());
        scene.Pipeline.RenderScale = 0.65f;
        var camera = scene.AddCamera(name);
        camera.CameraType = type;
        camera.Antialiasing = PostAntialiasing.SubpixelMorphological;
        camera.PostProcessing = true;

        // Three frames, so a record written per frame would show up as a count of three.
        scene.Step(3);

        var records = scene.InfoRecords("NEO3_AA camera=");
        Assert.Equal(expected, records.Count);
        if (expected == 1)
            Assert.Equal("NEO3_AA camera=Main Camera samples=1 postAA=SubpixelMorphological postProcessing=True renderScale=0.65", records[0]);
    }

    [Fact]
    public void A_recreated_feature_writes_the_record_once_more()
    {
        var scene = new CloudScene(platform: RuntimePlatform.Android, withVolume: false);
        var feature = new CameraHUDRendererFeature();
        scene.Pipeline.AddFeature(feature);
        var camera = scene.AddCamera("Main Camera");
        camera.CullingMask = (1 << HudLayer) | 1;
        scene.Step(2);
        Assert.Single(scene.InfoRecords("NEO3_AA camera="));
        Assert.Contains(Pass, scene.PassNames(camera));

        // The "already written" state belongs to the feature's lifetime: two frames gave one
        // record, and two more after the recreation give exactly one further record.
        scene.Pipeline.RecreateFeatures();
        scene.Step(2);

        Assert.Equal(2, scene.InfoRecords("NEO3_AA camera=").Count);
        // This camera keeps its default settings, so the record shows no post antialiasing, no
        // post processing and a scale of 1.
        Assert.Equal("NEO3_AA camera=Main Camera samples=1 postAA=None postProcessing=False renderScale=1", scene.InfoRecords("NEO3_AA camera=")[1]);
    }
}
