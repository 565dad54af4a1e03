using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace SwordSwarmFX;

/// <summary>
/// The player's flying swords: a pool of 3 to 128 swords that circle a moving centre as a flock,
/// are fired in volleys, fly (homing on a locked enemy), hit colliders, raise their launch and
/// impact events, are hidden and come back. Also owns the twelve impact flash bursts. Runs late,
/// after the target lock's hover update and before the enemies move.
/// </summary>
[ExecutionOrder(120)]
public sealed partial class SwordSwarmController : Behaviour
{
    public const string MissingReferencesMessage = "Sword Swarm: assign source, pool and all three materials.";

    private const int MaximumSwords = 128;
    private const int MinimumSwords = 3;
    private const float SubStep = 0.02f;
    private const int TimeListCapacity = 256;

    // ---- References ----

    /// <summary>The moving centre (the rider); empty means this object. Its hierarchy is ignored by the hit tests.</summary>
    public Transform? centerPoint;

    /// <summary>Sword template: the mesh filter on its own object gives every created sword its mesh. Hidden at start.</summary>
    public SceneObject? swordSource;

    /// <summary>Parent of every sword; its children at start are adopted.</summary>
    public Transform? poolRoot;

    /// <summary>Camera of the screen-point aim and the one the bursts face; empty takes the main camera.</summary>
    public Camera? aimCamera;

    public Material? swordMaterial;

    /// <summary>Aura of every created sword, and the impact bursts' shell.</summary>
    public Material? glowMaterial;

    /// <summary>Both trails of every sword, and the impact bursts' lines.</summary>
    public Material? trailMaterial;

    // ---- Formation / Boids ----

    /// <summary>Live sword pool size. Increasing adds swords; decreasing removes the highest numbered swords.</summary>
    [Range(MinimumSwords, MaximumSwords)] public int swordCount = 80;

    /// <summary>Radius of the ring around the centre.</summary>
    [Min(0.5)] public float orbitRadius = 10f;

    /// <summary>Height of the ring above the centre.</summary>
    public float heightOffset;

    /// <summary>Amplitude of each sword's vertical wave.</summary>
    [Min(0)] public float verticalSpread = 1.3f;

    /// <summary>Tangential orbit speed in metres per second. Can be changed while playing.</summary>
    [Min(0.1)] public float orbitSpeed = 5f;

    /// <summary>Rate per second at which a sword's velocity blends towards its flock velocity.</summary>
    [Min(0.1)] public float steering = 5f;

    /// <summary>Radius of the alignment and cohesion neighbourhood.</summary>
    [Min(0.1)] public float neighbourRadius = 3.5f;

    /// <summary>Radius of the separation neighbourhood.</summary>
    [Min(0.1)] public float separationRadius = 1.2f;

    /// <summary>Weight of the separation term.</summary>
    [Min(0)] public float separationWeight = 2.4f;

    /// <summary>Weight of the alignment term.</summary>
    [Min(0)] public float alignmentWeight = 0.65f;

    /// <summary>Weight of the cohesion term.</summary>
    [Min(0)] public float cohesionWeight = 0.22f;

    // ---- Leader following / inertia ----

    /// <summary>Maximum pursuit speed in m/s, never lower than orbit speed.</summary>
    [Min(0.1)] public float followSpeed = 24f;

    /// <summary>Limits each sword's acceleration while following the moving center, in m/s squared.</summary>
    [Min(0.1)] public float followAcceleration = 20f;

    /// <summary>How quickly each sword reacts to the leader's new position. Smaller means softer, more delayed following.</summary>
    [Min(0.1)] public float followResponse = 3f;

    /// <summary>Variation between individual swords' reactions. Avoids moving as one rigid ring.</summary>
    [Range(0, 0.8)] public float followVariation = 0.45f;

    /// <summary>Uniform scale of the meshes of created swords.</summary>
    [Min(0.1)] public float swordScale = 1.2f;

    /// <summary>The direction from hilt to tip of the game's own sword mesh.</summary>
    public static readonly Vector3 DefaultModelForward = new(0.97f, 0f, -0.4474f);

    /// <summary>Local mesh direction from hilt to tip.</summary>
    public Vector3 modelForward = DefaultModelForward;

    // ---- Launch / seconds ----

    /// <summary>Seconds after an accepted volley before the next is accepted.</summary>
    [Min(0.01)] public float fireCooldown = 1.5f;

    /// <summary>Seconds between the launches of one volley's swords.</summary>
    [Min(0.01)] public float volleySpacing = 0.14f;

    /// <summary>Flight time after which a sword that hit nothing is hidden.</summary>
    [Min(0.1)] public float projectileLifetime = 3f;

    /// <summary>Seconds a hidden sword waits before it returns to the flock.</summary>
    [Min(0)] public float returnDelay = 1f;

    /// <summary>The last part of the lifetime over which a flying sword dissolves.</summary>
    [Min(0.01)] public float dissolveDuration = 0.55f;

    /// <summary>Initial projectile speed in metres per second; applied to newly launched swords.</summary>
    [Min(0.1)] public float launchSpeed = 10f;

    /// <summary>Projectile maximum speed in metres per second.</summary>
    [Min(0.1)] public float maximumSpeed = 45f;

    /// <summary>Projectile acceleration in metres per second squared.</summary>
    [Min(0.1)] public float acceleration = 42f;

    /// <summary>Radius of a flying sword's overlap test and sphere cast.</summary>
    [Min(0.01)] public float collisionRadius = 0.16f;

    /// <summary>Layers the hit tests and aim rays see.</summary>
    public LayerMask collisionMask = LayerMask.All;

    /// <summary>Distance of the aim point along an aim ray.</summary>
    [Min(1)] public float aimDistance = 180f;

    /// <summary>A further hierarchy the hit tests ignore (the rider).</summary>
    public Transform? ignoreCollisionRoot;

    /// <summary>Damage dealt when a flying sword hits an enemy aircraft. Read by the combat round; the swarm applies none.</summary>
    [Min(0)] public float attackDamage = 30f;

    // ---- Enemy lock / homing ----

    /// <summary>Every aim ray is offered to it; volleys take its locked enemy. Empty: no homing.</summary>
    public EnemyTargetLock? targetLock;

    /// <summary>When false the lock is never read (aim rays are still offered to it).</summary>
    public bool homingWhenLocked = true;

    /// <summary>Degrees per second a homing sword's direction may turn.</summary>
    [Min(1)] public float homingTurnRate = 540f;

    /// <summary>Upper bound of the lead time of homing.</summary>
    [Range(0, 0.25)] public float homingLeadTime = 0.12f;

    [NotSetting] public int homingLaunches;
    [NotSetting] public int homingSteeringSamples;
    [NotSetting] public int homingTargetLosses;

    // ---- No Bloom visuals ----

    /// <summary>Tint of an orbiting sword.</summary>
    public Color orbitColor = new(0.68f, 0.88f, 1f, 1f);

    /// <summary>Tint of a flying sword and the body colour of its trails.</summary>
    public Color launchColor = new(1f, 0.38f, 0.025f, 1f);

    /// <summary>Width of the core trail; the halo trail is 3.2 times as wide.</summary>
    [Min(0.01)] public float trailWidth = 0.12f;

    /// <summary>Trail length in seconds while orbiting.</summary>
    [Min(0.01)] public float trailTime = 0.48f;

    // ---- Runtime diagnostics (written only by the component) ----

    [NotSetting] public int acceptedVolleys;
    [NotSetting] public int launchedSwords;
    [NotSetting] public int impacts;
    [NotSetting] public int dissolvedSwords;
    [NotSetting] public int returnedSwords;
    [NotSetting] public int inputClicks;
    [NotSetting] public int lastVolleySize;
    [NotSetting] public float lastAcceptedTime = -999f;
    // Sized for their cap at once, so keeping them never allocates in play.
    public readonly List<float> launchTimes = new(TimeListCapacity);
    public readonly List<float> disappearanceTimes = new(TimeListCapacity);
    public readonly List<float> returnTimes = new(TimeListCapacity);

    // ---- run-time state ----

    private Agent[]? agents;
    private ImpactBursts? bursts;
    private readonly HitQuery hitQuery = new();
    private MaterialPropertyBlock? block;
    private Vector3 lastCenter;
    private Vector3 centerVelocity;
    private float nextFireAt;
    private bool initialized;
    private bool missingMeshReported;

    public enum SwordState
    {
        /// <summary>Flies in the flock; can be chosen for a volley.</summary>
        Orbit = 0,
        /// <summary>Chosen for a volley; keeps flocking until its launch time.</summary>
        Queued = 1,
        /// <summary>Launched.</summary>
        Flying = 2,
        /// <summary>Hidden; returns to the flock after the return delay.</summary>
        Waiting = 3,
    }

    private sealed class Agent
    {
        public Transform root = null!;
        public Renderer[] renderers = Array.Empty<Renderer>();
        public TrailRenderer core = null!;
        public TrailRenderer halo = null!;
        public SwordState state;
        public Vector3 position;
        public Vector3 followCenter;
        public Vector3 velocity;
        public Vector3 target;
        public Vector3 direction;
        public Transform? handEmitter;
        public Transform? aimSource;
        public FighterEnemyAI? homingTarget;
        public int targetSpawnVersion;
        public bool emitFromHand;
        public float scheduledAt;
        public float launchedAt;
        public float hiddenAt;
        public float speed;
        public int index;
    }

    private Vector3 Center => centerPoint.Exists() ? centerPoint!.Position : Transform.Position;

    // ---- counts ----

    public int OrbitCount => Count(SwordState.Orbit);

    public int QueuedCount => Count(SwordState.Queued);

    public int FlyingCount => Count(SwordState.Flying);

    public int WaitingCount => Count(SwordState.Waiting);

    public float CooldownRemaining => MathF.Max(0f, nextFireAt - Time.GameTime);

    internal bool IsInitialized => initialized;

    private int Count(SwordState state)
    {
        if (agents is null) return 0;
        int n = 0;
        for (int i = 0; i < agents.Length; i++)
            if (agents[i].state == state) n++;
        return n;
    }

    private static bool IsOrbit(Agent? a) => a is not null && (a.state == SwordState.Orbit || a.state == SwordState.Queued);

    private static void Record(List<float> list, float value)
    {
        if (list.Count >= TimeListCapacity) list.RemoveAt(0);
        list.Add(value);
    }

    // ---- lifecycle ----

    protected override void OnFirstFrame() => Initialize();

    /// <summary>Checks the references, adopts the pool root's children and builds the bursts. Runs once.</summary>
    public void Initialize()
    {
        if (initialized) return;
        block ??= new MaterialPropertyBlock();
        // A destroyed pool root or template counts as missing: swords made under it would never show.
        if (!poolRoot.Exists() || !swordSource.Exists() || swordMaterial is null || glowMaterial is null || trailMaterial is null)
        {
            Log.Error(MissingReferencesMessage, this);
            Enabled = false;
            return;
        }
        if (!aimCamera.Exists()) aimCamera = World.Rendering.MainCamera;
        // The fired colourings are written once now, so their keys' storage is not made at the first launch.
        TrailGradient(true, false);
        TrailGradient(true, true);

        var pool = poolRoot!;
        int children = pool.ChildCount;
        agents = new Agent[children];
        for (int i = 0; i < children; i++)
        {
            var child = pool.GetChild(i);
            child.SceneObject.SetActive(true);
            var found = new List<Renderer>();
            child.SceneObject.GetComponentsInChildren(found, includeInactive: true);
            var a = new Agent
            {
                root = child,
                index = i,
                state = SwordState.Orbit,
                renderers = MeshRenderersOf(found),
            };
            a.core = AddTrail(child, CoreTrailName, false);
            a.halo = AddTrail(child, HaloTrailName, true);
            agents[i] = a;
            ResetToOrbit(a, false);
        }

        swordSource!.SetActive(false);
        bursts = new ImpactBursts(World, Transform, glowMaterial, trailMaterial, block, Random);

        lastCenter = Center;
        nextFireAt = 0f;
        initialized = true;
    }

    private static Renderer[] MeshRenderersOf(List<Renderer> found)
    {
        int n = 0;
        for (int i = 0; i < found.Count; i++) if (found[i] is MeshRenderer) n++;
        var result = new Renderer[n];
        n = 0;
        for (int i = 0; i < found.Count; i++) if (found[i] is MeshRenderer) result[n++] = found[i];
        return result;
    }

    protected override void OnLateFrame()
    {
        if (!initialized) return;

        int count = Maths.Clamp(swordCount, MinimumSwords, MaximumSwords);
        if (count != agents!.Length) ResizePool(count);

        if (ReadFire())
        {
            inputClicks++;
            TryFireFromScreen(MousePosition());
        }

        float frameStep = Time.DeltaTime;
        float dt = FrameStep.Capped(frameStep);
        if (dt <= 0f) return;

        var raw = (Center - lastCenter) / MathF.Max(frameStep, 0.0001f);
        raw = Vec.ClampMagnitude(raw, MathF.Max(followSpeed, orbitSpeed));
        float f = Maths.Smoothing(followResponse, dt);
        centerVelocity += (raw - centerVelocity) * f;

        int k = Math.Max(1, (int)MathF.Ceiling(dt / SubStep));
        float h = dt / k;
        for (int s = 0; s < k; s++) Step(h);

        bursts!.Update(Time.GameTime);
        lastCenter = Center;
    }

    private void Step(float h)
    {
        float t = Time.GameTime;
        var list = agents!;
        for (int i = 0; i < list.Length; i++)
        {
            var a = list[i];
            if (IsOrbit(a))
            {
                Orbit(a, h);
                if (a.state == SwordState.Queued && a.scheduledAt <= t) Launch(a);
            }
            if (a.state == SwordState.Waiting && t - a.hiddenAt >= returnDelay) ResetToOrbit(a, true);
            else if (a.state == SwordState.Flying) Fly(a, h);
        }
    }

    protected override void OnEnabled()
    {
        if (!initialized || agents is null) return;
        for (int i = 0; i < agents.Length; i++)
        {
            var a = agents[i];
            if (a.state == SwordState.Waiting) continue;
            a.core.Emitting = true;
            a.halo.Emitting = true;
        }
    }

    protected override void OnDisabled()
    {
        if (agents is null) return;
        for (int i = 0; i < agents.Length; i++)
        {
            var a = agents[i];
            a.core.Clear();
            a.core.Emitting = false;
            a.halo.Clear();
            a.halo.Emitting = false;
        }
    }

    /// <summary>Puts every sword back on its slot at once, hides the bursts and ends the cooldown.</summary>
    public void ResetCombatProjectiles()
    {
        if (!initialized) return;
        var list = agents!;
        for (int i = 0; i < list.Length; i++) ResetToOrbit(list[i], false);
        bursts!.HideAll();
        nextFireAt = 0f;
        lastCenter = Center;
        centerVelocity = Vector3.Zero;
    }

    // The engine has kept every setting in its own range; what is left ties two settings together.
    protected override void OnSettingsEdited()
    {
        maximumSpeed = MathF.Max(maximumSpeed, launchSpeed);
        dissolveDuration = MathF.Min(dissolveDuration, projectileLifetime);
    }
}
