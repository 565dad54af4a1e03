/*
 * Tests how the render pipeline deals with renderer features and cameras. The filter tests add a
 * feature with a condition, step the scene once, then look at which cameras the feature was asked
 * about and which passes came out. The others count a feature's lifecycle calls with
 * DisposeCounting and follow MainCamera as cameras are switched off.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class CameraFilterTests
{
    [Theory]
    [InlineData(CameraType.Game, false, true)]
    [InlineData(CameraType.VR, false, true)]
    [InlineData(CameraType.SceneView, false, true)]
    [InlineData(CameraType.Reflection, false, false)]
    [InlineData(CameraType.Preview, false, false)]
    [InlineData(CameraType.Game, true, false)]
    public void A_feature_that_skips_overlay_preview_and_reflection_cameras_leaves_them_out(CameraType type, bool overlay, bool expectPass)
    {
        var scene = new RenderScene();
        var basis = scene.AddCamera("base", Vector3.Zero);
        Camera subject = basis;
        if (overlay)
        {
            // The overlay is rendered through the base camera's stack, so it needs both the role
            // and a place in that stack.
            subject = scene.AddCamera("overlay", Vector3.Zero);
            subject.RenderRole = CameraRenderRole.Overlay;
            basis.OverlayStack.Add(subject);
            basis.CameraType = CameraType.Reflection; // keep the base camera itself out of the pass
        }
        // In the overlay case the type is Game, which the condition accepts, so only the overlay
        // check can keep the pass out.
        subject.CameraType = type;
        var hudLike = new TestFeature(f => !f.IsOverlay && f.CameraType is not (CameraType.Preview or CameraType.Reflection), new ListPass("hud", 520));
        scene.Pipeline.AddFeature(hudLike);

        scene.Step();

        // The feature must have been asked even where no pass is expected; otherwise a camera that
        // was never rendered would pass the test too.
        Assert.Contains(subject, hudLike.AskedBy);
        Assert.Equal(expectPass, scene.PassNames(subject).Contains("hud"));
    }

    [Fact]
    public void Features_are_created_once_when_added_again_when_recreated_and_disposed_at_shutdown()
    {
        var scene = new RenderScene();
        var feature = new DisposeCounting();
        scene.Pipeline.AddFeature(feature);
        scene.Pipeline.RecreateFeatures();
        // One call from adding the feature and one from recreating it.
        Assert.Equal(2, feature.Created);

        scene.World.Shutdown();

        // The total over the feature's whole life, so neither the recreation nor the shutdown may
        // add a second disposal.
        Assert.Equal(1, feature.Disposed);
    }

    [Fact]
    public void An_inactive_feature_is_not_asked_for_passes()
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", Vector3.Zero);
        var feature = new TestFeature(_ => true, new ListPass("x", 510)) { IsActive = false };
        scene.Pipeline.AddFeature(feature);

        scene.Step();

        // Its condition accepts every camera, so an empty list shows that IsActive alone stopped
        // the pipeline from asking.
        Assert.Empty(feature.AskedBy);
        Assert.DoesNotContain("x", scene.PassNames());
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_camera_named_main_camera()
    {
        var scene = new RenderScene();
        scene.AddCamera("Head", Vector3.Zero);
        var first = scene.AddCamera("Main Camera", Vector3.Zero);
        var second = scene.AddCamera("Main Camera", Vector3.Zero);

        // "Head" was added earlier but has the wrong name; of the two that match, the first one
        // added wins.
        Assert.Same(first, scene.Pipeline.MainCamera);
        first.Enabled = false;
        Assert.Same(second, scene.Pipeline.MainCamera);
        // Deactivating the object rules a camera out just as disabling the component does. With no
        // candidate left the result is null, not some other camera.
        second.SceneObject.SetActive(false);
        Assert.Null(scene.Pipeline.MainCamera);
    }

    private sealed class DisposeCounting : RendererFeature
    {
        public int Created;
        public int Disposed;

        public override void Create() => Created++;

        public override void AddPasses(RenderPassQueue queue, CameraFrame frame) { }

        /// <summary>
        /// Counts each call whatever the flag says, so a repeated disposal would show up.
        /// </summary>
        protected override void Dispose(bool disposing) => Disposed++;
    }
}
