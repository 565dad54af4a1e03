using System.Numerics;
using Feijian.Scenes;
using SwordSwarmFX;
using Tolvy;
using Tolvy.Audio;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.Physics;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.UI;
using Tolvy.XR;

namespace Feijian.TestSupport;

/// <summary>
/// The main scene's combat rig in a headless world, driven by a test's own headset and controller
/// devices rather than the keyboard: the rider with its flight controller, camera and hands, a small
/// swarm, the round with its target lock and stand-in enemies, the platform and the HUD. No sky and
/// no creatures.
/// </summary>
public sealed class CombatRig
{
    public const float Frame = 1f / 72f;
    public const int SwordCount = 12;
    public const float ReleaseAt = StandInEnemies.ReleaseAt;
    public static readonly Vector3 RiderStart = MainScene.RiderStart;
    public static readonly Vector3 HeadLocal = new(0f, 1.6f, 0f);
    public static readonly Vector3 LeftHandLocal = new(-0.25f, 1.3f, 0.3f);
    public static readonly Vector3 RightHandLocal = new(0.25f, 1.3f, 0.3f);

    private CombatRig(World world, MemoryLogSink log)
    {
        World = world;
        Log = log;
        Head = world.Input.AddDevice(new XRHeadset("Head"));
        Left = world.Input.AddDevice(new XRController("Left", InputUsages.LeftHand));
        Right = world.Input.AddDevice(new XRController("Right", InputUsages.RightHand));
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public XRHeadset Head { get; }
    public XRController Left { get; }
    public XRController Right { get; }
    public MainScene Scene { get; private set; } = null!;

    /// <summary>The round's default enemy template, a stand-in with an animator.</summary>
    public SceneObject EnemyTemplate { get; private set; } = null!;

    /// <summary>A child of the head camera that the round hides before its first frame.</summary>
    public SceneObject CameraDot { get; private set; } = null!;

    public InputAction LeftStick => Scene.LeftStick;
    public InputAction LeftTrigger => Scene.LeftTrigger;
    public InputAction RightTrigger => Scene.RightTrigger;
    public InputAction Toggle => Scene.ToggleFlight;
    public SceneObject Rider => Scene.Rider;
    public SwordBoardFlightController Flight => Scene.Flight;
    public Transform Board => Scene.Board;
    public Camera Camera => Scene.Camera;
    public TrackedPoseSource HeadPose => Scene.HeadPose;
    public TrackedPoseSource LeftPose => Scene.LeftPose;
    public TrackedPoseSource RightPose => Scene.RightPose;
    public RayInteractor LeftRay => Scene.LeftRay;
    public RayInteractor RightRay => Scene.RightRay;
    public Transform LeftPalm => Scene.LeftPalm;
    public Transform RightPalm => Scene.RightPalm;
    public SwordSwarmController Swarm => Scene.Swarm;
    public SwordCombatGame Game => Scene.Game;
    public EnemyTargetLock Lock => Scene.Lock;
    public MeshRenderer Platform => Scene.Platform;
    public SceneObject OrbTemplate => Scene.OrbTemplate;
    public SceneObject MarkerTemplate => Scene.MarkerTemplate;
    public Text HealthText => Scene.HealthText;
    public Image HealthFill => Scene.HealthFill;
    public SceneObject Instructions => Scene.Instructions;
    public SceneObject Failure => Scene.Failure;
    public AudioClip Whoosh => Scene.Game.swordWhoosh!;
    public AudioClip Boom => Scene.Game.explosion!;

    /// <summary>
    /// Builds the rig inside one load, so <paramref name="configure"/> can change any setting or
    /// reference before anything is enabled. Every pose starts tracked.
    /// </summary>
    public static CombatRig Create(Action<CombatRig>? configure = null, int seed = TestWorlds.Seed, RuntimePlatform platform = RuntimePlatform.Desktop,
        int swordCount = SwordCount)
    {
        var world = TestWorlds.Create(out var log, platform, seed, rethrow: true);
        var rig = new CombatRig(world, log);
        using (world.BeginLoad())
        {
            rig.EnemyTemplate = rig.EnemyTemplateNamed(MainScene.TenguName);
            rig.Scene = MainScene.Build(world, new MainSceneOptions { SwordCount = swordCount, Sky = false, Creatures = false, Enemies = new[] { rig.EnemyTemplate } });
            rig.CameraDot = world.CreateObject("Camera Dot", rig.Camera.Transform);
            rig.Game.cameraDot = rig.CameraDot;
            configure?.Invoke(rig);
        }
        rig.TrackAll();
        return rig;
    }

    /// <inheritdoc cref="StandInEnemies.Template"/>
    public SceneObject EnemyTemplateNamed(string name, bool withAnimator = true) => StandInEnemies.Template(World, name, withAnimator);

    // ---- driving ----

    public float Now => World.Time.GameTime;

    public void Step(float dt = Frame) => World.Step(dt);

    public void Steps(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float dt = Frame) => Frames.Run(World, seconds, dt);

    /// <summary>Steps until the condition holds; fails the test after <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float seconds, string what) => Frames.RunUntil(World, condition, seconds, what, Frame);

    public void TrackAll(int state = 3)
    {
        Track(Head, state, HeadLocal);
        Track(Left, state, LeftHandLocal);
        Track(Right, state, RightHandLocal);
    }

    public static void Track(XRDevice device, int state, Vector3 localPosition, Quaternion? rotation = null)
    {
        device.TrackingState.Set(state);
        device.DevicePosition.Set(localPosition);
        device.DeviceRotation.Set(rotation ?? Quaternion.Identity);
    }

    /// <summary>One frame with the toggle button down, then one with it up.</summary>
    public void PressToggle()
    {
        Right.PrimaryButton.Set(true);
        Step();
        Right.PrimaryButton.Set(false);
        Step();
    }

    /// <summary>Turns a controller (its pose is local to the rig) so its ray points at a world point from where it stands.</summary>
    public void Aim(XRController controller, Vector3 worldPoint)
    {
        var pose = controller == Left ? LeftPose : RightPose;
        Vector3 direction = worldPoint - pose.Transform.Position;
        Quaternion world = Rotation.LookRotation(direction, Vec.Up);
        controller.DeviceRotation.Set(Quaternion.Inverse(Rider.Transform.Rotation) * world);
    }

    /// <summary>Pool entries alive now.</summary>
    public List<FighterEnemyAI> LiveEnemies()
    {
        var list = new List<FighterEnemyAI>();
        foreach (var e in Game.Enemies)
            if (e.Alive) list.Add(e);
        return list;
    }

    /// <summary>The round in combat at once: no start delay, flight switched on by the toggle.</summary>
    public void StartCombat()
    {
        Game.enemyStartDelay = 0f;
        Step();
        PressToggle();
    }

    /// <summary>A wall of a box collider, for the obstacle tests.</summary>
    public BoxCollider Wall(string name, Vector3 position, Vector3 size)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
