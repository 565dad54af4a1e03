using System.Diagnostics;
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
using Tolvy.XR;

namespace Feijian.Bench;

/// <summary>
/// The combat loop at full load, frames of 1/72 s: 10 live tengu circling the rider and casting,
/// 64 orbs in flight (topped up whenever one ends) with their lightning rebuilding at 20 Hz, the
/// 128-sword swarm fired by a right-trigger press every 1.5 s at the enemy the right hand points
/// at, the target lock and marker, the flight controller on simulated devices and the eight voices.
/// The head camera is switched off, so the frame is the game's components and the engine services
/// they call, not rendering. Besides the runner's line it prints the frame in microseconds and the
/// bytes of steady frames (those without a sword launch or return, the swarm's two allocation moments).
/// </summary>
public sealed class CombatScenario : IScenario
{
    private const float FrameTime = 1f / 72f;
    private const int WarmUpFrames = 200; // the quick runner's warm-up
    private const int PressEvery = 109;   // 1.5 s and a frame: the swarm's cooldown has just run out

    private World world = null!;
    private SwordCombatGame game = null!;
    private SwordSwarmController swarm = null!;
    private SwordBoardFlightController flight = null!;
    private EnemyTargetLock targetLock = null!;
    private XRController right = null!;
    private Transform rightHand = null!;
    private Transform rider = null!;
    private int frame;
    private int driven;
    private int aimAt;
    private int shooter;
    private readonly FrameTally tally = new();
    private int measured;
    private long frameTicks;
    private long orbSum;
    private long enemySum;
    private int startVolleys;
    private int startImpacts;

    public string Name => "combat";

    public int Frames => 3_600;

    public void Setup()
    {
        world = new World(new WorldOptions { RandomSeed = 11, Platform = RuntimePlatform.Desktop });
        var head = world.Input.AddDevice(new XRHeadset("Head"));
        right = world.Input.AddDevice(new XRController("Right", InputUsages.RightHand));
        var left = world.Input.AddDevice(new XRController("Left", InputUsages.LeftHand));
        Track(head, new Vector3(0f, 1.6f, 0f));
        Track(right, new Vector3(0.25f, 1.3f, 0.3f));
        Track(left, new Vector3(-0.25f, 1.3f, 0.3f));

        using (world.BeginLoad()) Build();

        world.Step(FrameTime);
        game.BeginRound();
        // Renderers keep the storage of the largest strip they have drawn: rapid fire for a few
        // seconds flies the swords and flashes every impact burst once before anything is measured,
        // as play would have; every enemy is spawned by then too.
        swarm.fireCooldown = 0.05f;
        for (int i = 0; i < 72 * 6; i++)
        {
            Drive();
            var enemy = game.Enemies[i % game.Enemies.Count];
            if (enemy.Alive) swarm.TryFire(enemy.TargetAimPoint);
            world.Step(FrameTime);
        }
        swarm.fireCooldown = 1.5f;
        swarm.ResetCombatProjectiles();
        world.Step(FrameTime);
        startVolleys = flight.AcceptedTriggerVolleys;
        startImpacts = swarm.impacts;
    }

    private void Build()
    {
        rider = world.CreateObject("XR Rig").Transform;
        rider.Position = new Vector3(0f, 60f, 0f);
        var board = world.CreateObject("Sword Board", rider).Transform;

        var cameraObject = world.CreateObject("Main Camera", rider);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Enabled = false;
        var headPose = PoseSource(cameraObject, "<XRHeadset>");
        var leftController = world.CreateObject("Left Controller", rider);
        var leftPose = PoseSource(leftController, "<XRController>{LeftHand}");
        var rightController = world.CreateObject("Right Controller", rider);
        var rightPose = PoseSource(rightController, "<XRController>{RightHand}");
        var rightRay = rightController.AddComponent<RayInteractor>();
        rightHand = rightController.Transform;
        var palm = world.CreateObject("Right Palm", rightController.Transform).Transform;

        flight = rider.SceneObject.AddComponent<SwordBoardFlightController>();
        flight.swordBoard = board;
        flight.headPose = headPose;
        flight.leftControllerPose = leftPose;
        flight.rightControllerPose = rightPose;
        flight.rightHandEmitter = palm;
        flight.rightRayInteractor = rightRay;
        flight.leftStick = Reference("Left stick", "<XRController>{LeftHand}/thumbstick");
        flight.leftTrigger = Reference("Left trigger", "<XRController>{LeftHand}/trigger");
        flight.rightTrigger = Reference("Right trigger", "<XRController>{RightHand}/trigger");
        flight.toggleFlight = Reference("Toggle flight", "<XRController>{RightHand}/primaryButton", InputActionType.Button);

        var swarmObject = world.CreateObject("Sword Swarm");
        var pool = world.CreateObject("Sword Pool", swarmObject.Transform).Transform;
        var source = world.CreateObject("Sword source");
        source.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCubeMesh();
        swarm = swarmObject.AddComponent<SwordSwarmController>();
        swarm.poolRoot = pool;
        swarm.swordSource = source;
        swarm.centerPoint = rider;
        swarm.ignoreCollisionRoot = rider;
        swarm.aimCamera = camera;
        swarm.swordCount = 128;
        SwordMaterials.AssignTo(swarm);
        flight.swordSwarm = swarm;

        var platform = world.CreateObject("Stone Platform");
        platform.Transform.Position = new Vector3(0f, 40f, 0f);
        platform.Transform.LocalScale = new Vector3(20f, 2f, 30f);
        platform.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCubeMesh();

        var combat = world.CreateObject("Sword Combat");
        game = combat.AddComponent<SwordCombatGame>();
        game.flight = flight;
        game.swordSwarm = swarm;
        game.playerCamera = camera;
        game.stonePlatform = platform.AddComponent<MeshRenderer>();
        game.fighterPrefabs = new[] { EnemyTemplate() };
        game.sphereBulletPrefab = OrbTemplate();
        game.enemyStartDelay = 0f;
        game.spawnInterval = 0.1f;
        // Slow orbs end their lifetime short of the player, so the round never fails.
        game.bulletSpeed = 4f;
        game.swordWhoosh = new AudioClip("Whoosh", new float[3200], 1, 8000);
        game.explosion = new AudioClip("Explosion", new float[8000], 1, 8000);

        targetLock = combat.AddComponent<EnemyTargetLock>();
        var marker = world.CreateTemplate("Lock Marker");
        marker.AddComponent<EnemyLockMarker>();
        targetLock.markerPrefab = marker;
        swarm.targetLock = targetLock;
    }

    private SceneObject EnemyTemplate()
    {
        var root = world.CreateTemplate("Tengu");
        var enemy = root.AddComponent<FighterEnemyAI>();
        // Swords strike but never kill, so all ten stay in the air.
        enemy.maximumHealth = 1e9f;
        var body = root.AddComponent<SphereCollider>();
        body.Radius = 1.2f;
        body.Center = new Vector3(0f, 1.3f, 0f);
        var model = world.CreateObject("Model", root.Transform);
        var animator = model.AddComponent<Animator>();
        var controller = new AnimatorController("Tengu");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Flight", new AnimationClip("Flight", 1f));
        var attack = new AnimationClip("Attack", 4f, looping: false);
        attack.AddEvent(0.5f, "ReleaseRightPalm");
        layer.AddState("Attack", attack);
        animator.Controller = controller;
        model.AddComponent<TenguAnimationEvents>();
        var palm = world.CreateObject("Right Palm", model.Transform);
        palm.Transform.LocalPosition = new Vector3(0.6f, 1.4f, 0.5f);
        enemy.animator = animator;
        enemy.muzzle = palm.Transform;
        enemy.palmCharge = world.CreateObject("Palm Charge", palm.Transform);
        return root;
    }

    private SceneObject OrbTemplate()
    {
        var orb = world.CreateTemplate("Electric Orb");
        orb.AddComponent<ElectricOrbVFX>();
        return orb;
    }

    private TrackedPoseSource PoseSource(SceneObject obj, string device)
    {
        var source = obj.AddComponent<TrackedPoseSource>();
        source.positionAction = Reference(obj.Name + " position", device + "/devicePosition");
        source.rotationAction = Reference(obj.Name + " rotation", device + "/deviceRotation");
        source.trackingStateAction = Reference(obj.Name + " tracking", device + "/trackingState");
        return source;
    }

    private InputActionReference Reference(string name, string path, InputActionType type = InputActionType.Value) =>
        new(world.Input.CreateAction(name, type, path));

    private static void Track(XRDevice device, Vector3 position)
    {
        device.TrackingState.Set(3);
        device.DevicePosition.Set(position);
        device.DeviceRotation.Set(Quaternion.Identity);
    }

    public void Frame()
    {
        Drive();
        int launched = swarm.launchedSwords, returned = swarm.returnedSwords;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long started = Stopwatch.GetTimestamp();
        world.Step(FrameTime);
        long ticks = Stopwatch.GetTimestamp() - started;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        if (++frame <= WarmUpFrames) return;
        measured++;
        frameTicks += ticks;
        orbSum += game.ActiveBullets;
        enemySum += game.ActiveEnemies;
        tally.Add(bytes, eventFrame: swarm.launchedSwords != launched || swarm.returnedSwords != returned);
        if (measured == Frames) Report();
    }

    /// <summary>What the player and the enemies' orbs do before a frame.</summary>
    private void Drive()
    {
        var enemies = game.Enemies;
        // The right hand follows one enemy; each press moves on to the next.
        int phase = driven % PressEvery;
        if (phase == 0) aimAt = (aimAt + 1) % enemies.Count;
        var target = enemies[aimAt];
        if (target.Alive)
        {
            Vector3 direction = target.TargetAimPoint - rightHand.Position;
            right.DeviceRotation.Set(Quaternion.Inverse(rider.Rotation) * Rotation.LookRotation(direction, Vec.Up));
        }
        // A press held for six frames in the middle of each 1.5-s aim.
        if (phase == PressEvery / 2) right.Trigger.Set(1f);
        else if (phase == PressEvery / 2 + 6) right.Trigger.Set(0f);
        TopUpOrbs();
        driven++;
    }

    /// <summary>Fires from the live enemies in turn until all 64 orbs fly again.</summary>
    private void TopUpOrbs()
    {
        var enemies = game.Enemies;
        int missing = 64 - game.ActiveBullets;
        for (int tries = 0; missing > 0 && tries < 2 * enemies.Count; tries++)
        {
            shooter = (shooter + 1) % enemies.Count;
            if (game.TryShoot(enemies[shooter])) missing--;
        }
    }

    private void Report()
    {
        double micros = frameTicks * 1e6 / Stopwatch.Frequency / measured;
        Console.WriteLine(
            $"combat frame: {micros:0.0} µs/frame; {tally.Describe("sword launches or returns")}; " +
            $"{orbSum / (double)measured:0.0} orbs and {enemySum / (double)measured:0.0} enemies on average; " +
            $"{flight.AcceptedTriggerVolleys - startVolleys} trigger volleys, {swarm.impacts - startImpacts} impacts, {targetLock.LockCount} locks, round {game.State}");
    }
}
