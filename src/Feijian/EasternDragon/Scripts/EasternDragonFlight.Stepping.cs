using System.Numerics;
using Tolvy.Mathematics;

namespace EasternDragon;

// One flight step: timers, boundary look-ahead, heading with its pitch limit, the limited turn and its
// filtered rate, speed, the clamped move, the neck trail and the bank.
public sealed partial class EasternDragonFlight
{
    // The neck must move farther than 0.25 m before the trail gains a point.
    private const float TrailSpacingSquared = 0.0625f;

    private const float TurnRateSmoothing = 4f;
    private const float BankSmoothing = 3f;

    internal void Step(float dt)
    {
        var root = Transform;
        var position = root.Position;
        var rotation = root.Rotation;

        // 1. Timers and retarget.
        ElapsedFlightTime += dt;
        targetTimer -= dt;
        if (targetTimer <= 0f || Vector3.Distance(position, CurrentTarget) < arrivalDistance)
        {
            WaypointsVisited++;
            PickTarget();
        }

        // 2. Boundary look-ahead.
        var forward = Rotation.Forward(rotation);
        var safeHalf = SafeHalf(bodySafetyRadius);
        UpdateBoundaryRecovery(position, forward, safeHalf);

        // 3-5. Goal direction, its horizontal heading and the limited pitch.
        var desired = DesiredHeading((boundaryRecovery ? AreaCenter : CurrentTarget) - position, forward);

        // 6. Turn by at most turnSpeed × dt degrees.
        rotation = Rotation.RotateTowards(rotation, Rotation.LookRotation(desired, Vector3.UnitY), turnSpeed * dt);
        var turned = Rotation.Forward(rotation);

        // 7. Turn rate about world up, filtered.
        float rate = SignedHorizontalAngle(forward, turned) / dt;
        turnVelocity += (rate - turnVelocity) * Maths.Smoothing(TurnRateSmoothing, dt);

        // 8. Speed, no faster than the minimum while recovering.
        float goal = boundaryRecovery ? MathF.Min(requestedSpeed, MathF.Max(minimumSpeed, 0.1f)) : requestedSpeed;
        CurrentSpeed = Maths.MoveTowards(CurrentSpeed, goal, acceleration * dt);

        // 9. The move, clamped onto the safe box.
        position = ClampMove(position + turned * (CurrentSpeed * dt), safeHalf);
        root.SetPositionAndRotation(position, rotation);

        // 10. Neck trail.
        var neck = NeckPoint;
        if ((neck - neckHistory[newestHistory]).LengthSquared() > TrailSpacingSquared)
        {
            newestHistory = (newestHistory + HistoryCapacity - 1) % HistoryCapacity;
            neckHistory[newestHistory] = neck;
        }

        // 11. Bank into the turn: a right turn lowers the right side.
        float bankGoal = -Maths.Clamp(turnVelocity / MathF.Max(turnSpeed, 1f), -1f, 1f) * bankAngle;
        bank += (bankGoal - bank) * Maths.Smoothing(BankSmoothing, dt);
    }

    /// <summary>The goal direction turned into a heading whose climb or dive is at most <see cref="maximumPitch"/>.</summary>
    private Vector3 DesiredHeading(Vector3 direction, Vector3 forward)
    {
        if (direction.LengthSquared() < 1e-4f) direction = forward;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 0.001f) flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 0.001f) flat = Vector3.UnitZ;
        float pitch = Maths.Clamp(MathF.Atan2(direction.Y, flat.Length()) * Maths.Rad2Deg, -maximumPitch, maximumPitch) * Maths.Deg2Rad;
        return Vec.Normalize(flat) * MathF.Cos(pitch) + Vector3.UnitY * MathF.Sin(pitch);
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> about world up, both flattened; positive turning right.</summary>
    private static float SignedHorizontalAngle(Vector3 from, Vector3 to)
    {
        var a = new Vector3(from.X, 0f, from.Z);
        var b = new Vector3(to.X, 0f, to.Z);
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float angle = MathF.Acos(Maths.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f)) * Maths.Rad2Deg;
        return Vector3.Cross(a, b).Y < 0f ? -angle : angle;
    }
}
