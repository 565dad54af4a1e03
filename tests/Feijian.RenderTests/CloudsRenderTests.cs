using Tolvy.Mathematics;
using Tolvy.Platform;

namespace Feijian.RenderTests;

[Collection("Window")]
public class CloudsRenderTests(WindowFixture window)
{
    private const int Width = 640;
    private const int Height = 360;

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    [DisplayFact]
    public void The_cloud_layer_hides_an_object_inside_it_and_leaves_one_in_front_of_it()
    {
        var log = new MemoryLogSink();
        var world = window.CreateWorld(log);
        try
        {
            var scene = new CloudsScene(world, Width, Height);
            scene.Volume.renderClouds = false;
            window.Frame(world);
            var insideClear = scene.At(scene.InsideCentre);
            var frontClear = scene.At(scene.FrontCentre);
            Assert.True(Distance(insideClear, Color.Red) < 0.02f, $"without clouds the inner cube shows red, got {insideClear}");
            Assert.True(Distance(frontClear, Color.Green) < 0.02f, $"without clouds the front cube shows green, got {frontClear}");

            scene.Volume.renderClouds = true;
            window.Frame(world);
            window.Frame(world);
            var inside = scene.At(scene.InsideCentre);
            var front = scene.At(scene.FrontCentre);
            var beside = scene.At(scene.InsideCentre + scene.Camera.Transform.Right * 60f);

            Assert.True(Distance(front, Color.Green) < 0.02f, $"the front cube keeps its green, got {front}");
            Assert.True(Distance(inside, Color.Red) > 0.4f, $"the inner cube is hidden by cloud, got {inside}");
            Assert.True(Distance(inside, beside) < 0.15f, $"where the inner cube is the layer looks like the cloud beside it: {inside} against {beside}");
            Assert.Equal(0, log.Count(LogLevel.Error));
        }
        finally
        {
            world.Shutdown();
        }
    }

    [DisplayFact]
    public void The_hud_draws_in_full_over_the_clouds_and_the_scene()
    {
        var log = new MemoryLogSink();
        var world = window.CreateWorld(log);
        try
        {
            var scene = new CloudsScene(world, Width, Height);
            // Behind the red cube and deep in the layer: only a pass that ignores depth shows it.
            var behind = scene.InsideCentre + (scene.InsideCentre - scene.Camera.Transform.Position) * 0.3f;
            scene.AddHudQuad(behind, 60f, Color.Blue);
            window.Frame(world);
            window.Frame(world);

            var hud = scene.At(behind);
            Assert.True(Distance(hud, Color.Blue) < 0.02f, $"the HUD shows its own blue, got {hud}");
            Assert.True(Distance(scene.At(scene.FrontCentre), Color.Green) < 0.02f, "the front cube is not covered by the HUD quad");
            Assert.Equal(0, log.Count(LogLevel.Error));
        }
        finally
        {
            world.Shutdown();
        }
    }
}
