using System.Diagnostics;
using System.Numerics;
using Feijian.Scenes;
using Tolvy;
using Tolvy.Input;
using Tolvy.Platform;

namespace Feijian.RenderTests;

/// <summary>
/// The main scene in the real window as the headset build runs it: the rider takes off and, flying
/// on, turns the head to follow the dragon; then the dragon must be on screen in its own colours
/// (jade scales, golden belly, red flame mane) along its body.
/// </summary>
[Collection("Window")]
public class DragonRenderTests(WindowFixture window)
{
    // One folder per test process: other runs on this machine write their own.
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "feijian-dragon", Environment.ProcessId.ToString());

    [DisplayFact]
    public void Following_the_dragon_in_flight_shows_it_on_screen_in_its_colours()
    {
        var log = new MemoryLogSink();
        var world = window.CreateWorld(log, seed: 5, RuntimePlatform.Android);
        Directory.CreateDirectory(ShotFolder);
        try
        {
            var clock = Stopwatch.StartNew();
            double last = 0;
            void Frame()
            {
                double now = clock.Elapsed.TotalSeconds;
                float dt = (float)Math.Clamp(now - last, 1e-4, 0.1);
                last = now;
                window.Frame(world, dt);
            }
            var play = new ScenePlayer(world, log, frame: Frame);
            var scene = play.Scene;
            var keyboard = play.Keyboard;
            var dragon = scene.Dragon!;
            var chain = ChainBones(dragon.visual!);
            void Follow(float seconds)
            {
                double until = clock.Elapsed.TotalSeconds + seconds;
                while (clock.Elapsed.TotalSeconds < until)
                {
                    // The middle of the body, where the head has to turn to see it.
                    play.LookAt(chain[6].Position);
                    Frame();
                }
            }

            Follow(1f);
            keyboard[Key.Space].Set(true);
            Frame();
            keyboard[Key.Space].Set(false);
            Assert.True(scene.Flight.flying);
            Follow(3f);

            var path = Path.Combine(ShotFolder, "dragon.png");
            world.Rendering.RequestScreenshot(path);
            Frame();
            var png = PngImage.Load(path);

            int onScreen = 0, coloured = 0;
            var missed = new List<string>();
            foreach (var bone in chain)
            {
                var p = scene.Camera.WorldToScreenPoint(bone.Position);
                if (p.Z < 1f || p.X < 10 || p.Y < 10 || p.X > WindowFixture.Width - 10 || p.Y > WindowFixture.Height - 10) continue;
                onScreen++;
                if (AnyNear(png, (int)p.X, (int)p.Y, 4, IsDragon)) coloured++;
                else missed.Add($"{bone.Name} at ({p.X:0}, {p.Y:0}, {p.Z:0} m)");
            }
            Assert.True(onScreen >= 12, $"only {onScreen} of the dragon's {chain.Count} chain bones on screen");
            Assert.True(coloured * 4 >= onScreen * 3, $"dragon colours at {coloured} of {onScreen} bones; not at {string.Join(", ", missed)}");
            Assert.Equal(0, log.Count(LogLevel.Error));
        }
        finally
        {
            world.Shutdown();
        }
    }

    // Spine and tail bones by their contract names, neck first.
    private static List<Transform> ChainBones(Transform model)
    {
        var bones = new List<Transform>();
        void Walk(Transform t)
        {
            if (t.Name.StartsWith("Spine_") || t.Name.StartsWith("Tail_")) bones.Add(t);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(model);
        Assert.Equal(DragonModel.SpineCount + DragonModel.TailCount, bones.Count);
        return bones;
    }

    // Jade scales (green over red and blue), or the golden belly and the red mane (red well over blue);
    // the warm clouds and the evening sky are neither.
    private static bool IsDragon((byte R, byte G, byte B) c) => c.G > c.R + 12 && c.G >= c.B || c.R > c.B + 90 && c.R > 120;

    private static bool AnyNear(PngImage png, int x, int y, int radius, Func<(byte R, byte G, byte B), bool> test)
    {
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < png.Width && py < png.Height && test(png[px, png.Height - 1 - py])) return true;
            }
        return false;
    }
}
