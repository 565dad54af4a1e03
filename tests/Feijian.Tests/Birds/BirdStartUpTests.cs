/*
 * Covers how a flock starts: seeding, first targets and timers, spawn positions, naming, wing
 * beats and the cases where nothing can be loaded. Start-up runs in the rig's first step, so
 * settings, clock and destroyed birds must be arranged before it. A step of zero length shows the
 * starting state alone, and a longer one adds flight. Expected random results come from a separate
 * copy of the generator or from fixed numbers, so a change in the order or number of draws shows
 * up here.
 */
using System.Numerics;
using BirdFlight;
using Tolvy;
using Tolvy.Animation;
using Tolvy.Mathematics;

namespace Feijian.Tests.Birds;

public class BirdStartUpTests
{
    /// <summary>
    /// Bird i is seeded with randomSeed + 7919 * (i + 1), so with randomSeed 1 the first two birds
    /// get 7920 and 15839.
    /// </summary>
    private const uint SeedStride = 7919;

    /// <summary>The birds' generator written out again, pinned to known values of the xorshift32 stream.</summary>
    private static uint Advance(uint x, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // From 1, this line gives 8193, the right shift by 17 adds nothing, and the left shift
            // by 5 gives 8193 ^ 262176 = 270369. A state of 0 would stay 0 for good, which is why
            // a zero seed must be replaced.
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
        }
        return x;
    }

    // One draw for the cruise speed, five for the first target; three more for a random spawn.
    private const int StartDraws = 6;

    [Fact]
    public void The_reference_generator_matches_the_xorshift32_stream()
    {
        Assert.Equal(270369u, Advance(1u, 1));
        Assert.Equal(67634689u, Advance(1u, 2));
    }

    [Theory]
    [InlineData(1084027751u, 0xFFFFFFu, 16_777_215f / 16_777_216f)] // the largest draw stays below 1
    [InlineData(2267846375u, 0xABFFFFFFu, 16_777_215f / 16_777_216f)]
    [InlineData(588255360u, 0x1000000u, 0f)]                        // only the low 24 bits count
    [InlineData(1u, 270369u, 270369f / 16_777_216f)]
    public void A_draw_is_the_next_states_low_24_bits_over_2_to_the_24(uint state, uint next, float draw)
    {
        var s = new BirdFlightController.State { random = state };
        // Exact comparison holds because a 24-bit whole number fits a float and dividing it by a
        // power of two loses nothing.
        Assert.Equal(draw, BirdFlightController.NextDraw(ref s));
        Assert.Equal(next, s.random);
    }

    /// <summary>
    /// In the third case bird 2's seed is zero but the bird is gone; bird 3 must still get -23757 +
    /// 31676 = 7919, as if bird 2 had taken its turn.
    /// </summary>
    [Theory]
    [InlineData(20_261_002, -1)]
    [InlineData(-2 * 7919, 1)]   // bird 1's seed comes out as 0
    [InlineData(-3 * 7919, 2)]   // bird 2's, the destroyed one
    public void Each_bird_is_seeded_7919_apart_zero_becomes_one_and_a_destroyed_bird_uses_up_its_seed(int randomSeed, int zeroSeedBird)
    {
        var positions = new[] { new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 3f), new Vector3(-4f, 0f, 0f) };
        var rig = BirdRig.Stored(positions, f => f.randomSeed = randomSeed);
        // Destroyed before the first step, so start-up already meets the gap in the list.
        rig.World.Destroy(rig.Bird(2).SceneObject);
        rig.Step(0f);

        for (int i = 0; i < positions.Length; i++)
        {
            var state = rig.Flock.StateOf(i);
            if (i == 2)
            {
                // Start-up skips the destroyed bird, and its slot keeps an all-default record.
                Assert.Equal(default, state);
                continue;
            }
            // The sum wraps around 32 bits: -15838 as an unsigned number plus 2 * 7919 comes out
            // as exactly 0.
            uint seed = unchecked((uint)randomSeed + SeedStride * (uint)(i + 1));
            if (i == zeroSeedBird) Assert.Equal(0u, seed);
            Assert.Equal(Advance(seed == 0u ? 1u : seed, StartDraws), state.random);
            // A stored bird starts where it stands.
            Assert.Equal(positions[i], state.offset);
        }
        // One first target is counted for each of the three living birds.
        Assert.Equal(3, rig.Flock.TargetChanges);
    }

    [Theory]
    [InlineData(20_261_002, 4.926205f, 12.620861f)]
    [InlineData(1, 4.567373f, 9.963285f)]
    [InlineData(123_456_789, 4.229379f, 10.678797f)]
    [InlineData(-7919, 3.869989f, 19.676236f)] // bird 0's seed is 0, so it starts from 1
    public void Bird_zeros_cruise_speed_and_first_timer_follow_from_the_seed_alone(int randomSeed, float speed, float timer)
    {
        // The second run starts with the clock 1234.5 further on and must give the same numbers.
        for (int run = 0; run < 2; run++)
        {
            var rig = new BirdRig(birdCount: 3, f =>
            {
                f.randomSeed = randomSeed;
                f.randomizeSpawnOnPlay = false;
            });
            // The tick count plays no part without the random spawn.
            rig.Clock.Advance(run * 1234.5);
            rig.Step();

            var state = rig.Flock.StateOf(0);
            MathAssert.Near(speed, state.speed, 1e-5f);
            MathAssert.Near(speed, state.velocity.Length(), 1e-4f);
            // Without the random spawn the bird starts at offset zero, so the direction to its
            // target is the target vector itself, normalized.
            MathAssert.Near(Vector3.Normalize(state.target), Vector3.Normalize(state.velocity), 1e-4f);
        }

        // A new flock is stepped by zero time so that the timer is read before any of it can run
        // down. It has one bird instead of three, so bird 0's timer must not depend on the flock's
        // size.
        var fresh = new BirdRig(birdCount: 1, f =>
        {
            f.randomSeed = randomSeed;
            f.randomizeSpawnOnPlay = false;
        });
        fresh.Step(0f);
        MathAssert.Near(timer, fresh.Flock.StateOf(0).timer, 1e-4f);
    }

    /// <summary>
    /// The cases are: no random spawn with a later clock, random spawn with the same clock, and
    /// random spawn with a later clock. Only the last may differ.
    /// </summary>
    [Theory]
    [InlineData(false, 5.0, true)]
    [InlineData(true, 0.0, true)]
    [InlineData(true, 5.0, false)]
    public void The_flight_repeats_for_the_same_frame_times_unless_the_tick_count_changes_a_random_spawn(bool randomize, double laterStart, bool same)
    {
        BirdRig Fly(double clockStart)
        {
            var rig = new BirdRig(birdCount: 6, f =>
            {
                f.randomizeSpawnOnPlay = randomize;
                f.horizontalRadius = 40f;
                f.verticalHalfHeight = 8f;
            });
            rig.Box(new Vector3(5f, 0f, 5f), new Vector3(4f, 4f, 4f));
            // The clock has to move before the first step, since the random spawn takes the tick
            // count at start-up.
            rig.Clock.Advance(clockStart);
            // Uneven frame times, one of 1/30 followed by two of 1/90, show that repeating needs
            // the same sequence of frames and not a constant step.
            for (int i = 0; i < 400; i++) rig.Step(i % 3 == 0 ? 1f / 30f : 1f / 90f);
            return rig;
        }

        var a = Fly(0.0);
        var b = Fly(laterStart);
        bool identical = true;
        for (int i = 0; i < 6; i++)
        {
            // Differences are gathered in a flag and not asserted at once, because the third case
            // expects one. The comparison is exact, with no tolerance.
            identical &= a.Bird(i).Position == b.Bird(i).Position && a.Bird(i).Rotation == b.Bird(i).Rotation;
            identical &= a.Flock.StateOf(i).Equals(b.Flock.StateOf(i));
        }
        Assert.Equal(same, identical);
        if (same) Assert.Equal(a.Flock.TotalFlightDistance, b.Flock.TotalFlightDistance);
    }

    [Fact]
    public void A_random_spawn_spreads_the_birds_evenly_through_the_whole_cylinder()
    {
        const int count = 600;
        const float radius = 100f, half = 20f;
        var centre = new Vector3(10f, 50f, -30f);
        var rig = new BirdRig(birdCount: count, f =>
        {
            f.horizontalRadius = radius;
            f.verticalHalfHeight = half;
        }, crane: false, centre: centre);
        rig.Step(0f);

        int inner = 0, above = 0, rim = 0, east = 0, north = 0;
        float farthestTarget = 0f, highestTarget = 0f;
        for (int i = 0; i < count; i++)
        {
            var offset = rig.Bird(i).Position - centre;
            MathAssert.Near(rig.Flock.StateOf(i).offset, offset, 1e-3f);
            float r = new Vector2(offset.X, offset.Z).Length();
            Assert.True(r <= radius + 1e-3f && MathF.Abs(offset.Y) <= half + 1e-3f, $"bird {i} starts outside the cylinder at {offset}");
            // Half of an even spread lies inside this radius, about 300 birds. Drawing the radius
            // itself evenly would crowd the middle and put about 424 here, above the 348 allowed
            // below.
            if (r < radius / MathF.Sqrt(2f)) inner++;
            if (r > 0.9f * radius) rim++;
            if (offset.Y > 0f) above++;
            if (offset.X > 0f) east++;
            if (offset.Z > 0f) north++;

            // The first targets fill the inner cylinder of 90 % radius and height.
            var s = rig.Flock.StateOf(i);
            float targetRadius = new Vector2(s.target.X, s.target.Z).Length();
            Assert.True(targetRadius <= 0.9f * radius + 1e-3f && MathF.Abs(s.target.Y) <= 0.9f * half + 1e-3f, $"bird {i} aims at {s.target}");
            farthestTarget = MathF.Max(farthestTarget, targetRadius);
            highestTarget = MathF.Max(highestTarget, MathF.Abs(s.target.Y));
            Assert.InRange(s.timer, 8f, 20f);
        }
        // The upper limits above would also hold for targets bunched near the centre, so this asks
        // that some come close to the 90 % edge.
        Assert.True(farthestTarget > 0.88f * radius && highestTarget > 0.88f * half, $"targets reach only {farthestTarget} m out and {highestTarget} m up");
        // Half the area lies inside r/√2; 19 % beyond the targets' 90 % radius.
        Assert.InRange(inner, count * 0.42, count * 0.58);
        // The rim ring holds 1 - 0.81 = 19 % of the area, about 114 birds, and 78 to 150 are
        // accepted.
        Assert.InRange(rim, count * 0.13, count * 0.25);
        Assert.InRange(above, count * 0.42, count * 0.58);
        Assert.InRange(east, count * 0.42, count * 0.58);
        Assert.InRange(north, count * 0.42, count * 0.58);
    }

    [Fact]
    public void Birds_started_together_at_the_centre_do_not_push_each_other_apart()
    {
        // Both flocks share the same default seed, so bird 0 starts alike in each, and the single
        // bird shows its flight with no neighbours.
        static BirdRig Flock(int count) => new(birdCount: count, f => f.randomizeSpawnOnPlay = false);
        var flock = Flock(5);
        var alone = Flock(1);
        flock.Step(0f);
        for (int i = 0; i < 5; i++) Assert.Equal(Vector3.Zero, flock.Bird(i).Position);

        // Bird 0 flies first and sees the others still on its own spot: no push at all.
        flock.Step();
        alone.Step();
        // A neighbour at distance zero gives no direction to push in. Exact equality shows that it
        // adds nothing, not even a tiny or invalid value.
        Assert.Equal(alone.Bird(0).Position, flock.Bird(0).Position);
        Assert.Equal(alone.Flock.StateOf(0).velocity, flock.Flock.StateOf(0).velocity);
        for (int i = 1; i < 5; i++) Assert.NotEqual(flock.Bird(0).Position, flock.Bird(i).Position);
    }

    [Fact]
    public void Created_birds_are_numbered_from_Bird_01_with_their_local_pose_zeroed()
    {
        var rig = new BirdRig(birdCount: 100, f => f.randomizeSpawnOnPlay = false, crane: false, centre: new Vector3(3f, 4f, 5f));
        // The template's own local pose must not carry over to the birds, so it is set to
        // something clearly not zero.
        rig.Template.Transform.SetLocalPositionAndRotation(new Vector3(7f, 8f, 9f), Rotation.Euler(10f, 20f, 30f));
        // With the centre turned, a bird given an identity world rotation would fail the local
        // rotation check below.
        rig.Centre.Rotation = Rotation.Euler(0f, 90f, 0f);
        rig.Step(0f);

        Assert.Equal(100, rig.Flock.LoadedBirdCount);
        Assert.Equal(100, rig.Centre.ChildCount);
        // These indices sit where the number changes width: two digits are the minimum, and the
        // hundredth bird simply takes three.
        foreach (var (index, name) in new[] { (0, "Bird_01"), (8, "Bird_09"), (9, "Bird_10"), (98, "Bird_99"), (99, "Bird_100") })
        {
            var bird = rig.Bird(index);
            Assert.Equal(name, bird.Name);
            Assert.Same(rig.Centre, bird.Parent);
            Assert.Equal(Vector3.Zero, bird.LocalPosition);
            Assert.Equal(Quaternion.Identity, bird.LocalRotation);
        }
        Assert.Equal(100, rig.Flock.LastRequestedBirdCount);
    }

    [Fact]
    public void Each_crane_starts_its_wing_beat_at_its_own_phase_and_speed_and_shows_it_before_the_first_frame()
    {
        const int count = 5;
        var rig = new BirdRig(birdCount: count);
        // The template's own animator may move its root; the flock turns that off on every bird.
        rig.Template.GetComponentInChildren<Animator>()!.ApplyRootMotion = true;
        // The probe must exist and know its rig before the first step, because it records the
        // wings during that step.
        var probe = rig.World.CreateObject("Probe").AddComponent<WingProbe>();
        probe.Rig = rig;
        rig.Step();

        var reference = CraneModel.Build(rig.World, rig.World.CreateObject("Reference").Transform, CraneModel.Meshes.Create(), ContentMaterials.Crane(), CraneAnimation.CreateController());
        var referenceAnimator = reference.GetComponent<Animator>()!;
        for (int i = 0; i < count; i++)
        {
            var animator = rig.Bird(i).SceneObject.GetComponentInChildren<Animator>()!;
            Assert.False(animator.ApplyRootMotion);
            // Speeds are spread evenly from 0.9 to 1.1; five cranes get 0.9, 0.95, 1.0, 1.05 and
            // 1.1.
            MathAssert.Near(0.9f + 0.2f * i / (count - 1), animator.Speed, 1e-6f);
            Assert.True(animator.GetCurrentState(0).Is("Flight"));

            // The phase is the fractional part of 0.213 * i: 0, 0.213, 0.426, 0.639 and 0.852
            // here. Subtracting the floor first matters at index 5, where 1.065 becomes 0.065.
            float phase = 0.213f * i - MathF.Floor(0.213f * i);
            referenceAnimator.Play("Flight", 0, phase);
            // Evaluating with zero time applies the pose at exactly this phase without moving the
            // animation on.
            referenceAnimator.Evaluate(0f);
            MathAssert.SameRotation(reference.Transform.Find(CraneModel.RightHandPath)!.LocalRotation, probe.StartingWings[i], 0.01f);
        }
        for (int i = 1; i < count; i++)
            Assert.True(Rotation.Angle(probe.StartingWings[0], probe.StartingWings[i]) > 1f, $"crane {i} beats in step with crane 0");
        Assert.Equal(0, rig.Log.Count(Tolvy.Platform.LogLevel.Warning));
    }

    [Fact]
    public void A_count_of_zero_at_start_loads_nothing_and_watches_no_later_change()
    {
        var rig = new BirdRig(birdCount: 0);
        rig.Steps(3);
        Assert.Equal(0, rig.Flock.LoadedBirdCount);
        // A load that was never made leaves -1 here, and later changes to birdCount are then
        // ignored until ReloadBirds is called.
        Assert.Equal(-1, rig.Flock.LastRequestedBirdCount);
        Assert.False(rig.Flock.HasStates);

        rig.Flock.birdCount = 4;
        rig.Steps(3);
        Assert.Equal(0, rig.Centre.ChildCount);
        Assert.False(rig.Flock.HasStates);

        rig.Flock.ReloadBirds();
        rig.Step();
        Assert.Equal(4, rig.Centre.ChildCount);
        Assert.Equal(4, rig.Flock.StateCount);
        // Unlike a rebuild found during a step, this reload came before the step, so the birds
        // already fly in it.
        Assert.True(rig.Flock.ElapsedSimulationSeconds > 0f);
    }

    [Fact]
    public void Without_a_template_the_flock_is_empty_and_earlier_birds_stay_unflown()
    {
        var rig = new BirdRig(birdCount: 3);
        rig.Step();
        // The bird is held from before the reload, because the flock's list no longer contains it
        // afterwards.
        var earlier = rig.Bird(0);
        var where = earlier.Position;

        rig.Flock.birdPrefab = null;
        rig.Flock.ReloadBirds();
        rig.Steps(10);

        Assert.Equal(0, rig.Flock.LoadedBirdCount);
        // With no template the reload empties the list but does not destroy the old birds, which
        // stay under the centre and hang still.
        Assert.Equal(3, rig.Centre.ChildCount);
        Assert.Equal(where, earlier.Position);
        Assert.Equal(3, rig.Flock.LastRequestedBirdCount);

        var empty = new BirdRig(birdCount: 3, f => f.birdPrefab = null);
        empty.Steps(10);
        Assert.Equal(0, empty.Flock.LoadedBirdCount);
        Assert.False(empty.Flock.HasStates);
        // Simulated time counts only while there are birds to fly, so ten steps leave it at zero.
        Assert.Equal(0f, empty.Flock.ElapsedSimulationSeconds);
    }

    /// <summary>Reads each crane's right outer wing in its own first frame, after the flock's start and before any animation step.</summary>
    private sealed class WingProbe : Behaviour
    {
        public BirdRig Rig = null!;
        /// <summary>
        /// Entry i belongs to bird i, the order the test relies on when it compares phases.
        /// </summary>
        public readonly List<Quaternion> StartingWings = new();

        protected override void OnFirstFrame()
        {
            // The path starts with the model's name because the crane model is a child of the
            // bird, whereas the reference crane is searched from the model itself.
            for (int i = 0; i < Rig.Flock.LoadedBirdCount; i++)
                StartingWings.Add(Rig.Bird(i).Find(CraneModel.ModelName + "/" + CraneModel.RightHandPath)!.LocalRotation);
        }
    }
}
