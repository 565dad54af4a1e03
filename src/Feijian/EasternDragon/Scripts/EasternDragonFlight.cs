using System.Numerics;
using Tolvy;

namespace EasternDragon;

/// <summary>
/// "Eastern Dragon/Procedural Sky Flight": an ambient serpentine dragon, placed on its root object
/// (one per object). The root flies between random waypoints inside an oriented box, the flight
/// volume, with limited pitch and turn rate, smoothed banking and eased speed; it heads back to the
/// centre as soon as its look-ahead point leaves the shrunk box, and records the route its neck has
/// travelled. After each simulation call the body is posed along that route: spine and tail bent
/// onto a curve with two travelling waves, head and legs swinging. Nothing else refers to it.
/// </summary>
[DisallowMultipleComponent]
public sealed partial class EasternDragonFlight : Behaviour
{
    /// <summary>Points of the neck trail ring.</summary>
    public const int HistoryCapacity = 512;

    /// <summary>Segments of the body curve (it has one point more).</summary>
    public const int CurveSamples = 80;

    // No flight step is longer than this.
    private const float MaximumStep = 1f / 30f;

    // ---- Flight volume (world metres) ----

    /// <summary>Move/rotate this object to move the flight volume. Scale is ignored.</summary>
    public Transform? flightArea;

    /// <summary>Full size of the box along the volume's x, y and z.</summary>
    public Vector3 areaSize = new(230f, 110f, 230f);

    /// <summary>Conservative radius enclosing the complete dragon, including its tail.</summary>
    [Min(0)] public float bodySafetyRadius = 28f;

    // ---- Random flight ----

    /// <summary>Seed of the flight's own generator at creation.</summary>
    public int randomSeed = 10203;

    /// <summary>Lower bound of drawn speeds, m/s.</summary>
    [Min(0.1)] public float minimumSpeed = 8f;

    /// <summary>Upper bound of drawn speeds, m/s.</summary>
    [Min(0.1)] public float maximumSpeed = 16f;

    /// <summary>Rate at which the speed approaches the drawn one, m/s².</summary>
    [Min(0.1)] public float acceleration = 4f;

    /// <summary>Largest rotation of the root, degrees per second.</summary>
    [Min(1)] public float turnSpeed = 35f;

    /// <summary>A waypoint closer than this counts as reached.</summary>
    [Min(1)] public float arrivalDistance = 13f;

    /// <summary>Range of the seconds allowed per waypoint (x lower, y upper).</summary>
    public Vector2 retargetSeconds = new(7f, 12f);

    /// <summary>Steepest climb or dive of the desired heading, degrees.</summary>
    [Range(0, 70)] public float maximumPitch = 23f;

    /// <summary>Roll at the full turn rate, degrees.</summary>
    [Range(0, 45)] public float bankAngle = 18f;

    // ---- Procedural body wave ----

    /// <summary>The model that is banked and whose bones are posed; empty takes the root's first child.</summary>
    public Transform? visual;

    /// <summary>Body-wave frequency, Hz.</summary>
    [Min(0)] public float waveFrequency = 0.38f;

    /// <summary>Lateral wave slope at the neck end, degrees; also sets the head's sway.</summary>
    [Range(0, 20)] public float bodyYaw = 4f;

    /// <summary>Lateral wave slope at the tail end, degrees.</summary>
    [Range(0, 25)] public float tailYaw = 10f;

    /// <summary>Maximum slope of the broad vertical body wave, in degrees.</summary>
    [Range(0, 55)] public float verticalWave = 32f;

    /// <summary>Wave phase per bone: one body length spans max(15 × value, 2) radians of wave.</summary>
    [Range(0.1, 2)] public float phasePerBone = 0.32f;

    /// <summary>Leg swing amplitude, degrees.</summary>
    [Range(0, 20)] public float legMotion = 3f;

    /// <summary>Head yaw per degree-per-second of turning.</summary>
    [Range(0, 1)] public float turnBodyFollow = 0.035f;

    /// <summary>How strongly the body follows the actual route previously travelled by the neck.</summary>
    [Range(0, 1)] public float routeFollow = 0.85f;

    /// <summary>Leg tuck angle, degrees.</summary>
    [Range(0, 35)] public float legTuck = 16f;

    // ---- flight state ----

    // The neck trail and the body curve are made with the component, so no frame allocates.
    private readonly Vector3[] neckHistory = new Vector3[HistoryCapacity];
    private readonly Vector3[] bodyCurve = new Vector3[CurveSamples + 1];
    private readonly float[] curveDistances = new float[CurveSamples + 1];
    private Random? random;
    private Vector3 fallbackCenter;
    private float targetTimer;
    private float requestedSpeed;
    private float turnVelocity;
    private float bank;
    private bool ready;
    private bool boundaryRecovery;
    private int newestHistory;

    /// <summary>The current waypoint, world space. (The internal setter is a seam for tests that aim the flight.)</summary>
    public Vector3 CurrentTarget { get; internal set; }

    /// <summary>Flight speed, m/s.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Waypoints left by arrival or by their timer.</summary>
    public int WaypointsVisited { get; private set; }

    /// <summary>Steps whose move the volume clamped.</summary>
    public int BoundaryCorrections { get; private set; }

    /// <summary>Simulated seconds since initialisation; the body waves run on it.</summary>
    public float ElapsedFlightTime { get; private set; }

    /// <summary>Bones found by discovery; 0 before it.</summary>
    public int AnimatedBoneCount => joints?.Length ?? 0;

    /// <summary>Whether the root lies inside the volume shrunk by <see cref="bodySafetyRadius"/>.</summary>
    public bool IsInsideFlightVolume => ContainsPoint(Transform.Position, bodySafetyRadius);

    // ---- views for tests ----

    internal bool BoundaryRecovery => boundaryRecovery;

    internal float TargetTimer => targetTimer;

    internal float RequestedSpeed => requestedSpeed;

    internal float TurnVelocity => turnVelocity;

    internal float Bank => bank;

    internal int NewestHistory => newestHistory;

    internal ReadOnlySpan<Vector3> NeckHistory => neckHistory;

    internal ReadOnlySpan<Vector3> BodyCurve => bodyCurve;

    internal ReadOnlySpan<float> CurveDistances => curveDistances;

    /// <summary>The neck in world space: its discovered place in the root's space, carried by the root's transform.</summary>
    private Vector3 NeckPoint => Transform.TransformPoint(neckRootLocal);

    // ---- engine callbacks ----

    protected override void OnCreated() => Initialize(randomSeed);

    protected override void OnFrame() => Simulate(Time.DeltaTime);

    /// <summary>
    /// (Re)starts the flight from the root's current pose: bones found once, generator seeded,
    /// counters, filters and speed reset, the root clamped into the volume, a straight trail behind
    /// the neck and a first waypoint.
    /// </summary>
    public void Initialize(int seed)
    {
        if (joints is null) CacheBones();
        random = new Random(seed);
        var position = Transform.Position;
        BoundaryCorrections = 0;
        ElapsedFlightTime = 0f;
        WaypointsVisited = 0;
        turnVelocity = 0f;
        bank = 0f;
        fallbackCenter = position;
        ready = true;
        boundaryRecovery = false;
        CurrentSpeed = MathF.Max(minimumSpeed, 0.1f);
        Transform.Position = ClampPosition(position, bodySafetyRadius);
        SeedRouteHistory();
        PickTarget();
    }

    /// <summary>Advances the flight by <paramref name="seconds"/> in steps of at most 1/30 s, then poses the body once.</summary>
    public void Simulate(float seconds)
    {
        if (!ready) Initialize(randomSeed);
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return;
        int steps = Math.Max(1, (int)MathF.Ceiling(seconds / MaximumStep));
        float dt = seconds / steps;
        for (int i = 0; i < steps; i++) Step(dt);
        ApplyPose(ElapsedFlightTime);
    }

    // A straight trail 0.5 m apart, running back from the neck along the root's forward.
    private void SeedRouteHistory()
    {
        newestHistory = 0;
        var neck = NeckPoint;
        var forward = Transform.Forward;
        for (int k = 0; k < HistoryCapacity; k++) neckHistory[k] = neck - forward * (0.5f * k);
    }
}
