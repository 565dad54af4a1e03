/*
 * Checks the order in which the pipeline runs passes and cameras, and that one failing pass does
 * not stop a frame. Each test builds a RenderScene, adds cameras and features, steps it and reads
 * the passes from the recording device in the order they ran. Queued passes are sorted by event
 * number among the built-in stages, while overlay cameras run inside the stack of their base
 * camera.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class PassOrderTests
{
    [Fact]
    public void Queued_passes_run_by_event_with_ties_in_queue_order_around_the_built_in_stages()
    {
        var scene = new RenderScene();
        var camera = scene.AddCamera("Main Camera", Vector3.Zero);
        // Queued out of order on purpose; two features so ties cross feature boundaries.
        scene.Pipeline.AddFeature(new TestFeature(_ => true,
            new ListPass("post 550", PassEvents.BeforePostProcessing),
            new ListPass("hud 520", 520),
            new ListPass("clouds 500", PassEvents.AfterTransparent),
            new ListPass("before opaque", PassEvents.BeforeOpaque)));
        // "second 500" ties with "clouds 500" from the feature added before it, so it must come
        // after it, yet ahead of 510.
        scene.Pipeline.AddFeature(new TestFeature(_ => true,
            new ListPass("combat 510", 510),
            new ListPass("second 500", PassEvents.AfterTransparent),
            new ListPass("after opaque", PassEvents.AfterOpaque)));

        scene.Step();

        Assert.Equal(new[]
        {
            "Clear", "before opaque", "Opaque objects", "after opaque", "Sky", "Transparent objects",
            "clouds 500", "second 500", "combat 510", "hud 520", "post 550",
        }, scene.PassNames(camera));
        // The blit is absent from the camera's own list above, so it is looked up as the last pass
        // of the whole frame.
        Assert.Equal("Final blit", scene.Device.Passes[^1].Name);
    }

    [Fact]
    public void Base_cameras_render_by_depth_and_overlays_render_in_their_base_stack_only()
    {
        var scene = new RenderScene();
        var late = scene.AddCamera("late", Vector3.Zero, depth: 5);
        var early = scene.AddCamera("early", Vector3.Zero, depth: -1);
        var overlay = scene.AddCamera("overlay", Vector3.Zero);
        overlay.RenderRole = CameraRenderRole.Overlay;
        var loose = scene.AddCamera("loose overlay", Vector3.Zero);
        // Stands in no camera's stack, so no pass may be recorded for it.
        loose.RenderRole = CameraRenderRole.Overlay;
        early.OverlayStack.Add(overlay);

        scene.Step();

        var order = new List<string>();
        // Folds consecutive passes of one camera into one name and skips passes without a camera.
        // A camera that came back after another would appear twice and fail the comparison.
        foreach (var p in scene.Device.Passes)
            if (p.Camera is { } c && (order.Count == 0 || order[^1] != c.Name)) order.Add(c.Name);
        Assert.Equal(new[] { "early", "overlay", "late" }, order);
        // An overlay draws onto its base camera's image: it clears depth only and draws no sky.
        var overlayClear = Assert.Single(scene.Device.Clears, c => c.Camera == overlay);
        Assert.Equal(ClearTargets.Depth, overlayClear.What);
        Assert.Same(scene.Device.Clears.First(c => c.Camera == early).Target, overlayClear.Target);
        Assert.DoesNotContain("Sky", scene.PassNames(overlay));
        Assert.DoesNotContain(scene.Device.Passes, p => p.Camera == loose);
    }

    [Fact]
    public void A_failing_pass_is_reported_once_and_the_frame_goes_on()
    {
        var scene = new RenderScene();
        // RenderScene rethrows by default, which would end the test at the first throw.
        scene.World.Options.RethrowExceptions = false;
        scene.AddCamera("cam", Vector3.Zero);
        scene.Pipeline.AddFeature(new TestFeature(_ => true, new ThrowingPass(), new ListPass("after", 510)));

        // Three frames, so that a report repeated each frame would leave more than one record.
        scene.Step(3);

        Assert.Contains("after", scene.PassNames());
        Assert.Single(scene.Log.Records, r => r.Message.Contains("broken pass"));
    }

    private sealed class ThrowingPass : RenderPass
    {
        /// <summary>
        /// 505 puts the failure ahead of the "after" pass at 510, which shows that later passes
        /// still run.
        /// </summary>
        public ThrowingPass() : base("broken pass") => PassEvent = 505;

        public override void RecordRenderGraph(RenderGraph graph, CameraFrame frame) => throw new InvalidOperationException("no");
    }
}
