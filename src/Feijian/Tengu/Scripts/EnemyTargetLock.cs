using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;

/// <summary>
/// Keeps the one enemy the swords home on. A hand ray locks an enemy on the first frame it points
/// at it, and a fired volley offers its aim ray; the lock holds until another enemy is locked, the
/// enemy dies or respawns, or the round leaves combat. Owns the marker shown on the locked enemy.
/// </summary>
[ExecutionOrder(110)]
public sealed class EnemyTargetLock : Behaviour
{
    /// <summary>The round; taken from this object before the first frame when empty.</summary>
    public SwordCombatGame? game;

    /// <summary>The flight controller; taken from the round before the first frame when empty.</summary>
    public SwordBoardFlightController? flight;

    /// <summary>Template of the marker; its root carries an <see cref="EnemyLockMarker"/>.</summary>
    public SceneObject? markerPrefab;

    [Min(1)] public float rayDistance = 180f;
    public LayerMask rayMask = LayerMask.All;

    private readonly RaycastHit[] hits = new RaycastHit[64];
    private FighterEnemyAI? target;
    private int version;
    private FighterEnemyAI? leftHit;
    private FighterEnemyAI? rightHit;

    public int LockCount { get; private set; }

    public EnemyLockMarker? Marker { get; private set; }

    /// <summary>The locked enemy while it lives in the generation it was locked in; otherwise none.</summary>
    public FighterEnemyAI? LockedTarget
    {
        get => target.Exists() && target!.Alive && target.SpawnVersion == version ? target : null;
        // A seam for tests: holds the enemy in its present generation, uncounted and without the marker.
        internal set
        {
            target = value;
            version = value?.SpawnVersion ?? 0;
        }
    }

    protected override void OnFirstFrame()
    {
        if (!game.Exists()) game = GetComponent<SwordCombatGame>();
        if (!flight.Exists() && game.Exists()) flight = game!.flight;
        if (!markerPrefab.Exists()) return;
        var copy = Instantiate(markerPrefab!, Transform);
        Marker = copy.GetComponent<EnemyLockMarker>();
        if (Marker is not null) Marker.owner = this;
        copy.SetActive(false);
    }

    /// <summary>Locks what the ray meets first, when that is a live enemy; true when it found one.</summary>
    public bool TryAcquireFromRay(Ray ray)
    {
        var found = FindTarget(ray);
        if (found is null) return false;
        SetLock(found);
        return true;
    }

    public void ClearLock()
    {
        target = null;
        version = 0;
        if (Marker.Exists()) Marker!.SceneObject.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (!game.Exists() || game!.State != SwordCombatGame.RoundState.Combat)
        {
            ClearLock();
            return;
        }

        // Both hands look before either changes the lock.
        var left = ControllerTarget(leftHand: true);
        var right = ControllerTarget(leftHand: false);
        if (left is not null && !ReferenceEquals(left, leftHit)) SetLock(left);
        if (right is not null && !ReferenceEquals(right, rightHit)) SetLock(right);
        leftHit = left;
        rightHit = right;

        if (LockedTarget is null) ClearLock();
        if (Marker.Exists()) Marker!.SceneObject.SetActive(LockedTarget is not null);
    }

    private void SetLock(FighterEnemyAI enemy)
    {
        if (ReferenceEquals(LockedTarget, enemy)) return;
        target = enemy;
        version = enemy.SpawnVersion;
        LockCount++;
        if (!Marker.Exists()) return;
        Marker!.SceneObject.SetActive(true);
        Marker.Refresh();
    }

    private FighterEnemyAI? ControllerTarget(bool leftHand)
    {
        if (!flight.Exists()) return null;
        var f = flight!;
        if (!(leftHand ? f.LeftTracked : f.RightTracked)) return null;

        var interactor = leftHand ? f.leftRayInteractor : f.rightRayInteractor;
        var pose = leftHand ? f.leftControllerPose : f.rightControllerPose;
        Transform? aim = null;
        if (interactor.Exists() && interactor!.HasFarCaster) aim = interactor.RayOriginTransform;
        else if (pose.Exists()) aim = pose!.Transform;
        if (aim is null) return null;

        return FindTarget(new Ray(aim.Position, Vec.Normalize(aim.Forward)));
    }

    private FighterEnemyAI? FindTarget(Ray ray)
    {
        Vector3 direction = ray.Direction;
        if (direction.LengthSquared() < 0.0001f) return null;
        direction = Vector3.Normalize(direction);

        int count = Physics.RaycastAll(new Ray(ray.Origin, direction), rayDistance, hits, rayMask, QueryTriggers.Ignore);
        Transform? rider = flight.Exists() ? flight!.riderRoot : null;
        bool skipRider = rider.Exists();
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var collider = hits[i].Collider;
            if (collider is null) continue;
            if (skipRider && collider.Transform.IsChildOf(rider!)) continue;
            if (best < 0 || hits[i].Distance < bestDistance)
            {
                best = i;
                bestDistance = hits[i].Distance;
            }
        }
        if (best < 0) return null;

        var enemy = hits[best].Collider!.GetComponentInParent<FighterEnemyAI>();
        return enemy is not null && enemy.Alive ? enemy : null;
    }
}
