using System.Numerics;
using Feijian.Scenes;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Xunit.Abstractions;

namespace Feijian.RenderTests;

/// <summary>
/// The main scene in the real window: take off, fly ahead through the flock's cylinder and look at
/// the nearest crane ahead, then render the same moment twice, with and without the cranes. The
/// difference is exactly what the cranes drew. Frames are stepped at exactly 1/60 s.
/// </summary>
[Collection("Window")]
public class CraneRenderTests(WindowFixture window, ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;
    // Per test process: other runs on this machine write their own pictures at the same time.
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "feijian-cranes-" + Guid.NewGuid().ToString("N"));

    [DisplayFact]
    public void Cranes_in_flight_are_drawn_where_they_fly_with_their_wings_in_different_phases()
    {
        var log = new MemoryLogSink();
        var options = window.Host.CreateWorldOptions();
        options.RethrowExceptions = true;
        options.RandomSeed = 1;
        // A stepped clock: the same tick count at every run, so the cranes start where they did.
        options.Clock = new SteppedClock();
        options.LogSinks.Add(log);
        var world = new World(options);
        window.Host.Device.Log = world.Log;
        Directory.CreateDirectory(ShotFolder);
        try
        {
            var play = new ScenePlayer(world, log, frame: () => window.Frame(world, Frame));
            var scene = play.Scene;
            var keyboard = play.Keyboard;
            // No tengu while the cranes are watched.
            scene.Game.enemyStartDelay = 1000f;
            Run(world, 0.5f);
            keyboard[Key.Space].Set(true);
            window.Frame(world, Frame);
            keyboard[Key.Space].Set(false);
            Run(world, 2f);
            Assert.True(scene.Flight.flying);

            Transform? watched = null;
            for (int frame = 0; frame < 60 * 12 && watched is null; frame++)
            {
                window.Frame(world, Frame);
                watched = NearestAhead(scene);
            }
            Assert.NotNull(watched);
            for (int frame = 0; frame < 40; frame++)
            {
                play.LookAt(watched!.Position);
                play.Step();
            }
            play.StopLooking();

            string withPath = Path.Combine(ShotFolder, "cranes.png"), withoutPath = Path.Combine(ShotFolder, "no-cranes.png");
            world.Rendering.RequestScreenshot(withPath);
            window.Frame(world, Frame);
            var seen = OnScreen(scene);
            for (int i = 0; i < scene.Birds!.LoadedBirdCount; i++) scene.Birds.birds![i]!.SceneObject.SetActive(false);
            world.Rendering.RequestScreenshot(withoutPath);
            window.Frame(world, 0f);
            var with = PngImage.Load(withPath);
            var without = PngImage.Load(withoutPath);

            Assert.Contains(seen, c => c.Bird == watched);
            var report = new List<string>();
            int drawn = 0;
            foreach (var crane in seen)
            {
                var (changed, dark, bright) = Changed(with, without, crane.Screen, crane.Radius);
                report.Add($"{crane.Bird.Name} at {crane.Distance:F1} m, {crane.Radius:F0} px: {changed} px changed, {dark} dark, {bright} white");
                // A crane drawn at its place: its white plumage and its black neck and wing tips.
                if (changed >= Math.Max(6, crane.Radius) && dark > 0 && bright > 0) drawn++;
            }
            string all = string.Join("; ", report);
            output.WriteLine(all);
            output.WriteLine("pictures in " + ShotFolder);
            Assert.True(seen.Count >= 3 && drawn >= (seen.Count + 1) / 2, $"cranes drawn: {drawn} of {seen.Count}: {all}");

            // The watched crane's wing is drawn where its own wing beat puts it.
            var near = seen.First(c => c.Bird == watched);
            var tip = Project(scene, RightWingTip(watched!));
            Assert.True(Changed(with, without, tip, 3f).Changed > 0, $"nothing drawn at the wing tip {tip} of {watched!.Name}: {all}");
            Assert.True(near.Radius > 12f, $"the nearest crane ahead is only {near.Radius} px across: {all}");

            // Their wings are in different phases: the tips stand at different heights over the bodies.
            var heights = seen.Select(c => c.Bird.InverseTransformPoint(RightWingTip(c.Bird)).Y).ToList();
            Assert.True(heights.Max() - heights.Min() > 0.3f, $"wing tips at {string.Join(", ", heights.Select(h => h.ToString("F2")))} m");
            Assert.Equal(0, log.Count(LogLevel.Error));
        }
        finally
        {
            world.Shutdown();
        }
    }

    private void Run(World world, float seconds)
    {
        for (float t = 0f; t < seconds; t += Frame) window.Frame(world, Frame);
    }

    private sealed record Seen(Transform Bird, Vector2 Screen, float Distance, float Radius);

    // The nearest crane 12 to 45 m away within 40 degrees of the rider's heading.
    private static Transform? NearestAhead(MainScene scene)
    {
        var eye = scene.Camera.Transform.Position;
        var heading = scene.Rider.Transform.Forward;
        Transform? best = null;
        float bestDistance = 45f;
        var birds = scene.Birds!;
        for (int i = 0; i < birds.LoadedBirdCount; i++)
        {
            var bird = birds.birds![i]!;
            var to = bird.Position - eye;
            float d = to.Length();
            if (d < 12f || d > bestDistance || Vec.Angle(heading, to) > 40f) continue;
            best = bird;
            bestDistance = d;
        }
        return best;
    }

    // Cranes within 70 m whose middle is in the picture, clear of its edges and of the health HUD in the top left.
    private static List<Seen> OnScreen(MainScene scene)
    {
        var seen = new List<Seen>();
        var camera = scene.Camera;
        float pixelsPerMetre = WindowFixture.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * Maths.Deg2Rad));
        var birds = scene.Birds!;
        for (int i = 0; i < birds.LoadedBirdCount; i++)
        {
            var bird = birds.birds![i]!;
            var p = camera.WorldToScreenPoint(bird.Position);
            if (p.Z < 1f || p.Z > 70f) continue;
            var screen = new Vector2(p.X, WindowFixture.Height - p.Y);
            if (screen.X < 30 || screen.Y < 30 || screen.X > WindowFixture.Width - 30 || screen.Y > WindowFixture.Height - 30) continue;
            if (screen.X < 460 && screen.Y < 130) continue;
            // Half the wing span, times the crane's scale.
            float radius = 1.4f * MainScene.CraneScale * pixelsPerMetre / p.Z;
            seen.Add(new Seen(bird, screen, p.Z, radius));
        }
        return seen;
    }

    private static Vector3 RightWingTip(Transform bird)
    {
        var hand = bird.Find(CraneModel.ModelName + "/" + CraneModel.RightHandPath)!;
        return hand.TransformPoint(new Vector3(CraneMeshes.OuterWingReach * 0.95f, 0f, -0.07f));
    }

    private static Vector2 Project(MainScene scene, Vector3 world)
    {
        var p = scene.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, WindowFixture.Height - p.Y);
    }

    /// <summary>Pixels within the radius (image rows from the top) that differ between the two pictures, and how many of them are dark or white.</summary>
    private static (int Changed, int Dark, int Bright) Changed(PngImage with, PngImage without, Vector2 at, float radius)
    {
        int changed = 0, dark = 0, bright = 0;
        int r = (int)MathF.Ceiling(radius);
        for (int y = (int)at.Y - r; y <= (int)at.Y + r; y++)
        {
            for (int x = (int)at.X - r; x <= (int)at.X + r; x++)
            {
                if (x < 0 || y < 0 || x >= with.Width || y >= with.Height) continue;
                if ((x - at.X) * (x - at.X) + (y - at.Y) * (y - at.Y) > radius * radius) continue;
                var a = with[x, y];
                var b = without[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 24) continue;
                changed++;
                if (a.R + a.G + a.B < 200) dark++;
                if (Math.Min(a.R, Math.Min(a.G, a.B)) > 150) bright++;
            }
        }
        return (changed, dark, bright);
    }
}
