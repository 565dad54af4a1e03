/*
 * Moves the swords that are in orbit and puts swords back into it. Orbit adds up a wanted velocity
 * from ring, height, leader and neighbour terms, then limits speed and acceleration before moving
 * the sword. It reads the other swords through the shared agents array, which must exist by then.
 * ResetToOrbit sets up the position, velocity and lagging centre that Orbit continues from, and
 * clears the launch state. Face is also used by the flight code.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace SwordSwarmFX;

// The flock: each sword chases its own lagging copy of the centre, rides a breathing ring with a
// vertical wave, circles, takes over part of the leader's velocity and keeps its distance.
public sealed partial class SwordSwarmController
{
    private const float ResponsePhaseStep = 2.399963f;
    private const float WavePhaseStep = 2.399f;
    private const float BreathingShare = 0.06f;
    private const float BreathingRate = 0.4f;
    private const float WaveRate = 0.9f;
    private const float RadialGain = 3f;
    private const float VerticalGain = 2f;
    private const float LeaderFeedForward = 0.7f;
    private const float SeparationFloor = 0.0001f;
    private const float FlockFacingResponse = 10f;

    /// <summary>Mean horizontal distance of the flocking swords from the current centre; 0 without any.</summary>
    public float MeanOrbitRadius
    {
        get
        {
            if (agents is null) return 0f;
            var c = Center;
            float sum = 0f;
            int n = 0;
            for (int i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                if (!IsOrbit(a)) continue;
                // Measured from the true centre, not from the sword's lagging copy, so the lag
                // behind a moving leader shows in the result.
                float dx = a.position.X - c.X, dz = a.position.Z - c.Z;
                sum += MathF.Sqrt(dx * dx + dz * dz);
                n++;
            }
            return n == 0 ? 0f : sum / n;
        }
    }

    private void Orbit(Agent a, float h)
    {
        float t = Time.GameTime;
        var up = Vec.Up;

        // A fixed factor per sword, between 1 - followVariation and 1 + followVariation, that
        // scales its following, steering and acceleration limit. Index 0 gets exactly 1; with a
        // variation of 0.2, index 1 gets about 1.14.
        float k = 1f + followVariation * MathF.Sin(a.index * ResponsePhaseStep);

        float g = Maths.Smoothing(followResponse * k, h);
        a.followCenter += (Center - a.followCenter) * g;

        float dx = a.position.X - a.followCenter.X;
        float dz = a.position.Z - a.followCenter.Z;
        float q = dx * dx + dz * dz;
        float l = MathF.Sqrt(q);
        // Within about 0.03 of the centre the direction outward is undefined, so a fixed one
        // avoids dividing by zero.
        var radial = q <= 0.001f ? Vec.Right : new Vector3(dx / l, 0f, dz / l);

        float ringRadius = orbitRadius * (1f + BreathingShare * MathF.Sin(a.index * WavePhaseStep + BreathingRate * t));
        // 1 on the ring, falling to 0 at one orbit radius away from it. With orbitRadius and
        // ringRadius 4 and l = 3 it is 0.75, and the sword circles at 0.25 + 0.75 * 0.75, about
        // 0.81, of orbitSpeed. The floor of 0.5 keeps tiny radii from dividing by zero.
        float onRing = 1f - Maths.Clamp01(MathF.Abs(ringRadius - l) / MathF.Max(orbitRadius, 0.5f));
        // Rises to 1 as the leader reaches orbitSpeed, which halves the circling.
        float leaderRatio = Maths.Clamp01(centerVelocity.Length() / MathF.Max(orbitSpeed, 1f));

        int n = 0;
        Vector3 sumPosition = Vector3.Zero, sumVelocity = Vector3.Zero, separation = Vector3.Zero;
        float neighbourSq = neighbourRadius * neighbourRadius;
        float separationSq = separationRadius * separationRadius;
        var list = agents!;
        for (int j = 0; j < list.Length; j++)
        {
            var other = list[j];
            if (ReferenceEquals(other, a) || !IsOrbit(other)) continue;
            var d = a.position - other.position;
            float d2 = d.LengthSquared();
            if (d2 < neighbourSq)
            {
                n++;
                sumPosition += other.position;
                sumVelocity += other.velocity;
            }
            // The push has length 1 / distance: 2 at 0.5 apart, 4 at 0.25. Pairs closer than 0.01
            // are skipped, as their direction is unreliable and the division could fail.
            if (d2 > SeparationFloor && d2 < separationSq) separation += d / d2;
        }

        // Radial turned a quarter in the horizontal plane; ResetToOrbit starts swords in the same
        // sense.
        var tangent = new Vector3(radial.Z, 0f, -radial.X);
        var w = radial * (RadialGain * (ringRadius - l))
            + tangent * (orbitSpeed * (0.25f + 0.75f * onRing) * (1f - 0.5f * leaderRatio))
            + up * (VerticalGain * (heightOffset + verticalSpread * MathF.Sin(WaveRate * t + a.index * WavePhaseStep) - (a.position.Y - a.followCenter.Y)))
            + centerVelocity * LeaderFeedForward
            + separation * separationWeight;
        if (n > 0)
        {
            w += (sumVelocity / n - a.velocity) * alignmentWeight;
            w += (sumPosition / n - a.position) * cohesionWeight;
        }
        // Capped after summing, so strong separation or ring pull changes the direction but cannot
        // exceed the larger of the two speeds.
        w = Vec.ClampMagnitude(w, MathF.Max(orbitSpeed, followSpeed));

        float steer = Maths.Smoothing(steering * k, h);
        var blended = a.velocity + (w - a.velocity) * steer;

        float limit = k * followAcceleration * h;
        var change = blended - a.velocity;
        float changeLength = change.Length();
        // Shortens the velocity change to the limit and keeps its direction: with k = 1,
        // followAcceleration 20 and h = 0.02, a change of 1 becomes 0.4. The equality test comes
        // first so that a zero change is not divided by its length.
        a.velocity = blended == a.velocity || changeLength <= limit ? blended : a.velocity + change / changeLength * limit;

        a.position += a.velocity * h;
        a.root.Position = a.position;
        Face(a, a.velocity, h, FlockFacingResponse);
    }

    /// <summary>Puts a sword on its ring slot in orbit colours; counted only when it comes back after waiting.</summary>
    private void ResetToOrbit(Agent a, bool record)
    {
        a.emitFromHand = false;
        a.handEmitter = null;
        a.aimSource = null;
        a.homingTarget = null;
        a.targetSpawnVersion = 0;

        int slots = Math.Max(agents?.Length ?? 1, 1);
        int i = a.index;
        float t = Time.GameTime;
        // Spaces the swords evenly by index: of 8, index 2 sits a quarter turn on from index 0.
        // The time term shifts all slots together.
        float theta = i * 2f * MathF.PI / slots + t * orbitSpeed / MathF.Max(orbitRadius, 0.5f);

        var c = Center;
        // Starts without lag; a centre kept from before the launch would pull the sword towards an
        // old place.
        a.followCenter = c;
        a.position = c + new Vector3(
            MathF.Cos(theta) * orbitRadius,
            heightOffset + verticalSpread * MathF.Sin(i * WavePhaseStep + WaveRate * t),
            MathF.Sin(theta) * orbitRadius);
        a.state = SwordState.Orbit;
        a.velocity = new Vector3(MathF.Sin(theta), 0f, -MathF.Cos(theta)) * orbitSpeed;
        a.root.SetPositionAndRotation(a.position, Rotation.LookRotation(a.velocity, Vec.Up));

        for (int r = 0; r < a.renderers.Length; r++) a.renderers[r].Enabled = true;
        // Cleared after the sword has been moved, so no ribbon stretches from where it vanished to
        // its slot.
        ResetTrail(a.core, false);
        ResetTrail(a.halo, true);
        ApplyVisual(a, 0f, orbitColor);

        if (record)
        {
            returnedSwords++;
            Record(returnTimes, t);
        }
    }

    private void ResetTrail(TrailRenderer trail, bool halo)
    {
        trail.Clear();
        trail.Emitting = true;
        trail.Time = trailTime;
        trail.WidthMultiplier = halo ? trailWidth * HaloWidthFactor : trailWidth;
        trail.ColorGradient = TrailGradient(false, halo);
    }

    /// <summary>Turns a sword smoothly towards a direction.</summary>
    private static void Face(Agent a, Vector3 direction, float dt, float response)
    {
        if (direction.LengthSquared() < 0.0001f) return;
        // Within about 11 degrees of vertical, up is nearly parallel to the direction and gives no
        // stable roll, so forward replaces it.
        var up = MathF.Abs(Vector3.Dot(Vec.Normalize(direction), Vec.Up)) > 0.98f ? Vec.Forward : Vec.Up;
        var goal = Rotation.LookRotation(direction, up);
        // The exponential makes the turn independent of frame length: response 10 over 0.02 s
        // covers about 18% of the remaining angle.
        a.root.Rotation = Rotation.Slerp(a.root.Rotation, goal, 1f - MathF.Exp(-response * dt));
    }
}
