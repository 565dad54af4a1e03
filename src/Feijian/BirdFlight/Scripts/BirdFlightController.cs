using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;

namespace BirdFlight;

/// <summary>
/// An ambient flock around this object (the "BirdCenter"): birds made from a template, each flying
/// to its own random targets inside a vertical cylinder round the centre's world position, with
/// separation, obstacle sphere casts, banking into turns and a started flight animation. Each bird
/// keeps its own xorshift generator, so a fixed seed repeats the whole flight. The centre's
/// rotation and scale play no part.
/// </summary>
[DisallowMultipleComponent]
public sealed partial class BirdFlightController : Behaviour
{
    // ---- Flight volume around this BirdCenter (metres) ----

    /// <summary>Radius of the flight cylinder.</summary>
    [Min(1)] public float horizontalRadius = 1000f;

    /// <summary>Half height of the cylinder: it reaches this far below and above the centre.</summary>
    [Min(1)] public float verticalHalfHeight = 50f;

    /// <summary>Start at random positions throughout the entire flight volume on every Play.</summary>
    public bool randomizeSpawnOnPlay = true;

    // ---- Flight movement ----

    /// <summary>Lower end of the cruise speeds, in metres per second.</summary>
    [Min(0.1)] public float minimumSpeed = 3f;

    /// <summary>Upper end of the cruise speeds; may lie below the lower end.</summary>
    [Min(0.1)] public float maximumSpeed = 5f;

    /// <summary>Largest turn rate of a bird's flight direction.</summary>
    [Range(10, 180)] public float turnDegreesPerSecond = 90f;

    /// <summary>Largest roll into a turn, in degrees.</summary>
    [Range(0, 45)] public float maximumBankAngle = 25f;

    /// <summary>Distance below which two birds push apart.</summary>
    [Min(0.1)] public float separationDistance = 2.8f;

    /// <summary>Shortest length of the obstacle cast; faster birds look further.</summary>
    [Min(0.1)] public float obstacleLookAhead = 2f;

    /// <summary>Layers the obstacle casts test.</summary>
    public LayerMask obstacleLayers = LayerMask.All;

    // ---- Runtime bird loading ----

    /// <summary>The bird template ("Crane_Bird"), instantiated when the game starts playing.</summary>
    public SceneObject? birdPrefab;

    /// <summary>How many birds to instantiate at runtime. Change this before Play.</summary>
    [Min(0)] public int birdCount = 5;

    /// <summary>When enabled, the scene stores only BirdCenter; bird instances are created at runtime.</summary>
    public bool loadAtRuntime = true;

    /// <summary>The birds that are flown, by index: filled at load, or stored in the scene when loading is off.</summary>
    public Transform?[]? birds = Array.Empty<Transform?>();

    /// <summary>Base seed of the birds' generators.</summary>
    public int randomSeed = 20_261_002;

    /// <summary>One bird's flight, relative to the centre. A new record is all zero.</summary>
    public struct State
    {
        public Vector3 offset;
        public Vector3 target;
        public Vector3 velocity;
        /// <summary>The cruise speed the bird eases towards.</summary>
        public float speed;
        /// <summary>Seconds left before a new target is chosen.</summary>
        public float timer;
        /// <summary>Current roll, in degrees.</summary>
        public float bank;
        /// <summary>The bird's generator; never 0 once the bird is started.</summary>
        public uint random;
    }

    private State[]? states;
    private readonly List<SceneObject> runtimeBirds = new();
    private int lastRequestedBirdCount = -1;

    // ---- statistics, never reset ----

    /// <summary>Sum of the clamped frame steps flown.</summary>
    public float ElapsedSimulationSeconds { get; private set; }

    /// <summary>Distance moved by all birds together, boundary clamps included.</summary>
    public float TotalFlightDistance { get; private set; }

    public float MaximumObservedHorizontalDistance { get; private set; }

    public float MaximumObservedVerticalDistance { get; private set; }

    /// <summary>Targets chosen, those of every start-up included.</summary>
    public int TargetChanges { get; private set; }

    /// <summary>Wall clamps plus floor or ceiling clamps.</summary>
    public int BoundaryCorrections { get; private set; }

    public int LoadedBirdCount => birds?.Length ?? 0;

    private int RequestedCount => Math.Max(birdCount, 0);

    protected override void OnFirstFrame() => StartFlock();

    protected override void OnFrame() => FlyStep();

    protected override void OnDestroyed() => runtimeBirds.Clear();

    // A record whose bird is gone, or lies past the end of a list that LoadBirds alone has
    // shortened, is neither flown nor pushed against until ReloadBirds makes both lists anew.
    private bool BirdExists(int i) => birds is { } list && i < list.Length && list[i].Exists();
}
