using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;

namespace BirdFlight;

// The flight step: steering, separation, obstacle casts, turn and speed limits, the cylinder's
// clamps, banking and facing, bird by bird on a copy of its record.
public sealed partial class BirdFlightController
{
    // Long frames are flown as this much, so a hitch never throws a bird through the wall.
    private const float MaximumStep = 0.05f;
    private const float RetargetDistanceSquared = 25f;
    private const float ClimbLimit = 0.4f;
    // Beyond this share of the radius or the half height an outbound bird is steered back.
    private const float SteerShare = 0.9f;
    private const float FloorSteer = 0.65f;
    private const float SeparationMinimum = 0.001f;
    private const float SeparationWeight = 2f;
    private const float CastRadius = 0.3f;
    private const float LookAheadSeconds = 0.7f;
    private const float ObstacleLift = 0.65f;
    private const float ObstacleWeight = 2.5f;
    private const float Acceleration = 2f;
    private const float BankRate = 4f;
    private const float FacingRate = 7f;
    // Degrees of roll per degree-per-second of turn, away from the turn.
    private const float BankPerTurnRate = 0.28f;
    private const float TurningSpeedSquared = 0.001f;

    private void FlyStep()
    {
        if (loadAtRuntime && lastRequestedBirdCount >= 0 && lastRequestedBirdCount != RequestedCount)
        {
            ReloadBirds();
            return;
        }
        if (states is null) return;

        float dt = MathF.Min(Time.DeltaTime, MaximumStep);
        if (dt <= 0f) return;
        ElapsedSimulationSeconds += dt;

        var centre = Transform.Position;
        float bankBlend = Maths.Smoothing(BankRate, dt);
        float facingBlend = Maths.Smoothing(FacingRate, dt);
        float speedStep = Acceleration * dt;
        for (int i = 0; i < states.Length; i++)
        {
            if (!BirdExists(i)) continue;
            var s = states[i];
            FlyBird(i, ref s, birds![i]!, centre, dt, bankBlend, facingBlend, speedStep);
            states[i] = s;
        }
    }

    private void FlyBird(int i, ref State s, Transform bird, Vector3 centre, float dt, float bankBlend, float facingBlend, float speedStep)
    {
        s.timer -= dt;
        if (s.timer <= 0f || (s.target - s.offset).LengthSquared() < RetargetDistanceSquared) ChooseTarget(ref s);

        var desired = Vec.Normalize(s.target - s.offset);
        desired.Y = Maths.Clamp(desired.Y, -ClimbLimit, ClimbLimit);
        desired = SteerFromBounds(s, desired);
        desired += Separation(i, s.offset);

        float currentSpeed = s.velocity.Length();
        var f = Vec.Normalize(s.velocity);
        float lookAhead = MathF.Max(obstacleLookAhead, LookAheadSeconds * s.speed);
        if (Physics.SphereCast(centre + s.offset, CastRadius, f, out var hit, lookAhead, obstacleLayers, QueryTriggers.Ignore))
            desired += (hit.Normal + new Vector3(0f, ObstacleLift, 0f)) * ObstacleWeight;

        if (desired.LengthSquared() < 1e-4f) desired = f;
        desired = Vec.Normalize(desired);

        // A bird without a direction (its start-up target on its own position) takes the desired one.
        var g = f == Vector3.Zero ? desired : Vec.Normalize(Vec.RotateTowards(f, desired, turnDegreesPerSecond * dt, 0f));
        s.velocity = g * Maths.MoveTowards(currentSpeed, s.speed, speedStep);

        var moved = ClampToCylinder(ref s, dt);
        TotalFlightDistance += (moved - s.offset).Length();
        s.offset = moved;

        // The turn as steered, before the clamps bent the velocity.
        float turn = Vec.SignedAngle(f, g, Vec.Up);
        float bankTarget = Maths.Clamp(-BankPerTurnRate * turn / dt, -maximumBankAngle, maximumBankAngle);
        s.bank += (bankTarget - s.bank) * bankBlend;

        var position = centre + s.offset;
        if (s.velocity.LengthSquared() > TurningSpeedSquared)
        {
            var facing = Rotation.LookRotation(Vec.Normalize(s.velocity), Vec.Up) * Rotation.AngleAxis(s.bank, Vec.Forward);
            bird.SetPositionAndRotation(position, Rotation.Slerp(bird.Rotation, facing, facingBlend));
        }
        else
        {
            bird.Position = position;
        }

        MaximumObservedHorizontalDistance = MathF.Max(MaximumObservedHorizontalDistance, new Vector2(moved.X, moved.Z).Length());
        MaximumObservedVerticalDistance = MathF.Max(MaximumObservedVerticalDistance, MathF.Abs(moved.Y));
    }

    /// <summary>Draws an outbound bird near the wall towards the axis, and one near the floor or ceiling back in.</summary>
    private Vector3 SteerFromBounds(in State s, Vector3 desired)
    {
        var o = s.offset;
        var v = s.velocity;
        float ratio = new Vector2(o.X, o.Z).Length() / MathF.Max(horizontalRadius, 1f);
        if (ratio > SteerShare && o.X * v.X + o.Z * v.Z > 0f)
        {
            var inward = -Vec.Normalize(new Vector3(o.X, 0f, o.Z));
            float t = Maths.Clamp01((ratio - SteerShare) / (1f - SteerShare));
            desired += (inward - desired) * t;
        }
        if (MathF.Abs(o.Y) > SteerShare * verticalHalfHeight && o.Y * v.Y > 0f)
            desired.Y += o.Y > 0f ? -FloorSteer : FloorSteer;
        return desired;
    }

    /// <summary>
    /// The push away from every other bird nearer than the separation distance, against their
    /// records as they stand: birds earlier in the loop have already moved this frame.
    /// </summary>
    private Vector3 Separation(int i, Vector3 offset)
    {
        var push = Vector3.Zero;
        var list = states!;
        for (int j = 0; j < list.Length; j++)
        {
            if (j == i || !BirdExists(j)) continue;
            var diff = offset - list[j].offset;
            float d = diff.Length();
            if (d > SeparationMinimum && d < separationDistance)
                push += diff / d * ((1f - d / separationDistance) * SeparationWeight);
        }
        return push;
    }

    /// <summary>
    /// The new offset after this step's move, held inside the cylinder; a clamp at the wall takes
    /// away the outward part of the velocity, one at the floor or ceiling turns its height back in.
    /// </summary>
    private Vector3 ClampToCylinder(ref State s, float dt)
    {
        float x = s.offset.X + s.velocity.X * dt;
        float z = s.offset.Z + s.velocity.Z * dt;
        float r2 = x * x + z * z;
        if (r2 > horizontalRadius * horizontalRadius)
        {
            float scale = horizontalRadius / MathF.Sqrt(r2);
            x *= scale;
            z *= scale;
            BoundaryCorrections++;
            var n = Vec.Normalize(new Vector3(x, 0f, z));
            s.velocity -= n * MathF.Max(0f, Vector3.Dot(n, s.velocity));
        }

        float y = s.offset.Y + s.velocity.Y * dt;
        if (MathF.Abs(y) > verticalHalfHeight)
        {
            y = y > 0f ? verticalHalfHeight : -verticalHalfHeight;
            BoundaryCorrections++;
            s.velocity.Y = y > 0f ? -MathF.Abs(s.velocity.Y) : MathF.Abs(s.velocity.Y);
        }
        return new Vector3(x, y, z);
    }
}
