using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Physics;

namespace SwordSwarmFX;

// Flight of a launched sword: acceleration, homing with lead, the overlap-then-sweep hit test,
// the dissolve at the end of its life, impact and hide.
public sealed partial class SwordSwarmController
{
    private const float LeadShare = 0.35f;
    private const float LeadSpeedFloor = 1f;
    private const float FlightFacingResponse = 22f;
    private const float HaloWidthFactor = 3.2f;

    private void Fly(Agent a, float h)
    {
        float t = Time.GameTime;
        float age = t - a.launchedAt;
        if (age >= projectileLifetime)
        {
            dissolvedSwords++;
            Hide(a);
            return;
        }

        a.speed = Maths.MoveTowards(a.speed, maximumSpeed, acceleration * h);

        var p = a.root.Position;
        if (a.homingTarget is { } enemy)
        {
            if (EnemyLost(a))
            {
                homingTargetLosses++;
                Hide(a);
                return;
            }
            var toAim = enemy.TargetAimPoint - p;
            float lead = MathF.Min(homingLeadTime, LeadShare * toAim.Length() / MathF.Max(a.speed, LeadSpeedFloor));
            var desired = Vec.Normalize(toAim + enemy.PatrolVelocity * lead);
            a.direction = Vec.Normalize(Vec.RotateTowards(a.direction, desired, homingTurnRate * h, 0f));
            homingSteeringSamples++;
        }

        if (FindOverlap(p, out var touched))
        {
            Impact(a, p, touched!);
            return;
        }
        if (FindHit(p, a.direction, a.speed * h, HitRadius, out var hit))
        {
            Impact(a, hit.Point, hit.Collider!);
            return;
        }

        a.root.Position = p + a.direction * (a.speed * h);
        Face(a, a.direction, h, FlightFacingResponse);

        float start = MathF.Max(0f, projectileLifetime - dissolveDuration);
        float dissolve = start == projectileLifetime ? 0f : Maths.Clamp01((age - start) / (projectileLifetime - start));
        ApplyVisual(a, dissolve, launchColor);
        a.core.WidthMultiplier = (1f - dissolve) * trailWidth;
        a.halo.WidthMultiplier = (1f - dissolve) * HaloWidthFactor * trailWidth;
    }

    /// <summary>The first collider, in query order, that touches the sword's sphere and is not ignored.</summary>
    private bool FindOverlap(Vector3 position, out Collider? found) =>
        hitQuery.FindOverlap(Physics, position, HitRadius, collisionMask, Ignored, out found);

    // A radius set from code past the settings' range (negative, not a number, infinite) would make
    // every query throw: such a sword hits as a point.
    private float HitRadius => float.IsFinite(collisionRadius) && collisionRadius > 0f ? collisionRadius : 0f;

    private void Impact(Agent a, Vector3 position, Collider collider)
    {
        impacts++;
        bursts!.Show(position, aimCamera, Time.GameTime);
        RaiseImpact(position, collider);
        Hide(a);
    }

    private void Hide(Agent a)
    {
        float t = Time.GameTime;
        a.state = SwordState.Waiting;
        a.hiddenAt = t;
        Record(disappearanceTimes, t);
        for (int r = 0; r < a.renderers.Length; r++) a.renderers[r].Enabled = false;
        a.core.Emitting = false;
        a.core.Clear();
        a.halo.Emitting = false;
        a.halo.Clear();
    }
}
