using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;

namespace SwordSwarmFX;

// Firing: four entries lead to one volley queue; each launch sends its sword from the hand or
// from the flock. The swarm's ray and sphere queries go through its hit query with its ignore rules.
public sealed partial class SwordSwarmController
{
    /// <summary>Raised at every launch with the sword's position and its unit flight direction.</summary>
    public event Action<Vector3, Vector3>? SwordLaunched;

    /// <summary>Raised at every impact with the hit point and the collider hit.</summary>
    public event Action<Vector3, Collider>? SwordImpact;

    /// <summary>Fires from a hand: offers the aim ray to the lock and aims <see cref="aimDistance"/> ahead of the emitter.</summary>
    public bool TryFireFromHandRay(Transform? handEmitter, Transform? aimSource)
    {
        if (!handEmitter.Exists() || !aimSource.Exists()) return false;
        var forward = aimSource!.Forward;
        if (targetLock.Exists()) targetLock!.TryAcquireFromRay(new Ray(aimSource.Position, Vec.Normalize(forward)));
        var target = handEmitter!.Position + forward * aimDistance;
        return QueueVolley(target, handEmitter, aimSource);
    }

    /// <summary>Fires along a ray: the target is its first hit within <see cref="aimDistance"/>, else the point that far along it.</summary>
    public bool TryFireFromRay(Ray aimRay) => TryFireFromRay(aimRay.Origin, aimRay.Direction);

    /// <inheritdoc cref="TryFireFromRay(Ray)"/>
    public bool TryFireFromRay(Vector3 origin, Vector3 direction)
    {
        if (direction.LengthSquared() < 0.0001f) return false;
        if (targetLock.Exists()) targetLock!.TryAcquireFromRay(new Ray(origin, direction));
        direction = Vec.Normalize(direction);
        var target = FindHit(origin, direction, aimDistance, 0f, out var hit) ? hit.Point : origin + direction * aimDistance;
        return QueueVolley(target, null, null);
    }

    /// <summary>Fires through a screen point (pixels) of the aim camera.</summary>
    public bool TryFireFromScreen(Vector2 screenPosition)
    {
        // A destroyed camera is as good as none: fall back to the main camera.
        if (!aimCamera.Exists()) aimCamera = World.Rendering.MainCamera;
        if (!aimCamera.Exists()) return false;
        var ray = aimCamera!.ScreenPointToRay(screenPosition);
        if (targetLock.Exists()) targetLock!.TryAcquireFromRay(ray);
        var target = FindHit(ray.Origin, ray.Direction, aimDistance, 0f, out var hit) ? hit.Point : ray.Origin + ray.Direction * aimDistance;
        return QueueVolley(target, null, null);
    }

    /// <summary>Fires at a point.</summary>
    public bool TryFire(Vector3 target) => QueueVolley(target, null, null);

    private bool QueueVolley(Vector3 target, Transform? handEmitter, Transform? aimSource)
    {
        if (!initialized) return false;
        float t = Time.GameTime;
        int orbiting = OrbitCount;
        if (t < nextFireAt || orbiting < 2) return false;

        var locked = homingWhenLocked && targetLock.Exists() ? targetLock!.LockedTarget : null;
        if (locked is not null) target = locked.TargetAimPoint;

        int n = Math.Min(Random.Range(2, 4), orbiting);
        bool fromHand = handEmitter is not null && aimSource is not null;
        var list = agents!;
        for (int j = 0; j < n; j++)
        {
            Agent? chosen = null;
            float best = float.MaxValue;
            for (int i = 0; i < list.Length; i++)
            {
                var a = list[i];
                if (a.state != SwordState.Orbit) continue;
                float d = Vector3.DistanceSquared(a.root.Position, target);
                if (d < best) { best = d; chosen = a; }
            }
            if (chosen is null) break;
            chosen.target = target;
            chosen.state = SwordState.Queued;
            chosen.emitFromHand = fromHand;
            chosen.handEmitter = handEmitter;
            chosen.aimSource = aimSource;
            chosen.homingTarget = locked;
            chosen.targetSpawnVersion = locked is not null ? locked.SpawnVersion : 0;
            chosen.scheduledAt = t + volleySpacing * j;
        }

        lastVolleySize = n;
        acceptedVolleys++;
        lastAcceptedTime = t;
        nextFireAt = t + fireCooldown;
        return true;
    }

    private static bool EnemyLost(Agent a) =>
        a.homingTarget is { } enemy && (!enemy.Alive || enemy.SpawnVersion != a.targetSpawnVersion);

    private void Launch(Agent a)
    {
        if (EnemyLost(a))
        {
            homingTargetLosses++;
            ResetToOrbit(a, false);
            return;
        }

        if (a.emitFromHand)
        {
            if (!a.handEmitter.Exists() || !a.aimSource.Exists())
            {
                ResetToOrbit(a, false);
                return;
            }
            a.position = a.handEmitter!.Position;
            a.root.Position = a.position;
            a.direction = Vec.Normalize(a.aimSource!.Forward);
            a.root.Rotation = Rotation.LookRotation(a.direction, UpFor(a.direction));
        }
        else
        {
            var d = Vec.Normalize(a.target - a.root.Position);
            a.direction = d.LengthSquared() < 0.01f ? a.root.Forward : d;
        }

        if (a.homingTarget is { } enemy)
        {
            var d = Vec.Normalize(enemy.TargetAimPoint - a.root.Position);
            a.direction = d.LengthSquared() < 0.001f ? a.root.Forward : d;
            a.root.Rotation = Rotation.LookRotation(a.direction, UpFor(a.direction));
            homingLaunches++;
        }

        float t = Time.GameTime;
        a.state = SwordState.Flying;
        a.launchedAt = t;
        a.speed = launchSpeed;

        a.core.Clear();
        a.halo.Clear();
        a.core.Time = CoreFlightTrailTime;
        a.halo.Time = HaloFlightTrailTime;
        a.core.ColorGradient = TrailGradient(true, false);
        a.halo.ColorGradient = TrailGradient(true, true);
        ApplyVisual(a, 0f, launchColor);

        launchedSwords++;
        Record(launchTimes, t);
        SwordLaunched?.Invoke(a.root.Position, a.direction);
    }

    // World forward stands in for world up when the direction is (nearly) vertical.
    private static Vector3 UpFor(Vector3 direction) => MathF.Abs(direction.Y) > 0.98f ? Vec.Forward : Vec.Up;

    /// <summary>Nearest hit that is not ignored: a sphere cast when radius is above 0, else a ray cast.</summary>
    private bool FindHit(Vector3 start, Vector3 direction, float distance, float radius, out RaycastHit hit) =>
        hitQuery.FindHit(Physics, start, direction, distance, radius, collisionMask, Ignored, out hit);

    /// <summary>Colliders of the swarm itself, the sword template, the centre and the extra root are flown through.</summary>
    private IgnoredRoots Ignored => new(Transform, swordSource?.Transform, centerPoint, ignoreCollisionRoot);
}
