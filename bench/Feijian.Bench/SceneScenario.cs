using System.Numerics;
using Feijian.Scenes;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.XR;

namespace Feijian.Bench;

/// <summary>
/// The whole main scene stepped headless at 1/72 s: every component together (80-sword swarm,
/// round, tengu, orbs, lock, flight, quality controller, clouds and HUD set-up), played through the
/// keyboard and mouse the XR simulator reads. Space takes off, the head looks at the newest live
/// tengu, and E and Q take turns firing every 1.6 s; a failed round restarts and flight is switched
/// on again.
/// </summary>
public sealed class SceneScenario : IScenario
{
    private const float FrameTime = 1f / 72f;
    private const int FireEvery = 115;
    private const int HoldFrames = 14;

    private World world = null!;
    private MainScene scene = null!;
    private Keyboard keyboard = null!;
    private Mouse mouse = null!;
    private XRSimulator simulator = null!;
    private int frame;

    public string Name => "scene";

    public int Frames => 3_600;

    public void Setup()
    {
        world = new World(new WorldOptions { RandomSeed = 5, Platform = RuntimePlatform.Desktop });
        keyboard = world.Input.AddDevice(new Keyboard());
        mouse = world.Input.AddDevice(new Mouse());
        simulator = XRSimulator.Install(world);
        scene = MainScene.Build(world);
        scene.Game.enemyStartDelay = 2f;
        world.Step(FrameTime);
    }

    public void Frame()
    {
        frame++;
        var game = scene.Game;
        // Flight on whenever the round waits for it: one frame down, one up.
        bool waiting = game.State == SwordCombatGame.RoundState.AwaitingFlight;
        keyboard[Key.Space].Set(waiting && (frame & 1) == 0);

        var target = NewestLiveEnemy(game);
        if (target is not null) LookAt(target.TargetAimPoint);
        else mouse.RightButton.Set(false);

        int phase = frame % FireEvery;
        bool right = (frame / FireEvery & 1) == 0;
        keyboard[Key.E].Set(right && phase < HoldFrames);
        keyboard[Key.Q].Set(!right && phase < HoldFrames);
        world.Step(FrameTime);
    }

    private static FighterEnemyAI? NewestLiveEnemy(SwordCombatGame game)
    {
        var enemies = game.Enemies;
        for (int i = enemies.Count - 1; i >= 0; i--)
            if (enemies[i].Alive) return enemies[i];
        return null;
    }

    private void LookAt(Vector3 point)
    {
        var head = scene.Camera.Transform;
        var local = scene.Rider.Transform.InverseTransformDirection(point - head.Position);
        float length = local.Length();
        if (length < 0.01f) return;
        float yaw = MathF.Atan2(local.X, local.Z) * Maths.Rad2Deg;
        float pitch = -MathF.Asin(Maths.Clamp(local.Y / length, -1f, 1f)) * Maths.Rad2Deg;
        float dyaw = Maths.Repeat(yaw - simulator.Yaw + 180f, 360f) - 180f;
        mouse.RightButton.Set(true);
        mouse.Delta.Set(new Vector2(dyaw, simulator.Pitch - pitch) / XRSimulator.LookDegreesPerPixel);
    }
}
