using System.Numerics;
using Tolvy;
using Tolvy.Animation;
using Tolvy.Mathematics;
using Tolvy.Physics;

/// <summary>
/// A pooled tengu enemy: its settings, health and generation, the distances others measure it by,
/// and the spawn, despawn and damage the round drives. Its per-frame behaviour lives in the
/// other half of this class.
/// </summary>
[ExecutionOrder(150)]
public sealed partial class FighterEnemyAI : Behaviour
{
    public enum AIState
    {
        Searching = 0,
        Chasing = 1,
        Attacking = 2,
        Cooldown = 3,
        Repositioning = 4,
    }

    /// <summary>Animator state of the flying loop.</summary>
    public static readonly int FlightState = Animator.StringToHash("Base Layer.Flight");

    /// <summary>Animator state of the palm cast.</summary>
    public static readonly int AttackState = Animator.StringToHash("Base Layer.Attack");

    // Pooled enemies start their flight loops this far apart, so they never flap in step.
    private const float SlotPhase = 0.173f;

    // Fallback clearance pieces while no round has been handed over.
    private const float BaseClearance = 15f;
    private const float DefaultPlayerHitRadius = 0.55f;

    [Min(1)] public float maximumHealth = 30f;

    /// <summary>Base clearance used only while the enemy has no round.</summary>
    public float minimumPlayerDistance = 15f;

    // Pursuit and attack cycle
    [Min(0.1)] public float acceleration = 8f;
    [Min(1)] public float turnSpeed = 180f;

    /// <summary>Pursue until this range; never exceeds the game's shooting range.</summary>
    [Min(1)] public float attackRange = 35f;

    /// <summary>Cooldown after the complete cast animation.</summary>
    [Min(0.1)] public float shotInterval = 2f;

    [Min(1)] public float repositionDistance = 12f;
    [Min(0.1)] public float repositionDuration = 2.4f;
    [Min(1)] public float obstacleLookAhead = 8f;

    /// <summary>Maximum radius sampled from the complete animated model.</summary>
    [Min(0)] public float clearanceRadius = 3.021219f;

    // Animation and right palm
    public Animator? animator;
    public Transform? muzzle;
    public SceneObject? palmCharge;
    [Min(0.1)] public float attackDuration = 4f;

    private readonly RaycastHit[] obstacles = new RaycastHit[8];
    private Collider? bodyCollider;
    private Quaternion flightRotation = Quaternion.Identity;
    private Vector3 repositionTarget;
    private float speed;
    private float stateStarted;
    private float lastRelease;
    private float orbitSign = 1f;
    private bool released;
    private bool releasePending;

    public float Health { get; private set; }

    // Internal setters of the record's read-only members are seams for tests that place an enemy without a round.
    public bool Alive { get; internal set; }

    /// <summary>The round that spawned this enemy; kept after despawn.</summary>
    public SwordCombatGame? Game { get; private set; }

    public AIState State { get; private set; }

    public bool IsAttacking => State == AIState.Attacking;

    /// <summary>Generation number: rises at every spawn, so holders can tell a respawned enemy apart.</summary>
    public int SpawnVersion { get; internal set; }

    /// <summary>Flight velocity of the last late step, in metres per second; kept across respawns.</summary>
    public Vector3 PatrolVelocity { get; internal set; }

    public int StateTransitions { get; private set; }

    public int PalmShots { get; private set; }

    public float LastShotDistance { get; private set; }

    public Vector3 LastShotOrigin { get; private set; }

    public float PlayerDistance { get; private set; }

    /// <summary>The closest this enemy may come to the player camera.</summary>
    public float SafeDistance
    {
        get
        {
            var game = Game;
            if (game.Exists())
                return MathF.Max(BaseClearance, game!.minimumEnemyDistance) + MathF.Max(0f, clearanceRadius) + game.playerHitRadius;
            return MathF.Max(BaseClearance, minimumPlayerDistance) + MathF.Max(0f, clearanceRadius) + DefaultPlayerHitRadius;
        }
    }

    /// <summary>Where swords, the lock marker and the benchmark aim: the body's bounds centre, else 1.3 m up the enemy's own axis.</summary>
    public Vector3 TargetAimPoint
    {
        get => bodyCollider.Exists() ? bodyCollider!.Bounds.Center : Transform.Position + Transform.Up * 1.3f;
        // Moves the enemy so that its aim point lands on the value.
        internal set => Transform.Position += value - TargetAimPoint;
    }

    protected override void OnCreated()
    {
        bodyCollider = GetComponent<Collider>();
    }

    /// <summary>Brings a dead pool entry to life at a pose, as pool slot <paramref name="slot"/> of <paramref name="game"/>.</summary>
    public void Spawn(SwordCombatGame game, Vector3 position, Quaternion rotation, int slot)
    {
        Game = game;
        speed = 0f;
        Alive = true;
        flightRotation = rotation;
        Health = maximumHealth;
        released = false;
        releasePending = false;
        orbitSign = (slot & 1) == 1 ? -1f : 1f;
        State = AIState.Searching;
        SpawnVersion++;
        stateStarted = Time.GameTime;
        StateTransitions++;

        Transform.SetPositionAndRotation(position, rotation);
        EnforcePlayerClearance();
        SceneObject.SetActive(true);

        if (animator.Exists())
        {
            animator!.ApplyRootMotion = false;
            animator.Speed = 1f;
            animator.Rebind();
            animator.Play(FlightState, 0, (slot * SlotPhase) % 1f);
            animator.Evaluate(0f);
        }
        if (palmCharge.Exists()) palmCharge!.SetActive(false);
    }

    public void Despawn()
    {
        releasePending = false;
        Alive = false;
        if (palmCharge.Exists()) palmCharge!.SetActive(false);
        SceneObject.SetActive(false);
    }

    public void ApplyDamage(float damage)
    {
        if (damage <= 0f || !Alive) return;
        Health = MathF.Max(0f, Health - damage);
        if (Health > 0f) return;
        Despawn();
        if (Game.Exists()) Game!.NotifyEnemyDestroyed();
    }

    /// <summary>Pushes the enemy out to its safe distance from the camera; only the position changes.</summary>
    private void EnforcePlayerClearance()
    {
        var game = Game;
        if (!game.Exists() || !game!.playerCamera.Exists()) return;
        float reach = SafeDistance + 0.02f;
        Vector3 camera = game.playerCamera!.Transform.Position;
        Vector3 offset = Transform.Position - camera;
        float squared = offset.LengthSquared();
        if (squared >= reach * reach) return;
        Vector3 direction = squared > 0.0001f ? offset / MathF.Sqrt(squared) : Vec.Right;
        Transform.Position = camera + direction * reach;
    }
}
