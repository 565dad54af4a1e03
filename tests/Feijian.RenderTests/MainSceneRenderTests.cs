using System.Diagnostics;
using System.Numerics;
using Feijian.Scenes;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Xunit.Abstractions;

namespace Feijian.RenderTests;

/// <summary>
/// The main scene in the real window at 1280×720 as the headset build runs it (android, quality
/// step 0): 20 s of scripted keyboard and mouse input through the XR simulator, with screenshots at
/// the start, in combat with a tengu locked, and just after the kill; no frame after the first
/// makes garbage, idle or in combat.
/// </summary>
[Collection("Window")]
public class MainSceneRenderTests(WindowFixture window, ITestOutputHelper output)
{
    private const float PlaySeconds = 20f;
    private static readonly Color HealthyBar = new(0.24f, 0.92f, 0.65f);
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "feijian-main-scene", Environment.ProcessId.ToString());

    [DisplayFact]
    public void Twenty_seconds_of_play_show_clouds_swords_a_locked_tengu_and_the_HUD_and_make_no_garbage()
    {
        var log = new MemoryLogSink();
        var options = window.Host.CreateWorldOptions();
        options.RethrowExceptions = true;
        options.RandomSeed = 3;
        options.Platform = RuntimePlatform.Android;
        options.LogSinks.Add(log);
        var world = new World(options);
        window.Host.Device.Log = world.Log;
        Directory.CreateDirectory(ShotFolder);
        try
        {
            var frames = new RealTimeFrames(window, world);
            var play = new ScenePlayer(world, log, frame: () => frames.Frame());
            var scene = play.Scene;
            var keyboard = play.Keyboard;
            // The first tengu comes 4 s after take-off instead of 10, so a kill fits the 20 s.
            scene.Game.enemyStartDelay = 4f;
            // Held at step 0: on a loaded machine the quality would step down near the end, and a
            // step makes its render targets anew at the new scale.
            scene.Quality!.adaptToFrameBudget = false;

            play.Run(1.5f);
            var start = frames.Shoot(play, Path.Combine(ShotFolder, "start.png"));
            CheckHud(start, scene);
            CheckSwords(start, frames.SwordsOnScreen, "start", 12);
            Assert.True(CloudTopsBelowTheHorizon(start, out string cloudsSeen), "no cloud tops below the horizon at the start: " + cloudsSeen);
            output.WriteLine("start with clouds: " + cloudsSeen);
            // The same view without the cloud pass: the sky below the horizon must not pass for cloud.
            scene.Clouds!.renderClouds = false;
            var clear = frames.Shoot(play, Path.Combine(ShotFolder, "start-without-clouds.png"));
            scene.Clouds.renderClouds = true;
            Assert.False(CloudTopsBelowTheHorizon(clear, out string clearSeen), "the cloud check passes without clouds: " + clearSeen);
            output.WriteLine("start without clouds: " + clearSeen);

            play.Tap(Key.Space);
            Assert.True(scene.Flight.flying);
            play.RunUntil(() => scene.Game.ActiveEnemies > 0, 8f, "the first tengu");
            var target = FirstLive(scene.Game);
            play.RunUntil(() =>
            {
                play.LookAt(target.TargetAimPoint);
                return scene.Lock.LockedTarget == target;
            }, 4f, "the lock");
            play.Run(0.3f, () => play.LookAt(target.TargetAimPoint));
            var combat = frames.Shoot(play, Path.Combine(ShotFolder, "combat.png"));
            CheckHud(combat, scene);
            // In flight the flock trails the rider: fewer swords ahead.
            CheckSwords(combat, frames.SwordsOnScreen, "combat", 3);
            CheckEnemyAndMarker(combat, ScreenPoint(scene, target.TargetAimPoint));

            keyboard[Key.E].Set(true);
            play.RunUntil(() =>
            {
                play.LookAt(target.TargetAimPoint);
                return scene.Flight.AcceptedTriggerVolleys > 0;
            }, 1f, "the volley");
            keyboard[Key.E].Set(false);
            play.RunUntil(() =>
            {
                play.LookAt(target.TargetAimPoint);
                return !target.Alive;
            }, 5f, "the kill");
            play.StopLooking();
            play.Run(0.15f);
            var kill = frames.Shoot(play, Path.Combine(ShotFolder, "after-kill.png"));
            CheckHud(kill, scene);
            CheckSwords(kill, frames.SwordsOnScreen, "after the kill", 3);
            Assert.Equal(1, scene.Game.EnemiesDestroyed);

            // Steer about for the rest of the 20 s: A turns, S climbs.
            keyboard[Key.A].Set(true);
            keyboard[Key.S].Set(true);
            play.Run(PlaySeconds - frames.Elapsed);
            keyboard[Key.A].Set(false);
            keyboard[Key.S].Set(false);

            // Every frame after the first, launch, impact and kill included; the three screenshot
            // frames aside (encoding a PNG is what they are for).
            output.WriteLine($"garbage after start-up: {frames.Garbage} B over {frames.Counted} frames");
            Assert.True(frames.Garbage == 0, $"{frames.Garbage} B of garbage after start-up, the first {frames.FirstGarbage} B in frame {frames.FirstGarbageFrame}");

            float withClouds = frames.MedianFps;
            float slowest = frames.PercentileFps(0.9);
            output.WriteLine($"android 1280x720 with clouds: median {withClouds:F1} fps, 90% of frames above {slowest:F1} fps over {frames.Measured} frames");

            // For the record only: the same view without the cloud pass.
            scene.Clouds!.renderClouds = false;
            frames.ResetTimes();
            play.Run(3f);
            output.WriteLine($"android 1280x720 without clouds: median {frames.MedianFps:F1} fps over {frames.Measured} frames");
            Assert.Equal(0, log.Count(LogLevel.Error));
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>Window pixel of a world point (bottom-left origin).</summary>
    private static Vector2 ScreenPoint(MainScene scene, Vector3 point)
    {
        var p = scene.Camera.WorldToScreenPoint(point);
        return new Vector2(p.X, p.Y);
    }

    private static FighterEnemyAI FirstLive(SwordCombatGame game)
    {
        foreach (var e in game.Enemies)
            if (e.Alive) return e;
        throw new Xunit.Sdk.XunitException("no live tengu");
    }

    // The bar's left part, a few pixels inside its edge: exactly the round's healthy colour (drawn last, opaque).
    private static void CheckHud(PngImage png, MainScene scene)
    {
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (png.Width, png.Height));
        var bar = HudOnScreen.Of(scene.HudCamera, scene.HealthFill);
        ColorAssert.Near(HealthyBar, png[(int)bar.Min.X + 12, png.Height - 1 - (int)bar.Centre.Y], 3, "health bar");
        Assert.True(scene.HealthFill.FillAmount > 0.5f);
    }

    // Sword steel and aura read pale blue over the warm clouds and the evening sky: look for it at
    // the middle of the blades of the swords in view.
    private static void CheckSwords(PngImage png, IReadOnlyList<(Vector2 From, Vector2 To)> blades, string when, int inView)
    {
        int seen = 0;
        foreach (var (from, to) in blades)
        {
            for (int k = 0; k <= 8; k++)
            {
                if (!AnyPixel(png, Vector2.Lerp(from, to, k / 8f), 2, c => c.B > c.R + 35 && c.B > 140)) continue;
                seen++;
                break;
            }
        }
        Assert.True(blades.Count >= inView, $"{when}: only {blades.Count} swords in view");
        Assert.True(seen >= blades.Count / 3, $"{when}: sword colours at {seen} of {blades.Count} blades in view");
    }

    // Below the horizon at the start: warm cloud tops, lit and shaded, across the view. The sky
    // there is one smooth colour along each row, cloud tops are not; a sword, its trail or a hand
    // ray may cross a few samples, so the middle half of each row's brightness is what counts.
    private static bool CloudTopsBelowTheHorizon(PngImage png, out string seen)
    {
        int warm = 0, samples = 0, textured = 0;
        var rows = new List<string>();
        foreach (float v in new[] { 0.58f, 0.64f, 0.70f })
        {
            int y = (int)(png.Height * v);
            var brightness = new List<int>();
            for (int i = 0; i <= 16; i++)
            {
                var c = png[(int)(png.Width * (0.1f + 0.05f * i)), y];
                samples++;
                if (c.R >= c.B) warm++;
                brightness.Add(c.R + c.G + c.B);
            }
            brightness.Sort();
            int spread = brightness[12] - brightness[4];
            if (spread >= CloudSpread) textured++;
            rows.Add($"row {v:F2}: brightness {brightness[0]}..{brightness[^1]}, middle half spread {spread}");
        }
        seen = $"{warm} of {samples} samples warm; " + string.Join("; ", rows);
        return warm * 3 >= samples * 2 && textured >= 2;
    }

    // Levels of R+G+B between a row's quartiles that tell lit and shaded cloud from the smooth sky.
    private const int CloudSpread = 50;

    // The tengu's dark robe at its aim point and the red-orange lock ring round it.
    private static void CheckEnemyAndMarker(PngImage png, Vector2 enemy)
    {
        Assert.True(AnyPixel(png, enemy, 6, c => c.R + c.G + c.B < 300), $"no tengu at {enemy}");
        Assert.True(AnyPixel(png, enemy, 70, c => c.R > 200 && c.G < 150 && c.B < 110), $"no lock marker round {enemy}");
    }

    private static bool AnyPixel(PngImage png, Vector2 at, int radius, Func<(byte R, byte G, byte B), bool> test)
    {
        int cx = (int)at.X, cy = (int)at.Y;
        for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
                if (x >= 0 && y >= 0 && x < png.Width && y < png.Height && test(png[x, png.Height - 1 - y])) return true;
        return false;
    }

    /// <summary>
    /// Frames in real time, as the host runs them, with the frame times kept for the fps figures and
    /// the garbage of each frame after the first counted.
    /// </summary>
    private sealed class RealTimeFrames(WindowFixture window, World world)
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly List<double> frameMs = new();
        private double last;
        private long counted;
        private int frameCount;

        public long Garbage { get; private set; }

        public int Counted { get; private set; }

        public int FirstGarbageFrame { get; private set; }

        public long FirstGarbage { get; private set; }

        public float Elapsed => (float)clock.Elapsed.TotalSeconds;

        public int Measured => frameMs.Count;

        public float MedianFps => 1000f / (float)Percentile(0.5);

        public float PercentileFps(double share) => 1000f / (float)Percentile(share);

        public void ResetTimes() => frameMs.Clear();

        public void Frame(bool measure = true)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - last, 1e-4, 0.1);
            last = now;
            frameCount++;
            bool countGarbage = measure && frameCount > 1;
            long before = countGarbage ? ThreadAllocations.Restart(counted) : 0;
            var begun = Stopwatch.GetTimestamp();
            window.Frame(world, dt);
            if (countGarbage)
            {
                counted = GC.GetAllocatedBytesForCurrentThread();
                long bytes = counted - before;
                Counted++;
                Garbage += bytes;
                if (bytes != 0 && FirstGarbageFrame == 0) (FirstGarbageFrame, FirstGarbage) = (frameCount, bytes);
            }
            // The first second holds the start-up's one-off work.
            if (measure && now > 1.0) frameMs.Add(Stopwatch.GetElapsedTime(begun).TotalMilliseconds);
        }

        /// <summary>
        /// Pixels a sword's length either side of each sword in front of the camera, inside the
        /// window and clear of the HUD: the blade lies between them.
        /// </summary>
        public IReadOnlyList<(Vector2 From, Vector2 To)> SwordsOnScreen { get; private set; } = Array.Empty<(Vector2, Vector2)>();

        /// <summary>Renders one more frame and saves it; the sword positions are those of that frame.</summary>
        public PngImage Shoot(ScenePlayer player, string path)
        {
            player.StopLooking();
            var scene = player.Scene;
            world.Rendering.RequestScreenshot(path);
            Frame(measure: false);
            var blades = new List<(Vector2, Vector2)>();
            var pool = scene.Swarm.poolRoot!;
            float reach = SwordMesh.Length * scene.Swarm.swordScale;
            for (int i = 0; i < pool.ChildCount; i++)
            {
                var sword = pool.GetChild(i);
                if (!sword.SceneObject.ActiveInHierarchy) continue;
                var a = scene.Camera.WorldToScreenPoint(sword.Position - sword.Forward * reach);
                var b = scene.Camera.WorldToScreenPoint(sword.Position + sword.Forward * reach);
                if (!OnScreen(a) || !OnScreen(b)) continue;
                blades.Add((new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
            }
            SwordsOnScreen = blades;
            return PngImage.Load(path);
        }

        private static bool OnScreen(Vector3 p) =>
            p.Z > 0.5f && p.X >= 10 && p.Y >= 10 && p.X <= WindowFixture.Width - 10 && p.Y <= WindowFixture.Height * 0.75f;

        private double Percentile(double share)
        {
            if (frameMs.Count == 0) return double.PositiveInfinity;
            var sorted = new List<double>(frameMs);
            sorted.Sort();
            return sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];
        }
    }
}
