/*
 * Runs the round as a state machine that OnFrame advances, from waiting for flight through the
 * spawn delay and combat to failure and restart. OnFirstFrame checks the references and builds the
 * enemies, orbs and voices once; later rounds reuse them. Damage travels two ways: an orb reaching
 * the player ends in ApplyPlayerDamage, while the swarm's impact event ends in the struck enemy's
 * ApplyDamage. Enemies take part through their Alive flag, which decides both the count against
 * the cap and which pool entry may be spawned next.
 */
using System.Collections.ObjectModel;
using System.Numerics;
using SwordSwarmFX;
using Tolvy;
using Tolvy.Audio;
using Tolvy.Mathematics;
using Tolvy.Physics;
using Tolvy.Rendering;
using Tolvy.UI;

/// <summary>
/// The combat round: waits for flight, lets the start delay pass, spawns tengu from a pool of ten,
/// keeps the player's health on the HUD, fails at zero health and restarts after a delay. It also
/// owns the enemy orbs and the voices that sound the swarm's launches and impacts.
/// </summary>
[ExecutionOrder(160)]
public sealed partial class SwordCombatGame : Behaviour
{
    public enum RoundState
    {
        AwaitingFlight = 0,
        SpawnDelay = 1,
        Combat = 2,
        Failed = 3,
    }

    public const int PoolSize = 10;
    public const string IncompleteReferences = "Sword combat: incomplete scene references.";

    // Scene references
    public SwordBoardFlightController? flight;
    public SwordSwarmController? swordSwarm;
    public Camera? playerCamera;
    public Renderer? stonePlatform;
    public SceneObject[]? fighterPrefabs;
    public SceneObject? sphereBulletPrefab;
    public SceneObject? cameraDot;

    // Round / enemy spawning
    [Min(0)] public float enemyStartDelay = 10f;
    [Min(0.1)] public float spawnInterval = 2f;
    [Range(1, PoolSize)] public int maximumEnemies = 10;

    /// <summary>Horizontal distance beyond the stone platform's outer edge.</summary>
    [Min(1)] public float spawnDistanceOutsidePlatform = 200f;

    /// <summary>Spawn within firing range; lateral patrol never flies inward toward the player.</summary>
    public bool spawnAroundPlayer = true;

    /// <summary>
    /// A lower bound, not the exact radius: SpawnEnemy raises it to the enemy's SafeDistance plus 3
    /// where that is larger, then adds 0 to 5.
    /// </summary>
    [Min(20)] public float enemySpawnRadius = 35f;

    // Tengu movement (live adjustable)
    [Min(0)] public float enemyFlightSpeed = 8f;
    [Min(0)] public float enemyAttackFlightSpeed = 5f;
    [Min(15)] public float minimumEnemyDistance = 15f;
    [Min(0.1)] public float restartDelay = 3f;

    // Player / enemy projectiles
    [Min(1)] public float maximumPlayerHealth = 200f;
    [Min(1)] public float shootingRange = 50f;
    /// <summary>
    /// With the default health of 200, the twentieth hit ends the round.
    /// </summary>
    [Min(1)] public float bulletDamage = 10f;
    /// <summary>
    /// At the default lifetime of 5 seconds an orb can travel 150 units, three times the default
    /// shooting range.
    /// </summary>
    [Min(1)] public float bulletSpeed = 30f;
    [Min(0.1)] public float bulletLifetime = 5f;
    [Min(0.01)] public float bulletRadius = 0.12f;

    /// <summary>Lightning reach, independent of the physical hit radius.</summary>
    [Min(0.1)] public float bulletVisualRadius = 0.8f;

    /// <summary>
    /// The orb's own radius is added in the hit test, so by default an orb hits when its centre
    /// comes within 0.67 of the aim point.
    /// </summary>
    [Min(0.1)] public float playerHitRadius = 0.55f;
    /// <summary>
    /// Read once when the pool is built; a later edit does not resize it.
    /// </summary>
    [Range(MinimumBulletPool, MaximumBulletPool)] public int bulletPoolSize = 64;

    // Camera HUD
    public Text? healthText;
    public Image? healthFill;
    public SceneObject? instructions;
    public SceneObject? failure;

    // Spatial audio
    public AudioClip? swordWhoosh;
    [Range(0, 1)] public float whooshVolume = 0.65f;
    public AudioClip? explosion;
    [Range(0, 1)] public float explosionVolume = 0.8f;

    private readonly List<FighterEnemyAI> enemies = new(PoolSize);
    private readonly ReadOnlyCollection<FighterEnemyAI> enemiesView;
    /// <summary>
    /// Shared buffer for the orbs' sphere casts, overwritten by each cast, so its contents are good
    /// only until the next one.
    /// </summary>
    private readonly RaycastHit[] hits = new RaycastHit[32];
    private readonly Action<Vector3, Vector3> launchedHandler;
    private readonly Action<Vector3, Collider> impactHandler;
    /// <summary>
    /// Null until OnFirstFrame has passed its reference check, which is why OnFrame and the orb
    /// methods test it before doing anything.
    /// </summary>
    private Bullet[]? bullets;
    private float nextSpawn;
    private float failedAt;
    private Vector3 initialPosition;
    private Quaternion initialRotation = Quaternion.Identity;
    /// <summary>
    /// The swarm that really holds the handlers. OnDisabled detaches from this one, so replacing
    /// swordSwarm in between leaves no handler behind on the old swarm.
    /// </summary>
    private SwordSwarmController? subscribedSwarm;

    /// <summary>
    /// The view and handlers refer to this instance, which field initialisers cannot do. Keeping
    /// the delegates in fields lets subscribing and unsubscribing use the same objects.
    /// </summary>
    public SwordCombatGame()
    {
        enemiesView = enemies.AsReadOnly();
        launchedHandler = OnSwordLaunched;
        impactHandler = OnSwordImpact;
    }

    public RoundState State { get; private set; }

    public float PlayerHealth { get; private set; }

    public float RoundStartedAt { get; private set; }

    /// <summary>Game time at which the last begun round enters <see cref="RoundState.Combat"/>.</summary>
    public float EnemySpawnAt { get; private set; }

    /// <summary>
    /// Runs on across rounds, like the destroyed, restart and sound counters: RestartRound does not
    /// clear it.
    /// </summary>
    public int TotalSpawned { get; private set; }

    public int EnemiesDestroyed { get; private set; }

    public int RoundRestarts { get; private set; }

    public Vector3 LastSpawnPosition { get; private set; }

    /// <summary>Pool entries that exist and are alive.</summary>
    public int ActiveEnemies
    {
        get
        {
            int count = 0;
            // The existence test comes first because a pool entry may have been destroyed while
            // the list still holds it.
            for (int i = 0; i < enemies.Count; i++)
                if (enemies[i].Exists() && enemies[i].Alive) count++;
            return count;
        }
    }

    /// <summary>The enemy pool itself, in pool order.</summary>
    public IReadOnlyList<FighterEnemyAI> Enemies => enemiesView;

    protected override void OnEnabled()
    {
        if (!swordSwarm.Exists()) return;
        subscribedSwarm = swordSwarm;
        subscribedSwarm!.SwordLaunched += launchedHandler;
        subscribedSwarm.SwordImpact += impactHandler;
    }

    protected override void OnDisabled()
    {
        if (subscribedSwarm is null) return;
        subscribedSwarm.SwordLaunched -= launchedHandler;
        subscribedSwarm.SwordImpact -= impactHandler;
        subscribedSwarm = null;
    }

    protected override void OnFirstFrame()
    {
        if (!HasRequiredReferences())
        {
            Log.Error(IncompleteReferences, this);
            Enabled = false;
            return;
        }

        var rider = flight!.riderRoot;
        if (rider.Exists())
        {
            // Remembered before any flight, as the pose to which each restart returns the rider.
            initialPosition = rider!.Position;
            initialRotation = rider.Rotation;
        }

        BuildEnemyPool();
        BuildBulletPool();
        BuildVoices();
        if (cameraDot.Exists()) cameraDot!.SetActive(false);

        State = RoundState.AwaitingFlight;
        PlayerHealth = maximumPlayerHealth;
        // Flight is forced off so that a flag left on in the scene cannot begin the round; the
        // player has to switch it on.
        flight.flying = false;
        SetUI(true, false);
        UpdateHealthUI();
    }

    private bool HasRequiredReferences()
    {
        if (!flight.Exists() || !swordSwarm.Exists() || !playerCamera.Exists() || !stonePlatform.Exists()) return false;
        if (fighterPrefabs is null || fighterPrefabs.Length == 0) return false;
        // A missing template or one without its enemy record would break the pool half-built.
        for (int i = 0; i < fighterPrefabs.Length; i++)
            if (!fighterPrefabs[i].Exists() || fighterPrefabs[i].GetComponent<FighterEnemyAI>() is null) return false;
        return sphereBulletPrefab.Exists();
    }

    private void BuildEnemyPool()
    {
        var pool = CreatePoolChild("Tengu enemy pool");
        for (int i = 0; i < PoolSize; i++)
        {
            // Templates are dealt out in rotation: with three of them, entries 0, 3, 6 and 9 are
            // copies of the first.
            var template = fighterPrefabs![i % fighterPrefabs.Length];
            var copy = Instantiate(template, pool);
            copy.Name = template.Name + " Enemy " + (i + 1);
            var enemy = copy.GetComponent<FighterEnemyAI>()!;
            // Takes the copy out of play from the start, since SpawnEnemy picks only entries that
            // are not alive.
            enemy.Despawn();
            enemies.Add(enemy);
        }
    }

    private Transform CreatePoolChild(string name)
    {
        var child = CreateObject(name, Transform);
        child.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return child.Transform;
    }

    protected override void OnFrame()
    {
        if (bullets is null) return;
        float now = Time.GameTime;

        // The tests follow the order of the states, so one frame can pass through several: with a
        // start delay of 0, the frame that sees flight also enters combat and spawns the first
        // enemy.
        if (State == RoundState.AwaitingFlight && flight.Exists() && flight!.flying) BeginRound();

        if (State == RoundState.SpawnDelay && now >= EnemySpawnAt)
        {
            State = RoundState.Combat;
            nextSpawn = now;
        }

        if (State == RoundState.Combat && now >= nextSpawn)
        {
            SpawnEnemy();
            // Counted from now, so a long frame causes no burst of late spawns. It also moves on
            // when SpawnEnemy refuses at the cap, so a freed place may wait up to one interval.
            nextSpawn = now + spawnInterval;
        }

        if (State == RoundState.Failed)
        {
            // Returning here keeps orbs from being stepped in the frame of the restart as well as
            // during the delay.
            if (now - failedAt >= restartDelay) RestartRound();
            return;
        }

        StepBullets(FrameStep.Capped(Time.DeltaTime));
    }

    /// <summary>Starts a round from <see cref="RoundState.AwaitingFlight"/>; the flight controller is left alone.</summary>
    public void BeginRound()
    {
        if (State != RoundState.AwaitingFlight) return;
        RoundStartedAt = Time.GameTime;
        EnemySpawnAt = RoundStartedAt + enemyStartDelay;
        State = RoundState.SpawnDelay;
        SetUI(false, false);
    }

    /// <summary>Spawns the first dead pool entry round the player or beyond the platform, in combat and below the cap.</summary>
    public FighterEnemyAI? SpawnEnemy()
    {
        if (State != RoundState.Combat) return null;
        // Keeps values set from code usable: 0 becomes 1, and 25 becomes 10.
        int cap = Math.Max(1, Math.Min(maximumEnemies, PoolSize));
        if (ActiveEnemies >= cap) return null;

        int slot = -1;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i].Exists() && !enemies[i].Alive)
            {
                slot = i;
                break;
            }
        }
        // Can happen below the cap when pool entries have been destroyed and the rest are alive.
        if (slot < 0) return null;
        var enemy = enemies[slot];

        Bounds platform = stonePlatform!.Bounds;
        Vector3 centre = platform.Center;
        Vector3 extents = platform.Extents;
        Vector3 camera = playerCamera!.Transform.Position;

        float a = Random.Range(0f, 2f * MathF.PI);
        (float sin, float cos) = MathF.SinCos(a);
        Vector3 position;
        if (spawnAroundPlayer)
        {
            float safe = enemy.SafeDistance;
            float d = Random.Range(0f, 5f);
            float h = Random.Range(2f, 6f);
            // With a SafeDistance of 15 and the default radius this is max(18, 35) plus 0 to 5, so
            // 35 to 40 across and 2 to 6 above the camera. That is at most about 40.5 from the aim
            // point, inside the default shooting range of 50.
            float radius = MathF.Max(safe + 3f, enemySpawnRadius) + d;
            position = camera + new Vector3(cos * radius, h, sin * radius);
        }
        else
        {
            float g = Random.Range(5f, 18f);
            // Half the platform's diagonal plus the margin, so the ring clears the corners at any
            // angle: extents of 30 and 40 give 50 + 200 = 250.
            float reach = MathF.Sqrt(extents.X * extents.X + extents.Z * extents.Z) + spawnDistanceOutsidePlatform;
            // The height is the larger of 8 above the platform's top and 5 to 18 above the camera,
            // so a low camera cannot bring the enemy down to the stone.
            position = new Vector3(centre.X + cos * reach, MathF.Max(centre.Y + extents.Y + 8f, camera.Y + g), centre.Z + sin * reach);
        }

        // Along the ring, neighbouring slots facing opposite ways round it.
        float sense = (slot & 1) == 0 ? 1f : -1f;
        // This is at right angles to the outward direction (cos, 0, sin). At angle 0 an even slot
        // faces -Z and an odd one +Z.
        Vector3 forward = sense * new Vector3(sin, 0f, -cos);
        enemy.Spawn(this, position, Rotation.LookRotation(forward, Vec.Up), slot);
        LastSpawnPosition = position;
        TotalSpawned++;
        return enemy;
    }

    /// <summary>Lowers the player's health; at zero the round fails. Ignored while failed and for no damage.</summary>
    public void ApplyPlayerDamage(float damage)
    {
        // Negative damage is ignored too, so this cannot heal. Every state but Failed accepts
        // damage, and the failure steps below run once per failure.
        if (damage <= 0f || State == RoundState.Failed) return;
        PlayerHealth = MathF.Max(PlayerHealth - damage, 0f);
        UpdateHealthUI();
        if (PlayerHealth > 0f) return;

        // Set before the clean-up because StepBullets checks it straight after a hit and stops
        // walking the pool that is cleared here.
        State = RoundState.Failed;
        failedAt = Time.GameTime;
        if (flight.Exists())
        {
            flight!.flying = false;
            // Disabling the controller also switches off its input actions, so flight cannot be
            // toggled while the failure panel is up.
            flight.Enabled = false;
        }
        ClearEnemyProjectiles();
        DespawnAll();
        if (swordSwarm.Exists()) swordSwarm!.ResetCombatProjectiles();
        SetUI(false, true);
    }

    /// <summary>Back to <see cref="RoundState.AwaitingFlight"/> with full health and the rider at its start pose.</summary>
    public void RestartRound()
    {
        DespawnAll();
        ClearEnemyProjectiles();
        if (flight.Exists())
        {
            // After a failure the controller is already off, but a restart called in any other
            // state needs this so that enabling it below really runs its enable handler. Flying
            // must be false before the state goes back, or the next frame would begin a round at
            // once.
            flight!.Enabled = false;
            flight.flying = false;
            if (flight.riderRoot.Exists()) flight.riderRoot!.SetPositionAndRotation(initialPosition, initialRotation);
        }
        if (swordSwarm.Exists()) swordSwarm!.ResetCombatProjectiles();
        // Its enable handler clears speeds, turn filter and half-made presses.
        if (flight.Exists()) flight!.Enabled = true;

        State = RoundState.AwaitingFlight;
        PlayerHealth = maximumPlayerHealth;
        RoundRestarts++;
        SetUI(true, false);
        UpdateHealthUI();
    }

    /// <summary>
    /// Only counts; the pool place becomes free through the enemy's own Alive flag.
    /// </summary>
    public void NotifyEnemyDestroyed() => EnemiesDestroyed++;

    private void DespawnAll()
    {
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].Exists()) enemies[i].Despawn();
    }

    private void SetUI(bool showInstructions, bool showFailure)
    {
        if (instructions.Exists()) instructions!.SetActive(showInstructions);
        if (failure.Exists()) failure!.SetActive(showFailure);
    }

    // The two swarm handlers are internal so tests can sound them without flying swords.
    internal void OnSwordLaunched(Vector3 origin, Vector3 direction)
    {
        // No launch sounds after a failure, whereas impacts still sound. The counter rises only
        // when a voice really played, so a missing clip is not counted.
        if (State == RoundState.Failed) return;
        if (PlayAudio(swordWhoosh, origin, whooshVolume)) LaunchSounds++;
    }

    internal void OnSwordImpact(Vector3 position, Collider? collider)
    {
        if (PlayAudio(explosion, position, explosionVolume)) ExplosionSounds++;
        // The explosion has sounded by now, whatever was struck; only the damage needs a collider
        // that still exists and belongs to an enemy.
        if (!collider.Exists() || !swordSwarm.Exists()) return;
        var enemy = collider!.GetComponentInParent<FighterEnemyAI>();
        // Read at the moment of impact, so a change of attackDamage also applies to swords already
        // in the air.
        enemy?.ApplyDamage(swordSwarm!.attackDamage);
    }
}
