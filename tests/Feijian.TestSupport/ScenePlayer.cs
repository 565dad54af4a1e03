using System.Numerics;
using Feijian.Scenes;
using Tolvy;
using Tolvy.Input;
using Tolvy.Platform;
using Tolvy.XR;

namespace Feijian.TestSupport;

/// <summary>
/// The main scene played the way the desktop plays it: a keyboard and a mouse feed the XR
/// simulator, which feeds the rig through the scene's input actions. Headless by default, a frame
/// being 1/72 s of game time; a window's test hands in its world and how it steps a frame.
/// </summary>
public sealed class ScenePlayer
{
    public const float Frame = 1f / 72f;

    private readonly Action step;

    public ScenePlayer(int seed = TestWorlds.Seed, RuntimePlatform platform = RuntimePlatform.Desktop, MainSceneOptions? options = null)
        : this(TestWorlds.Create(out var log, platform, seed, rethrow: true), log, options)
    {
    }

    /// <summary>Builds the scene into <paramref name="world"/>; <paramref name="frame"/> steps one frame (1/72 s when none).</summary>
    public ScenePlayer(World world, MemoryLogSink log, MainSceneOptions? options = null, Action? frame = null)
    {
        World = world;
        Log = log;
        step = frame ?? (() => world.Step(Frame));
        Keyboard = world.Input.AddDevice(new Keyboard());
        Mouse = world.Input.AddDevice(new Mouse());
        Simulator = XRSimulator.Install(world);
        Scene = MainScene.Build(world, options);
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public Keyboard Keyboard { get; }
    public Mouse Mouse { get; }
    public XRSimulator Simulator { get; }
    public MainScene Scene { get; }

    public float Now => World.Time.GameTime;

    public void Step() => step();

    /// <summary>Frames until at least <paramref name="seconds"/> of game time have passed, <paramref name="each"/> before every one.</summary>
    public void Run(float seconds, Action? each = null)
    {
        float until = Now + seconds;
        while (Now < until)
        {
            each?.Invoke();
            Step();
        }
    }

    /// <summary>Frames until the condition holds; fails the test after <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float seconds, string what) => Frames.RunUntil(World, condition, seconds, what, step);

    /// <summary>One frame with the key down, then one with it up.</summary>
    public void Tap(Key key)
    {
        Keyboard[key].Set(true);
        Step();
        Keyboard[key].Set(false);
        Step();
    }

    /// <summary>
    /// Turns the simulated head onto a world point for the coming frame, by the mouse movement
    /// with the right button held that the simulator turns into head look.
    /// </summary>
    public void LookAt(Vector3 point)
    {
        var head = Scene.Camera.Transform;
        Mouse.RightButton.Set(true);
        Mouse.Delta.Set(Simulator.MouseDeltaToward(Scene.Rider.Transform.InverseTransformDirection(point - head.Position)));
    }

    /// <summary>The live tengu nearest the head, or null.</summary>
    public FighterEnemyAI? NearestLiveEnemy()
    {
        var enemies = Scene.Game.Enemies;
        var head = Scene.Camera.Transform.Position;
        FighterEnemyAI? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.Alive) continue;
            float d = Vector3.DistanceSquared(e.TargetAimPoint, head);
            if (d < best)
            {
                best = d;
                nearest = e;
            }
        }
        return nearest;
    }

    /// <summary>Lets go of the head look.</summary>
    public void StopLooking()
    {
        Mouse.RightButton.Set(false);
        Mouse.Delta.Set(Vector2.Zero);
    }
}
