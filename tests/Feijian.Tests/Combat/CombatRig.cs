/*
 * Builds a complete combat scene in code and gives tests the means to drive it frame by frame.
 * Create makes the world, devices and input actions, builds the rider, templates, swarm and round
 * inside one load, lets the caller adjust them, and then sets tracked poses on the devices. The
 * builders pass results to each other through the public fields, so their order matters: the swarm
 * needs the rider and camera, and the round needs those, the swarm and the templates. Afterwards
 * game time advances only when a test steps the world, directly or through helpers such as Step,
 * Run and RunUntil.
 */
using System.Numerics;
using SwordSwarmFX;
using Tolvy;
using Tolvy.Animation;
using Tolvy.Audio;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.Physics;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.UI;
using Tolvy.XR;

namespace Feijian.Tests.Combat;

/// <summary>
/// A headless world with the whole combat rig: simulated headset and controllers behind input
/// actions, the rider with its flight controller, camera and hands, a small sword swarm, the round
/// with its target lock, enemy and orb templates built in code, the platform and the HUD.
/// </summary>
internal sealed class CombatRig
{
    /// <summary>
    /// One frame at 72 Hz, about 13.9 ms. Tests also use it as a tolerance, because a timed change
    /// shows up on the first frame at or after its due time.
    /// </summary>
    public const float Frame = 1f / 72f;
    /// <summary>
    /// Seconds into the attack clip at which the palm event fires. The clip and the tests' expected
    /// shot time both read it, so they move together.
    /// </summary>
    public const float ReleaseAt = 0.5f;
    public static readonly Vector3 RiderStart = new(0f, 50f, 0f);
    /// <summary>
    /// Relative to the rig: with the rider unturned at its start, a tracked head stands at (0,
    /// 51.6, 0).
    /// </summary>
    public static readonly Vector3 HeadLocal = new(0f, 1.6f, 0f);
    public static readonly Vector3 LeftHandLocal = new(-0.25f, 1.3f, 0.3f);
    public static readonly Vector3 RightHandLocal = new(0.25f, 1.3f, 0.3f);

    /// <summary>
    /// These fields are null until Build fills them. The configure callback runs after the
    /// builders, so it finds them set.
    /// </summary>
    public World World = null!;
    public MemoryLogSink Log = null!;
    public XRHeadset Head = null!;
    public XRController Left = null!;
    public XRController Right = null!;
    public InputAction LeftStick = null!, LeftTrigger = null!, RightTrigger = null!, Toggle = null!;

    public SceneObject Rider = null!;
    public SwordBoardFlightController Flight = null!;
    public Transform Board = null!;
    public Camera Camera = null!;
    public TrackedPoseSource HeadPose = null!, LeftPose = null!, RightPose = null!;
    public RayInteractor LeftRay = null!, RightRay = null!;
    public Transform LeftPalm = null!, RightPalm = null!;

    public SwordSwarmController Swarm = null!;
    public SwordCombatGame Game = null!;
    public EnemyTargetLock Lock = null!;
    public MeshRenderer Platform = null!;
    public SceneObject EnemyTemplate = null!, OrbTemplate = null!, MarkerTemplate = null!, CameraDot = null!;
    public Text HealthText = null!;
    public Image HealthFill = null!;
    public SceneObject Instructions = null!, Failure = null!;
    public AudioClip Whoosh = null!, Boom = null!;

    /// <summary>
    /// Builds the rig inside one load, so <paramref name="configure"/> can change any setting or
    /// reference before anything is enabled. Every pose starts tracked.
    /// </summary>
    public static CombatRig Create(Action<CombatRig>? configure = null, int seed = 1234, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        // No frame is stepped here, so the test decides when the first one runs, and by then the
        // devices already hold their poses.
        var rig = new CombatRig();
        rig.Build(seed, platform, configure);
        rig.TrackAll();
        return rig;
    }

    private void Build(int seed, RuntimePlatform platform, Action<CombatRig>? configure)
    {
        Log = new MemoryLogSink();
        var options = new WorldOptions { RandomSeed = seed, Platform = platform, RethrowExceptions = true, PersistentDataPath = Path.Combine(Path.GetTempPath(), "feijian-tests") };
        // The sink joins the options before the world is made, so that messages from the world's
        // own start can reach it.
        options.LogSinks.Add(Log);
        World = new World(options);

        // Devices and the four control actions come before the load because BuildRider wraps those
        // actions in references for the flight controller.
        Head = World.Input.AddDevice(new XRHeadset("Head"));
        Left = World.Input.AddDevice(new XRController("Left", InputUsages.LeftHand));
        Right = World.Input.AddDevice(new XRController("Right", InputUsages.RightHand));
        LeftStick = Action("Left stick", "<XRController>{LeftHand}/thumbstick");
        LeftTrigger = Action("Left trigger", "<XRController>{LeftHand}/trigger");
        RightTrigger = Action("Right trigger", "<XRController>{RightHand}/trigger");
        Toggle = Action("Toggle flight", "<XRController>{RightHand}/primaryButton", InputActionType.Button);
        Whoosh = Clip("Whoosh", 0.4f);
        Boom = Clip("Explosion", 1.0f);

        using (World.BeginLoad())
        {
            BuildRider();
            BuildTemplates();
            BuildSwarm();
            BuildRound();
            // This stays last in the load: callers replace values the builders have just assigned,
            // such as Game.fighterPrefabs, and a builder running later would overwrite their
            // choice.
            configure?.Invoke(this);
        }
    }

    private InputAction Action(string name, string path, InputActionType type = InputActionType.Value) => World.Input.CreateAction(name, type, path);

    /// <summary>
    /// The sample array is left at zero, so the clip is silent and only its length matters: 0.4 s
    /// at 8000 samples per second gives 3200 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(8000 * seconds)], 1, 8000);

    private void BuildRider()
    {
        Rider = World.CreateObject("XR Rig");
        Rider.Transform.Position = RiderStart;
        Board = World.CreateObject("Sword Board", Rider.Transform).Transform;
        Board.LocalPosition = new Vector3(0f, 0f, 0.2f);

        var head = World.CreateObject("Main Camera", Rider.Transform);
        Camera = head.AddComponent<Camera>();
        HeadPose = PoseSource(head, "<XRHeadset>");

        (LeftPose, LeftRay, LeftPalm) = Hand("Left", "<XRController>{LeftHand}");
        (RightPose, RightRay, RightPalm) = Hand("Right", "<XRController>{RightHand}");

        // Wired after the head and hands because it takes their pose sources, palms and rays. Its
        // swordSwarm reference is still empty here and is filled by BuildSwarm.
        Flight = Rider.AddComponent<SwordBoardFlightController>();
        Flight.swordBoard = Board;
        Flight.headPose = HeadPose;
        Flight.leftControllerPose = LeftPose;
        Flight.rightControllerPose = RightPose;
        Flight.leftHandEmitter = LeftPalm;
        Flight.rightHandEmitter = RightPalm;
        Flight.leftRayInteractor = LeftRay;
        Flight.rightRayInteractor = RightRay;
        Flight.leftStick = new InputActionReference(LeftStick);
        Flight.leftTrigger = new InputActionReference(LeftTrigger);
        Flight.rightTrigger = new InputActionReference(RightTrigger);
        Flight.toggleFlight = new InputActionReference(Toggle);
    }

    /// <summary>
    /// The ray sits on the controller itself, while the palm is a child with its own offset and so
    /// moves and turns with the controller. The caller unpacks the tuple by position, so its order
    /// must match the assignments in BuildRider.
    /// </summary>
    private (TrackedPoseSource, RayInteractor, Transform) Hand(string side, string device)
    {
        var controller = World.CreateObject(side + " Controller", Rider.Transform);
        var pose = PoseSource(controller, device);
        var ray = controller.AddComponent<RayInteractor>();
        var palm = World.CreateObject(side + " Palm", controller.Transform).Transform;
        palm.LocalPosition = new Vector3(0f, -0.05f, 0.08f);
        return (pose, ray, palm);
    }

    private TrackedPoseSource PoseSource(SceneObject obj, string device)
    {
        // Each source gets three actions of its own, named after the object. The left hand, for
        // example, binds "Left Controller position" to "<XRController>{LeftHand}/devicePosition".
        var source = obj.AddComponent<TrackedPoseSource>();
        source.positionAction = new InputActionReference(Action(obj.Name + " position", device + "/devicePosition"));
        source.rotationAction = new InputActionReference(Action(obj.Name + " rotation", device + "/deviceRotation"));
        source.trackingStateAction = new InputActionReference(Action(obj.Name + " tracking", device + "/trackingState"));
        return source;
    }

    private void BuildTemplates()
    {
        EnemyTemplate = EnemyTemplateNamed("Tengu");

        OrbTemplate = World.CreateTemplate("Electric Orb");
        OrbTemplate.AddComponent<ElectricOrbVFX>();

        MarkerTemplate = World.CreateTemplate("Lock Marker");
        MarkerTemplate.AddComponent<EnemyLockMarker>();
    }

    /// <summary>An enemy template: record and body on the root, an animated model with the palm-release event, palm and charge.</summary>
    public SceneObject EnemyTemplateNamed(string name, bool withAnimator = true)
    {
        // Without the animator there is no clip event and no component to pass it on, so a palm
        // release happens only when a test calls ReleaseRightPalm. The muzzle and charge are set
        // either way, which keeps such an enemy able to shoot.
        var root = World.CreateTemplate(name);
        var enemy = root.AddComponent<FighterEnemyAI>();
        var body = root.AddComponent<SphereCollider>();
        body.Radius = 1.2f;
        body.Center = new Vector3(0f, 1.3f, 0f);

        var model = World.CreateObject("Model", root.Transform);
        if (withAnimator)
        {
            var animator = model.AddComponent<Animator>();
            animator.Controller = TenguController();
            model.AddComponent<TenguAnimationEvents>();
            enemy.animator = animator;
        }
        var palm = World.CreateObject("Right Palm", model.Transform);
        palm.Transform.LocalPosition = new Vector3(0.6f, 1.4f, 0.5f);
        var charge = World.CreateObject("Palm Charge", palm.Transform);
        enemy.muzzle = palm.Transform;
        enemy.palmCharge = charge;
        return root;
    }

    /// <summary>
    /// The attack clip does not loop and carries a single event at ReleaseAt, so one play of its 4
    /// s gives at most one palm release.
    /// </summary>
    public static AnimatorController TenguController()
    {
        var controller = new AnimatorController("Tengu");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Flight", new AnimationClip("Flight", 1f));
        var attack = new AnimationClip("Attack", 4f, looping: false);
        attack.AddEvent(ReleaseAt, "ReleaseRightPalm");
        layer.AddState("Attack", attack);
        return controller;
    }

    private void BuildSwarm()
    {
        var swarmObject = World.CreateObject("Sword Swarm");
        var pool = World.CreateObject("Sword pool", swarmObject.Transform).Transform;
        var source = World.CreateObject("Sword source");
        source.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCubeMesh();
        Swarm = swarmObject.AddComponent<SwordSwarmController>();
        Swarm.poolRoot = pool;
        Swarm.swordSource = source;
        SwordMaterials.AssignTo(Swarm);
        Swarm.swordCount = 12;
        Swarm.centerPoint = Rider.Transform;
        Swarm.ignoreCollisionRoot = Rider.Transform;
        Swarm.aimCamera = Camera;
        // Completes the flight controller, which was built before the swarm existed.
        Flight.swordSwarm = Swarm;
    }

    private void BuildRound()
    {
        // Centred straight below the rider's start, 20 m down.
        var platform = World.CreateObject("Stone Platform");
        platform.Transform.Position = new Vector3(0f, 30f, 0f);
        platform.Transform.LocalScale = new Vector3(20f, 2f, 30f);
        platform.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCubeMesh();
        Platform = platform.AddComponent<MeshRenderer>();

        var hud = World.CreateObject("HUD");
        HealthText = World.CreateObject("Health Text", hud.Transform).AddComponent<Text>();
        HealthFill = World.CreateObject("Health Bar", hud.Transform).AddComponent<Image>();
        Instructions = World.CreateObject("Instructions", hud.Transform);
        Failure = World.CreateObject("Failure", hud.Transform);
        CameraDot = World.CreateObject("Camera Dot", Camera.Transform);

        var combat = World.CreateObject("Sword Combat");
        Game = combat.AddComponent<SwordCombatGame>();
        Game.flight = Flight;
        Game.swordSwarm = Swarm;
        Game.playerCamera = Camera;
        Game.stonePlatform = Platform;
        Game.fighterPrefabs = new[] { EnemyTemplate };
        Game.sphereBulletPrefab = OrbTemplate;
        Game.cameraDot = CameraDot;
        Game.healthText = HealthText;
        Game.healthFill = HealthFill;
        Game.instructions = Instructions;
        Game.failure = Failure;
        Game.swordWhoosh = Whoosh;
        Game.explosion = Boom;

        Lock = combat.AddComponent<EnemyTargetLock>();
        Lock.markerPrefab = MarkerTemplate;
        // Set here rather than in BuildSwarm because the lock is created only now.
        Swarm.targetLock = Lock;
    }

    // ---- driving ----

    public float Now => World.Time.GameTime;

    public void Step(float dt = Frame) => World.Step(dt);

    public void Steps(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float dt = Frame)
    {
        // The end time is fixed once and whole frames run up to it, so the wait overshoots by less
        // than a frame: 0.4 s at 72 Hz is 28.8 frames and takes 29. Zero or negative seconds step
        // nothing; dt must be above zero or the loop cannot end.
        float until = Now + seconds;
        while (Now < until) World.Step(dt);
    }

    /// <summary>Steps until the condition holds; fails the test after <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float seconds, string what)
    {
        float until = Now + seconds;
        // The condition is checked before the first step and before the time limit. One that
        // already holds costs no frame, and one that comes true on the last frame still passes.
        while (!condition())
        {
            if (Now >= until) throw new Xunit.Sdk.XunitException($"Timed out after {seconds} s waiting for {what}.");
            World.Step(Frame);
        }
    }

    /// <summary>
    /// Restores the default local poses along with the tracking state, so calling it again also
    /// undoes an earlier Aim.
    /// </summary>
    public void TrackAll(int state = 3)
    {
        Track(Head, state, HeadLocal);
        Track(Left, state, LeftHandLocal);
        Track(Right, state, RightHandLocal);
    }

    /// <summary>
    /// Leaving out the rotation sets identity; it does not keep the device's current rotation.
    /// </summary>
    public static void Track(XRDevice device, int state, Vector3 localPosition, Quaternion? rotation = null)
    {
        device.TrackingState.Set(state);
        device.DevicePosition.Set(localPosition);
        device.DeviceRotation.Set(rotation ?? Quaternion.Identity);
    }

    /// <summary>One frame with the toggle button down, then one with it up.</summary>
    public void PressToggle()
    {
        // Press and release each get a frame of their own, so the button action can see both
        // changes and a second call counts as a new press.
        Right.PrimaryButton.Set(true);
        Step();
        Right.PrimaryButton.Set(false);
        Step();
    }

    /// <summary>Turns a controller (its pose is local to the rig) so its ray points at a world point from where it stands.</summary>
    public void Aim(XRController controller, Vector3 worldPoint)
    {
        // A controller other than Left is treated as the right one.
        var pose = controller == Left ? LeftPose : RightPose;
        Vector3 direction = worldPoint - pose.Transform.Position;
        Quaternion world = Rotation.LookRotation(direction, Vec.Up);
        // World rotation is rig rotation times local rotation, so the local one is the inverse rig
        // rotation times the wanted world rotation, in that order. Only the device value changes
        // here; step the world before relying on the ray.
        controller.DeviceRotation.Set(Quaternion.Inverse(Rider.Transform.Rotation) * world);
    }

    /// <summary>Pool entries alive now.</summary>
    public List<FighterEnemyAI> LiveEnemies()
    {
        // The result is a new list, so callers may despawn enemies while walking it.
        var list = new List<FighterEnemyAI>();
        foreach (var e in Game.Enemies)
            if (e.Alive) list.Add(e);
        return list;
    }

    /// <summary>The round in combat at once: no start delay, flight switched on by the toggle.</summary>
    public void StartCombat()
    {
        // The delay must be zero before flight starts the round, and the first step runs with the
        // button up so that the toggle is seen as a fresh press. Callers take LiveEnemies()[0]
        // straight afterwards, so an enemy has to appear within these three frames.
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
        // Size is the full edge length and the box is centred on the position, so a wall 0.5 m
        // thick reaches 0.25 m to each side.
        box.Size = size;
        return box;
    }
}
