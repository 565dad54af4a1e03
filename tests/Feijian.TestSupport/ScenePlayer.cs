using System.Numerics;
using Feijian.Scenes;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.XR;

namespace Feijian.TestSupport;

/// <summary>
/// The main scene in a headless world, played the way the desktop plays it: a keyboard and a
/// mouse feed the XR simulator, which feeds the rig through the scene's input actions.
/// </summary>
public sealed class ScenePlayer
{
    public const float Frame = 1f / 72f;

    public ScenePlayer(int seed = 1234, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        Log = new MemoryLogSink();
        var options = new WorldOptions { RandomSeed = seed, Platform = platform, RethrowExceptions = true, PersistentDataPath = Path.Combine(Path.GetTempPath(), "feijian-scene-tests", Guid.NewGuid().ToString("N")) };
        options.LogSinks.Add(Log);
        World = new World(options);
        Keyboard = World.Input.AddDevice(new Keyboard());
        Mouse = World.Input.AddDevice(new Mouse());
        Simulator = XRSimulator.Install(World);
        Scene = MainScene.Build(World);
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public Keyboard Keyboard { get; }
    public Mouse Mouse { get; }
    public XRSimulator Simulator { get; }
    public MainScene Scene { get; }

    public float Now => World.Time.GameTime;

    public void Step() => World.Step(Frame);

    public void Run(float seconds)
    {
        float until = Now + seconds;
        while (Now < until) Step();
    }

    public void RunUntil(Func<bool> condition, float seconds, string what)
    {
        float until = Now + seconds;
        while (!condition())
        {
            if (Now >= until) throw new Xunit.Sdk.XunitException($"Timed out after {seconds} s waiting for {what}.");
            Step();
        }
    }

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

    /// <summary>Lets go of the head look.</summary>
    public void StopLooking()
    {
        Mouse.RightButton.Set(false);
        Mouse.Delta.Set(Vector2.Zero);
    }
}
