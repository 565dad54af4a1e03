using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.RenderTests;

[Collection("Window")]
public class CloudsRenderTests(WindowFixture window)
{
    private const int Width = 640;
    private const int Height = 360;

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    private static Color Average(Color a, Color b) => new((a.R + b.R) * 0.5f, (a.G + b.G) * 0.5f, (a.B + b.B) * 0.5f);

    // The test scene in its own world, which must log no error.
    private void InScene(Action<CloudsScene> test)
    {
        var log = new MemoryLogSink();
        var world = window.CreateWorld(log);
        try
        {
            test(new CloudsScene(world, Width, Height));
            Assert.Equal(0, log.Count(LogLevel.Error));
        }
        finally
        {
            world.Shutdown();
        }
    }

    // Where the dark cube straight ahead first takes on cloud: the nearest distance along the view,
    // to a few metres, at which cloud in front of it tints it.
    private float CloudBeginsAlongView(CloudsScene scene)
    {
        float clear = scene.LayerTopDistance, tinted = scene.LayerBottomDistance;
        scene.PlaceInside(tinted);
        window.Frame(scene.World);
        Assert.True(Distance(scene.At(scene.Inside.Transform.Position), CloudsScene.Dark) > 0.03f, "no cloud along the view through the layer");
        while (tinted - clear > 4f)
        {
            float mid = 0.5f * (clear + tinted);
            var centre = scene.PlaceInside(mid);
            window.Frame(scene.World);
            if (Distance(scene.At(centre), CloudsScene.Dark) > 0.03f) tinted = mid; else clear = mid;
        }
        return tinted;
    }

    [DisplayFact]
    public void Sixty_metres_of_cloud_hide_a_dark_object_that_shows_in_front_of_them()
    {
        InScene(scene =>
        {
            scene.Volume.volumeMaterial!.SetFloat(CloudShader.WindShare, 0f);
            scene.Volume.renderClouds = false;
            window.Frame(scene.World);
            Assert.True(Distance(scene.At(scene.InsideCentre), CloudsScene.Dark) < 0.02f, $"without clouds the dark cube shows, got {scene.At(scene.InsideCentre)}");
            Assert.True(Distance(scene.At(scene.FrontCentre), Color.Green) < 0.02f, $"without clouds the front cube shows green, got {scene.At(scene.FrontCentre)}");

            scene.Volume.renderClouds = true;
            float surface = CloudBeginsAlongView(scene);
            Assert.True(surface > scene.LayerTopDistance, "the cloud begins below the layer's top");

            // Just short of the cloud the cube is in the clear air above it and shows as it is.
            var before = scene.PlaceInside(surface - 30f);
            window.Frame(scene.World);
            window.Frame(scene.World);
            Assert.True(Distance(scene.At(before), CloudsScene.Dark) < 0.03f, $"30 m short of the cloud the cube shows, got {scene.At(before)}");
            Assert.True(Distance(scene.At(scene.FrontCentre), Color.Green) < 0.02f, $"the front cube keeps its green, got {scene.At(scene.FrontCentre)}");

            // 60 m into the cloud its pixels are the cloud's: each within 0.05 of the cloud beside it,
            // where the view goes on past the cube through the same cloud.
            var inside = scene.PlaceInside(surface + 60f);
            window.Frame(scene.World);
            window.Frame(scene.World);
            var right = scene.Camera.Transform.Right;
            var up = scene.Camera.Transform.Up;
            var beside = Average(scene.At(inside - right * 20f), scene.At(inside + right * 20f));
            foreach (var (dx, dy) in new[] { (0f, 0f), (-4f, 0f), (4f, 0f), (0f, -4f), (0f, 4f) })
            {
                var c = scene.At(inside + right * dx + up * dy);
                Assert.True(Distance(c, beside) < 0.05f, $"60 m into the cloud the cube shows at ({dx}, {dy}): {c} against the cloud beside it {beside}");
            }
            Assert.True(Distance(beside, CloudsScene.Dark) > 0.3f, $"the cloud beside the cube is bright, got {beside}");
        });
    }

    [DisplayFact]
    public void Cloud_tops_towards_the_low_sun_keep_their_gradations_below_white()
    {
        InScene(scene =>
        {
            // Towards the sun's bearing, the horizon a third of the way down the view, the test cubes out of it.
            scene.Front.SetActive(false);
            scene.Inside.SetActive(false);
            scene.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 10f * Maths.Deg2Rad, 0f);
            window.Frame(scene.World);
            window.Frame(scene.World);

            // The sea below the horizon: every pixel of the lower half of the view.
            var rgb = new byte[Width * (Height / 2) * 3];
            scene.World.Rendering.ReadPixels(scene.Target, new RectInt(0, 0, Width, Height / 2), rgb);
            int clipped = 0;
            var red = new int[rgb.Length / 3];
            for (int i = 0; i < red.Length; i++)
            {
                if (rgb[i * 3] == 255 || rgb[i * 3 + 1] == 255 || rgb[i * 3 + 2] == 255) clipped++;
                red[i] = rgb[i * 3];
            }
            Array.Sort(red);
            int low = red[red.Length / 20], high = red[red.Length * 19 / 20];
            Assert.True(clipped * 100 < red.Length, $"{clipped} of {red.Length} pixels of the sunward sea clip to full brightness");
            Assert.True(high - low > 40, $"the sunward sea is one flat tone: red from {low} to {high} over the middle 90 %");
        });
    }

    [DisplayFact]
    public void Rays_that_skim_the_cloud_tops_go_on_to_the_clouds_behind()
    {
        InScene(scene =>
        {
            // Low over the sea and away from the sun, where the view grazes ridge after ridge, with a
            // green floor under the layer that only a march stopping short of the clouds behind lets show.
            scene.Front.SetActive(false);
            scene.Inside.SetActive(false);
            scene.AddFloor(Color.Green);
            scene.Volume.volumeMaterial!.SetFloat(CloudShader.WindShare, 0f);
            float top = CloudsScene.VolumeCentre.Y + CloudsScene.VolumeSize.Y * 0.5f;
            scene.Camera.Transform.Position = new Vector3(0f, top + 120f, 0f);
            scene.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f + MathF.PI, 8f * Maths.Deg2Rad, 0f);
            window.Frame(scene.World);
            window.Frame(scene.World);

            var rgb = new byte[Width * (Height / 2) * 3];
            scene.World.Rendering.ReadPixels(scene.Target, new RectInt(0, 0, Width, Height / 2), rgb);
            int green = 0;
            for (int i = 0; i < rgb.Length; i += 3)
                if (rgb[i + 1] - Math.Max(rgb[i], rgb[i + 2]) > 12) green++;
            Assert.True(green * 1000 < rgb.Length / 3, $"{green} of {rgb.Length / 3} pixels of the sea show the floor through the clouds");
        });
    }

    [DisplayFact]
    public void The_hud_draws_in_full_over_the_clouds_and_the_scene()
    {
        InScene(scene =>
        {
            // Behind the dark cube and deep in the layer: only a pass that ignores depth shows it.
            var behind = scene.InsideCentre + (scene.InsideCentre - scene.Camera.Transform.Position) * 0.3f;
            scene.AddHudQuad(behind, 60f, Color.Blue);
            window.Frame(scene.World);
            window.Frame(scene.World);

            var hud = scene.At(behind);
            Assert.True(Distance(hud, Color.Blue) < 0.02f, $"the HUD shows its own blue, got {hud}");
            Assert.True(Distance(scene.At(scene.FrontCentre), Color.Green) < 0.02f, "the front cube is not covered by the HUD quad");
        });
    }
}
