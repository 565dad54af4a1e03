using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using State = SwordSwarmFX.SwordSwarmController.SwordState;

namespace Feijian.Tests.SwordSwarm;

public class FlockingTests
{
    [Theory]
    [InlineData(0, 10f, 0f, 0f, 0f, -5f)]
    [InlineData(20, 0f, 10f, 5f, 0f, 0f)]
    [InlineData(40, -10f, 0f, 0f, 0f, 5f)]
    public void Return_at_game_time_zero_puts_the_sword_on_its_slot_moving_along_the_tangent(int index, float x, float z, float vx, float vy, float vz)
    {
        var centre = default(Transform);
        var rig = SwarmRig.Create(swordCount: 80, configure: s =>
        {
            centre = s.centerPoint = s.World.CreateObject("Rider").Transform;
            s.heightOffset = 2f;
        });
        centre!.Position = new Vector3(3f, 4f, 5f);
        rig.Step(0f);

        var p = rig.Swarm.FlockPosition(index);
        Assert.Equal(3f + x, p.X, 4);
        Assert.Equal(4f + 2f + 1.3f * MathF.Sin(index * 2.399f), p.Y, 4);
        Assert.Equal(5f + z, p.Z, 4);
        Assert.Equal(p, rig.Swarm.SwordRoot(index).Position);
        var v = rig.Swarm.FlockVelocity(index);
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
        Assert.Equal(vz, v.Z, 4);
        // Turned to look along its velocity with world up.
        Assert.True(Vector3.Distance(Vector3.Normalize(v), rig.Swarm.SwordRoot(index).Forward) < 1e-4f);
    }

    [Fact]
    public void Slot_angle_advances_with_game_time()
    {
        var rig = SwarmRig.Create(swordCount: 4, configure: s => s.returnDelay = 0f);
        rig.Steps(25, 0.02f); // game time 0.5
        rig.Swarm.ResetCombatProjectiles();
        float theta = 0.5f * 5f / 10f;
        Assert.Equal(10f * MathF.Cos(theta), rig.Swarm.FlockPosition(0).X, 3);
        Assert.Equal(10f * MathF.Sin(theta), rig.Swarm.FlockPosition(0).Z, 3);
        Assert.Equal(1.3f * MathF.Sin(0.9f * 0.5f), rig.Swarm.FlockPosition(0).Y, 3); // the wave moves on at 0.9 rad/s
    }

    [Fact]
    public void Flock_circles_the_still_centre_near_the_ring_without_flying_apart()
    {
        var rig = SwarmRig.Create(swordCount: 80);
        rig.Steps(72 * 10, 1f / 72f);

        Assert.Equal(80, rig.Swarm.OrbitCount);
        float radius = rig.Swarm.MeanOrbitRadius;
        Assert.InRange(radius, 8.5f, 11.5f);
        for (int i = 0; i < 80; i++)
        {
            var v = rig.Swarm.FlockVelocity(i);
            Assert.True(v.Length() <= 24f + 1e-3f, $"sword {i} at {v.Length()} m/s");
            Assert.False(float.IsNaN(rig.Swarm.SwordRoot(i).Position.X));
        }
    }

    [Fact]
    public void Flock_follows_a_moving_centre_with_a_lag()
    {
        var centre = default(Transform);
        var rig = SwarmRig.Create(swordCount: 40, configure: s => centre = s.centerPoint = s.World.CreateObject("Rider").Transform);
        rig.Step(1f / 72f);
        for (int f = 0; f < 72 * 6; f++)
        {
            centre!.Position += new Vector3(0f, 0f, 12f / 72f);
            rig.Step(1f / 72f);
        }
        Assert.InRange(rig.Swarm.LeaderVelocity.Z, 11.5f, 12.5f);
        var mean = Vector3.Zero;
        for (int i = 0; i < 40; i++) mean += rig.Swarm.FlockPosition(i);
        mean /= 40f;
        float lag = centre!.Position.Z - mean.Z;
        Assert.InRange(lag, 0.5f, 12f); // behind the rider, by less than a second of its travel

        // The mean radius is measured from the rider itself, not from the swords' lagging copies of it.
        float sum = 0f;
        for (int i = 0; i < 40; i++)
        {
            var d = rig.Swarm.FlockPosition(i) - centre.Position;
            sum += MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        Assert.Equal(sum / 40f, rig.Swarm.MeanOrbitRadius, 3);
    }

    [Fact]
    public void Mean_radius_counts_only_flocking_swords()
    {
        var rig = SwarmRig.Create(swordCount: 3, configure: s => s.volleySpacing = 0.01f);
        Assert.Equal(0f, rig.Swarm.MeanOrbitRadius); // before initialisation
        rig.Step(0f);
        Assert.Equal(10f, rig.Swarm.MeanOrbitRadius, 3);

        rig.NextVolleyDraws(3);
        Assert.True(rig.Swarm.TryFire(new Vector3(0f, 0f, 500f)));
        Assert.Equal(10f, rig.Swarm.MeanOrbitRadius, 3); // queued swords still flock
        rig.Step(0.02f);
        Assert.Equal(3, rig.Swarm.FlyingCount);
        Assert.Equal(0f, rig.Swarm.MeanOrbitRadius);
    }

    // ---- one flocking step, term by term ----

    private const float Step = 1f / 64f;

    /// <summary>
    /// Three swords around a still centre at the origin with every sword reacting alike (k = 1), no
    /// wave, no speed cap and steering so stiff that one sub-step lands the velocity on the desired
    /// velocity, so the velocity after one step shows the desired velocity itself. Neighbour weights
    /// are off unless a test turns them on.
    /// </summary>
    private static SwarmRig StiffFlock(Action<SwordSwarmFX.SwordSwarmController>? configure = null)
    {
        var rig = SwarmRig.Create(swordCount: 3, configure: s =>
        {
            s.verticalSpread = 0f;
            s.followVariation = 0f;
            s.steering = 1e6f;
            s.followAcceleration = 1e6f;
            s.followSpeed = 1000f;
            s.separationWeight = 0f;
            s.alignmentWeight = 0f;
            s.cohesionWeight = 0f;
            configure?.Invoke(s);
        });
        rig.Step(0f);
        return rig;
    }

    // Where sword i's breathing ring lies at game time t (10 m ring, 6 % breathing).
    private static float BreathingRadius(int index, float t) => 10f * (1f + 0.06f * MathF.Sin(index * 2.399f + 0.4f * t));

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, -5f)]        // on its ring: circles at the full orbit speed
    [InlineData(-5f, 0f, 0f, 15f, 0f, -3.125f)]  // half the ring radius inside: pulled out at 3 per second, circling at 5 * (0.25 + 0.75 * 0.5)
    [InlineData(10f, 0f, 0f, -30f, 0f, -1.25f)]  // a ring radius outside: a quarter of the orbit speed
    [InlineData(15f, 0f, 0f, -45f, 0f, -1.25f)]
    [InlineData(0f, 1f, 3f, 0f, 4f, -5f)]        // drawn to the ring height at 2 per second
    public void Desired_velocity_pulls_onto_the_ring_and_circles(float offRing, float height, float heightOffset, float x, float y, float z)
    {
        var rig = StiffFlock(s => s.heightOffset = heightOffset);
        var start = new Vector3(BreathingRadius(0, Step) + offRing, height, 0f);
        rig.Swarm.PlaceInFlock(0, start, Vector3.Zero);

        rig.Step(Step);

        var v = rig.Swarm.FlockVelocity(0);
        MathAssert.Near(new Vector3(x, y, z), v, 1e-3f);
        // Then it moves on by the new velocity, and so does its object.
        MathAssert.Near(start + v * Step, rig.Swarm.FlockPosition(0), 1e-5f);
        Assert.Equal(rig.Swarm.FlockPosition(0), rig.Swarm.SwordRoot(0).Position);
    }

    [Theory]
    [InlineData(3f, 0f, 5f)]    // a follow speed below the orbit speed does not slow the circling
    [InlineData(24f, 15f, 24f)] // far off the ring the pull is capped at the follow speed
    public void Desired_speed_is_capped_at_the_larger_of_follow_and_orbit_speed(float followSpeed, float offRing, float cap)
    {
        var rig = StiffFlock(s => s.followSpeed = followSpeed);
        rig.Swarm.PlaceInFlock(0, new Vector3(BreathingRadius(0, Step) + offRing, 0f, 0f), Vector3.Zero);

        rig.Step(Step);

        var v = rig.Swarm.FlockVelocity(0);
        Assert.Equal(cap, v.Length(), 3);
        MathAssert.Near(Vector3.Normalize(offRing == 0f ? new Vector3(0f, 0f, -5f) : new Vector3(-45f, 0f, -1.25f)), Vector3.Normalize(v), 1e-4f);
    }

    /// <summary>
    /// The rider jumps 1 m: each sword's own copy of the centre follows only by 1 - e^(-3 k h), and
    /// the ring and its height are measured from that copy, while the leader's smoothed velocity is
    /// fed forward.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1f)]
    [InlineData(true, 0, 1f)]
    [InlineData(true, 1, 1.303971f)] // with the default variation sword 1 reacts 1 + 0.45 sin 2.399963 times as fast
    public void Ring_is_measured_from_the_swords_lagging_centre(bool upwards, int index, float k)
    {
        var rider = default(Transform);
        var rig = StiffFlock(s =>
        {
            rider = s.centerPoint = s.World.CreateObject("Rider").Transform;
            if (index != 0) s.followVariation = 0.45f;
        });
        rig.Swarm.PlaceInFlock(index, new Vector3(BreathingRadius(index, Step), 0f, 0f), Vector3.Zero);
        var jump = upwards ? Vec.Up : Vec.Right;
        rider!.Position = jump;

        rig.Step(Step);

        float g = 1f - MathF.Exp(-3f * k * Step);
        Assert.Equal(g, Vector3.Dot(rig.Swarm.LaggingCentre(index), jump), 4);
        var leader = rig.Swarm.LeaderVelocity;
        float gain = upwards ? 2f : 3f; // height pull or ring pull, each over the lag g
        Assert.Equal(gain * g + 0.7f * Vector3.Dot(leader, jump), Vector3.Dot(rig.Swarm.FlockVelocity(index), jump), 3);
    }

    [Fact]
    public void Flocking_ignores_swords_that_fly_or_wait()
    {
        var rig = StiffFlock(s =>
        {
            s.alignmentWeight = 0.65f;
            s.cohesionWeight = 0.22f;
            s.separationWeight = 2.4f;
            s.volleySpacing = 0.01f;
        });
        rig.NextVolleyDraws(2);
        Assert.True(rig.Swarm.TryFire(new Vector3(-5f, 0f, 0f))); // between swords 1 and 2
        rig.Step(Step);
        Assert.Equal(State.Orbit, rig.Swarm.StateOf(0));
        Assert.Equal(2, rig.Swarm.FlyingCount);

        // Sword 1's record put right next to sword 0, moving upwards: it would pull sword 0 along if it counted.
        var p = new Vector3(BreathingRadius(0, rig.Now + Step), 0f, 0f);
        rig.Swarm.PlaceInFlock(0, p, Vector3.Zero);
        rig.Swarm.PlaceInFlock(1, p + new Vector3(0f, 0.5f, 0f), new Vector3(0f, 4f, 0f));
        rig.Step(Step);

        MathAssert.Near(new Vector3(0f, 0f, -5f), rig.Swarm.FlockVelocity(0), 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]       // exactly above the centre
    [InlineData(0.02f, 0.02f)] // still within 0.001 m² of it
    public void Sword_over_the_lagging_centre_is_pushed_out_along_X(float dx, float dz)
    {
        var rig = StiffFlock();
        rig.Swarm.PlaceInFlock(0, new Vector3(dx, 0f, dz), Vector3.Zero);

        rig.Step(Step);

        // Pulled out along +x onto the ring, circling at about a quarter speed (it is off the ring by nearly its radius).
        float distance = MathF.Sqrt(dx * dx + dz * dz);
        MathAssert.Near(new Vector3(3f * (BreathingRadius(0, Step) - distance), 0f, -1.25f), rig.Swarm.FlockVelocity(0), 0.02f);
    }

    [Fact]
    public void Fast_leader_halves_the_circling_and_lends_seven_tenths_of_its_velocity()
    {
        var rider = default(Transform);
        var rig = StiffFlock(s => rider = s.centerPoint = s.World.CreateObject("Rider").Transform);
        for (int f = 0; f < 40; f++)
        {
            rider!.Position += new Vector3(12f * Step, 0f, 0f);
            rig.Step(Step);
        }
        rider!.Position += new Vector3(12f * Step, 0f, 0f);
        float t = rig.Now + Step;
        rig.Swarm.PlaceInFlock(0, rider.Position + new Vector3(BreathingRadius(0, t), 0f, 0f), Vector3.Zero);

        rig.Step(Step);

        var leader = rig.Swarm.LeaderVelocity;
        Assert.True(leader.X > 5f, $"leader at {leader}");
        MathAssert.Near(new Vector3(0.7f * leader.X, 0f, -2.5f), rig.Swarm.FlockVelocity(0), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 2f, 1.3f)]     // same place: no push, but alignment 0.65 * (2 - 0)
    [InlineData(1f, 0f, -2.18f)]   // 1 m away: pushed off at 2.4 / 1 m, drawn back at 0.22 * 1 m
    [InlineData(2f, 0f, 0.44f)]    // outside the separation radius: cohesion only
    [InlineData(4f, 2f, 0f)]       // outside the neighbourhood: nothing
    public void Neighbour_terms_depend_on_distance(float above, float otherUp, float y)
    {
        var rig = StiffFlock(s =>
        {
            s.separationWeight = 2.4f;
            s.alignmentWeight = 0.65f;
            s.cohesionWeight = 0.22f;
        });
        var p = new Vector3(BreathingRadius(0, Step), 0f, 0f);
        rig.Swarm.PlaceInFlock(0, p, Vector3.Zero);
        rig.Swarm.PlaceInFlock(1, p + new Vector3(0f, above, 0f), new Vector3(0f, otherUp, 0f));

        rig.Step(Step);

        MathAssert.Near(new Vector3(0f, y, -5f), rig.Swarm.FlockVelocity(0), 1e-3f);
    }

    [Fact]
    public void Flocking_sword_turns_towards_its_velocity_at_10_per_second()
    {
        var rig = StiffFlock();
        var start = rig.Swarm.SwordRoot(0).Rotation; // looking along -z, its slot's tangent
        rig.Swarm.PlaceInFlock(0, new Vector3(BreathingRadius(0, Step) + 15f, 0f, 0f), Vector3.Zero);

        rig.Step(Step);

        var goal = Rotation.LookRotation(rig.Swarm.FlockVelocity(0), Vec.Up); // nearly along -x
        Assert.Equal(Rotation.Angle(start, goal) * MathF.Exp(-10f * Step), Rotation.Angle(rig.Swarm.SwordRoot(0).Rotation, goal), 1);
    }

    [Theory]
    [InlineData(0, 0f, 0.5f, 0.45242f, -5f, 0f)]      // a small change: 1 - e^-0.1 of the way
    [InlineData(0, 15f, 0f, -0.39985f, -0.01111f, 0.4f)] // a large one: at most 20 m/s² over 0.02 s
    [InlineData(1, 15f, 0f, 0f, 0f, 0.52159f)]       // sword 1 reacts 1 + 0.45 sin 2.399963 times as strongly
    [InlineData(1, 0f, 0.5f, 0.43887f, -5f, 0f)]     // and steers 1 - e^(-0.1 * 1.304) of the way
    public void Steering_blends_and_the_acceleration_limit_caps_the_change(int index, float offRing, float sideways, float x, float z, float length)
    {
        var rig = SwarmRig.Create(swordCount: 3, configure: s =>
        {
            s.verticalSpread = 0f;
            if (index == 0) s.followVariation = 0f;
            s.separationWeight = 0f;
            s.alignmentWeight = 0f;
            s.cohesionWeight = 0f;
            s.followSpeed = 1000f;
        });
        rig.Step(0f);
        rig.Swarm.PlaceInFlock(index, new Vector3(BreathingRadius(index, 0.02f) + offRing, 0f, 0f), new Vector3(sideways, 0f, offRing == 0f ? -5f : 0f));

        rig.Step(0.02f);

        var v = rig.Swarm.FlockVelocity(index);
        if (length > 0f)
        {
            Assert.Equal(length, v.Length(), 4);
            // Along the desired velocity: pulled in hard, circling at a quarter speed.
            MathAssert.Near(Vector3.Normalize(new Vector3(-45f, 0f, -1.25f)), Vector3.Normalize(v), 1e-4f);
        }
        if (x != 0f || z != 0f) MathAssert.Near(new Vector3(x, 0f, z), v, 1e-4f);
    }
}
