/*
 * Checks the flock's flight step rule by rule, from the time cap, walls and steering to banking,
 * obstacles, separation and statistics. Many tests place birds at known spots, take a step of zero
 * seconds that starts the flock without flying it, overwrite a bird's state and compare real steps
 * with numbers worked out by hand. The state has to be set after the start, because the start
 * chooses a target itself. Timers of 1000 s and targets hundreds of metres away keep retargeting
 * out of tests about something else. StateOf gives a copy, so an edited state counts only once
 * SetState stores it.
 */
using System.Numerics;
using BirdFlight;
using Tolvy.Mathematics;
using State = BirdFlight.BirdFlightController.State;

namespace Feijian.Tests.Birds;

public class BirdFlightStepTests
{
    private const float Frame = BirdRig.Frame;

    /// <summary>One bird stored at the centre of a wide cylinder, started, then put into the given flight.</summary>
    private static BirdRig OneBird(Vector3 velocity, float cruise, Vector3 target, Action<BirdFlightController>? configure = null, float bank = 0f)
    {
        var rig = BirdRig.Stored(new[] { Vector3.Zero }, configure);
        // The zero-length step runs the flock's start, which chooses a target; only afterwards
        // does a state set by hand stay in place.
        rig.Step(0f);
        // The offset is left at its default of zero, which matches the stored position at the
        // centre.
        rig.Flock.SetState(0, new State { velocity = velocity, speed = cruise, target = target, timer = 1000f, bank = bank, random = 1u });
        return rig;
    }

    /// <summary>
    /// The time flown is the frame times the time scale, held to 0.05 s: 0.2 at scale 1 gives 0.05,
    /// and 0.1 at scale 0.25 gives 0.025.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1f, 0.01f)]
    [InlineData(0.05f, 1f, 0.05f)]
    [InlineData(0.2f, 1f, 0.05f)]
    [InlineData(0.1f, 0.25f, 0.025f)]
    [InlineData(0.1f, 0f, 0f)]
    public void A_frame_is_flown_for_at_most_a_twentieth_of_a_second_and_not_at_all_while_paused(float frame, float timeScale, float flown)
    {
        // Random spawning is off so that two rigs begin with the same flock; the comparison at the
        // end is exact and would fail on different starts.
        static BirdRig Started()
        {
            var rig = new BirdRig(birdCount: 4, f => f.randomizeSpawnOnPlay = false);
            rig.Step(0f);
            return rig;
        }
        var rig = Started();
        var before = Snapshot(rig);
        rig.World.Time.TimeScale = timeScale;
        rig.Step(frame);

        MathAssert.Near(flown, rig.Flock.ElapsedSimulationSeconds, 1e-7f);
        // While paused, not only must the elapsed time stand still but also the bird's pose and
        // the statistics.
        if (flown == 0f)
        {
            Assert.Equal(before, Snapshot(rig));
            return;
        }
        // The same as one frame of exactly the flown time.
        var reference = Started();
        reference.Step(flown);
        for (int i = 0; i < 4; i++) Assert.Equal(reference.Bird(i).Position, rig.Bird(i).Position);
    }

    /// <summary>
    /// A tuple compares by value, so one Assert.Equal covers it all. The pose is bird 0's alone,
    /// while the statistics are those of the whole flock.
    /// </summary>
    private static (Vector3, Quaternion, float, int, float, float, int) Snapshot(BirdRig rig) =>
        (rig.Bird(0).Position, rig.Bird(0).Rotation, rig.Flock.TotalFlightDistance, rig.Flock.TargetChanges,
            rig.Flock.MaximumObservedHorizontalDistance, rig.Flock.MaximumObservedVerticalDistance, rig.Flock.BoundaryCorrections);

    /// <summary>
    /// With a radius of 20 and a half height of 5, the offset (25, 8, 25) lies about 35.4 from the
    /// axis and 3 above the ceiling, so wall and ceiling are each clamped and the count is 2.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f, 1)]   // beyond the wall
    [InlineData(0f, 9f, 10f, 1)]   // above the ceiling
    [InlineData(0f, -7f, 0f, 1)]   // below the floor
    [InlineData(25f, 8f, 25f, 2)]  // beyond the wall and above the ceiling
    [InlineData(5f, 2f, 5f, 0)]    // inside
    public void A_bird_outside_the_cylinder_is_put_back_on_its_edge_by_its_first_step_and_each_clamp_counts(float x, float y, float z, int corrections)
    {
        const float radius = 20f, half = 5f;
        // A centre away from the origin tells offsets from world positions, which would be equal
        // otherwise.
        var centre = new Vector3(100f, 50f, -40f);
        var rig = BirdRig.Stored(new[] { centre + new Vector3(x, y, z) }, f =>
        {
            f.horizontalRadius = radius;
            f.verticalHalfHeight = half;
        }, centre);
        rig.Step();

        Assert.Equal(corrections, rig.Flock.BoundaryCorrections);
        var s = rig.Flock.StateOf(0);
        var offset = rig.Bird(0).Position - centre;
        MathAssert.Near(s.offset, offset, 1e-4f);
        float r = new Vector2(s.offset.X, s.offset.Z).Length();
        bool outsideWall = x * x + z * z > radius * radius;
        if (outsideWall)
        {
            MathAssert.Near(radius, r, 1e-3f);
            // Nothing of the velocity points outwards any more.
            var n = Vector3.Normalize(new Vector3(s.offset.X, 0f, s.offset.Z));
            Assert.True(Vector3.Dot(n, s.velocity) <= 1e-4f, $"velocity {s.velocity} still leaves the wall");
        }
        else
        {
            Assert.True(r <= radius);
        }
        // The height is compared exactly because the clamp puts the bird on the limit itself,
        // whereas the wall position is scaled along a direction and needs a tolerance.
        if (y > half) Assert.True(s.offset.Y == half && s.velocity.Y <= 0f);
        if (y < -half) Assert.True(s.offset.Y == -half && s.velocity.Y >= 0f);
        // The maxima are taken after the clamp: a bird that began 30 m out reports 20, not 30.
        MathAssert.Near(r, rig.Flock.MaximumObservedHorizontalDistance, 1e-3f);
        MathAssert.Near(MathF.Abs(s.offset.Y), rig.Flock.MaximumObservedVerticalDistance, 1e-4f);
    }

    [Fact]
    public void A_bird_nearer_than_5_m_to_its_target_chooses_a_new_one_in_the_same_step()
    {
        var rig = OneBird(new Vector3(0f, 0f, 4f), 4f, new Vector3(0f, 0f, 9f));
        int changes = rig.Flock.TargetChanges;
        for (int frame = 0; frame < 150 && rig.Flock.TargetChanges == changes; frame++)
        {
            var s = rig.Flock.StateOf(0);
            // Nearness is judged from where the bird stands before the step, and 25 is 5 m
            // squared. The target starts 9 m ahead, so at 4 m/s the bird retargets after about a
            // second, inside the limit of 150 frames.
            bool near = (s.target - s.offset).LengthSquared() < 25f;
            rig.Step();
            Assert.Equal(near, rig.Flock.TargetChanges != changes);
        }
        Assert.Equal(changes + 1, rig.Flock.TargetChanges);
        var chosen = rig.Flock.StateOf(0);
        Assert.InRange(chosen.timer, 8f, 20f);
        Assert.True(chosen.target != new Vector3(0f, 0f, 9f));
    }

    /// <summary>
    /// Row one: the unit direction to the target is (0, 0.995, 0.0995); its climb is cut to 0.4 and
    /// the rest kept. Row two: from x = 91 the target lies along (105, 0, 100), or (0.7241, 0,
    /// 0.6897) as a unit vector. Blending a tenth towards (-1, 0, 0) gives 0.9 × 0.7241 - 0.1 =
    /// 0.5517 and 0.9 × 0.6897 = 0.6207.
    /// </summary>
    [Theory]
    // Steeply up at the target: the climb is held to 0.4 before normalising.
    [InlineData(0f, 0f, 0f, 0f, 300f, 30f, 0f, 0.4f, 0.0995037f)]
    // Past 90 % of the radius and heading out: drawn a tenth of the way (at 91 %) towards the axis.
    [InlineData(91f, 0f, 0f, 196f, 0f, 100f, 0.5517241f, 0f, 0.6206897f)]
    public void A_bird_already_flying_its_steered_direction_keeps_it(float x, float y, float z, float tx, float ty, float tz, float dx, float dy, float dz)
    {
        var direction = Vector3.Normalize(new Vector3(dx, dy, dz));
        var rig = BirdRig.Stored(new[] { new Vector3(x, y, z) }, f =>
        {
            f.horizontalRadius = 100f;
            f.verticalHalfHeight = 400f;
        });
        rig.Step(0f);
        // The bird already flies the expected direction, so the turn limit has nothing to hold
        // back, and any other steering result would show as a change of heading.
        rig.Flock.SetState(0, new State { offset = new Vector3(x, y, z), velocity = direction * 4f, speed = 4f, target = new Vector3(tx, ty, tz), timer = 1000f, random = 1u });
        rig.Step();
        MathAssert.Near(direction, Vector3.Normalize(rig.Flock.StateOf(0).velocity), 1e-4f);
    }

    [Fact]
    public void A_bird_whose_timer_runs_out_chooses_a_new_target_in_that_step()
    {
        var rig = new BirdRig(birdCount: 1, f => f.randomizeSpawnOnPlay = false);
        rig.Step(0f);
        var first = rig.Flock.StateOf(0);
        Assert.InRange(first.timer, 8f, 20f);
        // A target reached within 5 m would also be replaced, and the test could not tell that
        // from the timer running out.
        Assert.True(first.target.Length() > 100f, "the first target must be far enough not to be reached first");

        float timer;
        do
        {
            timer = rig.Flock.StateOf(0).timer;
            // The start counts as the first target change, so the loop ends at the second. Timers
            // are at most 20 s, which leaves room before the 25 s limit.
            rig.Step(0.05f);
        }
        while (rig.Flock.TargetChanges == 1 && rig.Flock.ElapsedSimulationSeconds < 25f);

        Assert.Equal(2, rig.Flock.TargetChanges);
        // The timer was read before the last step, so it must have been above zero then and used
        // up by that step's 0.05 s.
        Assert.True(timer > 0f && timer - 0.05f <= 0f, $"retargeted with {timer} s left before the step");
        MathAssert.Near(first.timer, rig.Flock.ElapsedSimulationSeconds, 0.05f);
        Assert.NotEqual(first.target, rig.Flock.StateOf(0).target);
        Assert.InRange(rig.Flock.StateOf(0).timer, 8f, 20f);
    }

    /// <summary>
    /// Sixty-fourths are exact in binary, so 1/64 - 1/64 is exactly zero and tests the boundary
    /// itself. With a 0.2 s frame only 0.05 s is taken off: a timer of 0.05 ends, while 0.0625
    /// keeps 0.0125 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 64f, 1f / 64f, true)]   // runs out exactly at the end of the step
    [InlineData(1f / 32f, 1f / 64f, false)]
    [InlineData(0.05f, 0.2f, true)]          // a long frame is flown as 0.05 s
    [InlineData(0.0625f, 0.2f, false)]
    public void A_timer_that_reaches_zero_in_a_step_chooses_a_new_target_in_that_step(float timer, float frame, bool chooses)
    {
        // The target is 800 m ahead, so nearness cannot cause the change and only the timer can.
        var rig = OneBird(new Vector3(0f, 0f, 4f), 4f, new Vector3(0f, 0f, 800f));
        var s = rig.Flock.StateOf(0);
        s.timer = timer;
        rig.Flock.SetState(0, s);
        int changes = rig.Flock.TargetChanges;
        rig.Step(frame);
        Assert.Equal(chooses, rig.Flock.TargetChanges == changes + 1);
        Assert.Equal(chooses, rig.Flock.StateOf(0).target != new Vector3(0f, 0f, 800f));
    }

    [Theory]
    [InlineData(10f, Frame)]
    [InlineData(90f, Frame)]
    [InlineData(180f, 0.05f)]
    [InlineData(90f, 0.2f)] // flown as 0.05 s
    public void A_bird_turns_by_at_most_its_turn_rate_times_the_step(float rate, float frame)
    {
        var target = new Vector3(300f, 0f, 400f);
        var rig = OneBird(new Vector3(0f, 0f, -4f), 4f, target, f => f.turnDegreesPerSecond = rate);
        // The angle allowed per step uses the capped time: 90 degrees a second over a 0.2 s frame
        // gives 4.5 degrees, not 18.
        float step = rate * MathF.Min(frame, 0.05f);
        float start = PreciseAngle(new Vector3(0f, 0f, -1f), target);
        float remaining = start;
        int full = 0;
        // Down to a twentieth of a degree, below which the angles are rounding.
        for (int k = 0; remaining > 0.05f; k++)
        {
            Assert.True(k < 2000, "the bird never came round");
            var before = rig.Flock.StateOf(0).velocity;
            rig.Step(frame);
            var after = rig.Flock.StateOf(0);
            float turned = PreciseAngle(before, after.velocity);
            // The bird moves as it turns, so the bearing to its target shifts a little. The margin
            // keeps a step that may finish the turn from being held to the full rate.
            if (remaining > step + 0.05f)
            {
                MathAssert.Near(step, turned, 2e-3f);
                full++;
            }
            else
            {
                Assert.True(turned <= step + 2e-3f, $"turned {turned} degrees in a step of {step}");
            }
            // Turning must change only the direction: the bird is at its cruise speed of 4
            // throughout.
            MathAssert.Near(4f, after.velocity.Length(), 1e-4f);
            remaining = PreciseAngle(after.velocity, after.target - after.offset);
        }
        // Guards against a loop that hardly tested the rate. The turn starts at about 143.1
        // degrees, so at 9 degrees a step at least 14 full steps are needed: 15 whole ones, less
        // one for the shifting bearing.
        Assert.True(full >= (int)(start / step) - 1, $"only {full} full-rate steps");
    }

    // atan2 of the cross and dot products keeps small angles that acos rounds away.
    private static float PreciseAngle(Vector3 a, Vector3 b) => MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b)) * Maths.Rad2Deg;

    [Theory]
    [InlineData(Frame)]
    [InlineData(0.05f)]
    [InlineData(0.2f)] // flown as 0.05 s
    public void Speed_eases_towards_the_cruise_speed_by_2_m_per_s_squared_and_lands_on_it(float frame)
    {
        var rig = OneBird(new Vector3(0f, 0f, 1f), 5f, new Vector3(0f, 0f, 800f));
        // A 0.05 s step changes the speed by 0.1 m/s, so going from 1 to 5 takes about 40 steps.
        // The minimum below stops the expected value at 5, so overshooting would fail.
        float step = 2f * MathF.Min(frame, 0.05f);
        float expected = 1f;
        while (expected < 5f)
        {
            rig.Step(frame);
            expected = MathF.Min(expected + step, 5f);
            MathAssert.Near(expected, rig.Flock.StateOf(0).velocity.Length(), 1e-4f);
        }
        Assert.Equal(5f, rig.Flock.StateOf(0).velocity.Length(), 5);

        // And down again, the same way.
        var s = rig.Flock.StateOf(0);
        // Only the cruise speed is lowered; the velocity still has length 5, so one step must
        // brake by the same amount and not jump to 3.
        s.speed = 3f;
        rig.Flock.SetState(0, s);
        rig.Step(frame);
        MathAssert.Near(MathF.Max(5f - step, 3f), rig.Flock.StateOf(0).velocity.Length(), 1e-4f);
    }

    [Fact]
    public void A_lower_speed_above_the_upper_one_still_gives_cruise_speeds_between_the_two()
    {
        var rig = new BirdRig(birdCount: 60, f =>
        {
            f.minimumSpeed = 6f;
            f.maximumSpeed = 2f;
            f.horizontalRadius = 3f;
            f.verticalHalfHeight = 1f;
        }, crane: false);
        // The edit notice must leave the two speeds as entered, still in reverse order, which the
        // next assertion checks before any bird flies.
        rig.Flock.NotifySettingsEdited();
        Assert.Equal((6f, 2f), (rig.Flock.minimumSpeed, rig.Flock.maximumSpeed));

        float lowest = float.MaxValue, highest = float.MinValue;
        for (int frame = 0; frame < 20; frame++)
        {
            rig.Step();
            for (int i = 0; i < 60; i++)
            {
                float speed = rig.Flock.StateOf(i).speed;
                lowest = MathF.Min(lowest, speed);
                highest = MathF.Max(highest, speed);
            }
        }
        Assert.InRange(lowest, 2f, 6f);
        Assert.InRange(highest, 2f, 6f);
        // The range checks alone would pass if all birds had one speed. Requiring more than 3 of
        // the possible 4 m/s shows that the draw spans the reversed range.
        Assert.True(highest - lowest > 3f, $"cruise speeds only from {lowest} to {highest}");
    }

    /// <summary>
    /// The bank sought is 0.28 degrees for each degree per second of turn, held to the largest bank
    /// and opposite in sign to the turn: 90 gives 25.2, cut to 25 when that is the limit, and 50
    /// gives 14.
    /// </summary>
    [Theory]
    [InlineData(90f, 25f, 1f, -25f)]
    [InlineData(90f, 30f, 1f, -25.2f)]
    [InlineData(90f, 25f, -1f, 25f)]
    [InlineData(50f, 25f, 1f, -14f)]
    [InlineData(90f, 0f, 1f, 0f)]
    public void Turning_asks_for_a_bank_against_the_turn_rate_within_the_largest_bank(float rate, float largest, float side, float bankTarget)
    {
        // Heading +z with the target straight out to one side: a turn at the full rate about world up.
        var rig = OneBird(new Vector3(0f, 0f, 4f), 4f, new Vector3(side * 600f, 0f, 0f), f =>
        {
            f.turnDegreesPerSecond = rate;
            f.maximumBankAngle = largest;
        });
        rig.Step();
        // The bank starts at zero, so a single step covers just the smoothing fraction of the way
        // to the target value.
        MathAssert.Near(bankTarget * Maths.Smoothing(4f, Frame), rig.Flock.StateOf(0).bank, 2e-4f);
    }

    [Fact]
    public void A_bird_turning_right_rolls_its_right_wing_down_and_levels_out_when_flying_straight()
    {
        var rig = OneBird(new Vector3(0f, 0f, 4f), 4f, new Vector3(600f, 0f, 0f));
        rig.Steps(40);
        var bird = rig.Bird(0);
        // A right vector pointing below the horizon means the right wing is down, which checks the
        // sign of the roll in the world and not only in the state.
        Assert.True(bird.Right.Y < -0.2f, $"right wing at {bird.Right}");
        var s = rig.Flock.StateOf(0);
        var facing = Rotation.LookRotation(Vector3.Normalize(s.velocity), Vec.Up) * Rotation.AngleAxis(s.bank, Vec.Forward);
        // The facing blend trails a steady turn by about the turn rate over its rate of 7.
        Assert.True(Rotation.Angle(facing, bird.Rotation) < 20f, "the bird faces its flight, rolled by its bank");

        // Straight ahead now: no turn, and the bank decays with the bank blend.
        s.velocity = Vector3.Normalize(s.target - s.offset) * 4f;
        rig.Flock.SetState(0, s);
        rig.Step();
        // With no turn the bank sought is zero, so what remains is the earlier bank less its
        // smoothed share; s still holds the value from before the step.
        MathAssert.Near(s.bank * (1f - Maths.Smoothing(4f, Frame)), rig.Flock.StateOf(0).bank, 1e-4f);
    }

    [Theory]
    [InlineData(Frame)]
    [InlineData(0.05f)]
    public void A_bird_turns_its_body_towards_its_flight_by_the_facing_blend_of_each_step(float frame)
    {
        // Flying along +x straight at its target, so no turn and no bank: only the facing blend acts.
        var rig = OneBird(new Vector3(4f, 0f, 0f), 4f, new Vector3(800f, 0f, 0f));
        // Identity faces +z while the flight is along +x, so exactly 90 degrees remain to be
        // turned. A step of 0.05 s covers 1 - exp(-0.35), about 0.295 of that, or 26.6 degrees.
        rig.Bird(0).Rotation = Quaternion.Identity;
        rig.Step(frame);
        MathAssert.SameRotation(Rotation.Euler(0f, 90f * (1f - MathF.Exp(-7f * frame)), 0f), rig.Bird(0).Rotation, 0.01f);
    }

    /// <summary>
    /// The threshold is on the squared speed: 0.04 squared is 0.0016, above a thousandth, so that
    /// bird does turn to face its flight.
    /// </summary>
    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(0.0316f, true)]  // squared 0.000999
    [InlineData(0.04f, false)]
    public void A_bird_with_a_squared_speed_of_at_most_a_thousandth_keeps_its_rotation(float speed, bool keeps)
    {
        var rig = OneBird(new Vector3(0f, 0f, speed), speed, new Vector3(0f, 0f, 800f));
        // The body is set a quarter turn away from the flight along +z, so that any facing blend
        // would change it.
        rig.Bird(0).Rotation = Rotation.Euler(0f, 90f, 0f);
        // Read back from the transform, because the check below is exact and must compare with
        // what the transform really holds.
        var turned = rig.Bird(0).Rotation;
        rig.Step();
        Assert.Equal(keeps, rig.Bird(0).Rotation == turned);
        Assert.True(rig.Flock.StateOf(0).offset.Z > 0f, "the bird still moves");
    }

    [Fact]
    public void A_bird_without_a_direction_sets_off_towards_its_target()
    {
        // A zero velocity has no heading to turn from, so the bird heads straight for the target,
        // (300, 0, 400) / 500 = (0.6, 0, 0.8), and gains the speed of one step at 2 m/s squared.
        var rig = OneBird(Vector3.Zero, 4f, new Vector3(300f, 0f, 400f));
        rig.Step();
        var v = rig.Flock.StateOf(0).velocity;
        MathAssert.Near(2f * Frame, v.Length(), 1e-5f);
        MathAssert.Near(new Vector3(0.6f, 0f, 0.8f), Vector3.Normalize(v), 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_obstacle_in_the_path_turns_the_bird_away_unless_its_layer_is_not_tested(bool tested)
    {
        const int rockLayer = 9;
        var rig = OneBird(new Vector3(0f, 0f, 4f), 4f, new Vector3(0f, 0f, 400f), f =>
        {
            f.minimumSpeed = f.maximumSpeed = 4f;
            // The mask has every bit set but that of layer 9, so the untested case leaves out this
            // rock's layer alone.
            f.obstacleLayers = tested ? LayerMask.All : new LayerMask(~(1 << rockLayer));
        });
        var rock = rig.Box(new Vector3(0f, 0f, 12f), new Vector3(6f, 6f, 2f), rockLayer);
        var bounds = rock.Bounds;

        bool entered = false;
        float climb = 0f, side = 0f;
        // The way to z = 20 takes about 5 s at 4 m/s, so the limit of 20 s of frames matters only
        // if the bird is stuck or turned back; the check after the loop then fails.
        for (int frame = 0; frame < 72 * 20 && rig.Bird(0).Position.Z < 20f; frame++)
        {
            rig.Step();
            var p = rig.Bird(0).Position;
            // Flying through is noted when the bird's own position lies inside the box. Without
            // the layer in the mask nothing stops the bird, so there it must enter.
            entered |= bounds.Contains(p);
            climb = MathF.Max(climb, MathF.Abs(p.Y));
            side = MathF.Max(side, MathF.Abs(p.X));
        }
        Assert.Equal(!tested, entered);
        Assert.True(rig.Bird(0).Position.Z >= 20f, "the bird got past the rock");
        // The push lifts as well as repels, so a bird meeting a face head-on goes over the top.
        if (tested) Assert.True(climb > 3f && side < 0.01f, $"the bird passed the rock {climb} m up and {side} m aside");
        else Assert.True(climb < 0.01f && side < 0.01f);
    }

    /// <summary>
    /// A sphere of radius 0.3 along x = 0 touches an edge at 0.28 but misses one at 0.32; a plain
    /// ray would miss all four.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.32f, false)]
    [InlineData(0.35f, false)]
    public void The_obstacle_cast_is_a_sphere_of_30_cm_so_an_edge_just_beside_the_path_counts(float edge, bool turns)
    {
        var rig = OneBird(new Vector3(0f, 0f, 4f), 4f, new Vector3(0f, 0f, 400f));
        // The box is 10 wide and centred 5 beyond the edge, so its near side lies exactly at x =
        // edge and its front face at z = 2.
        rig.Box(new Vector3(edge + 5f, 0f, 3f), new Vector3(10f, 10f, 2f));
        rig.Steps(36);
        var p = rig.Bird(0).Position;
        Assert.Equal(turns, MathF.Abs(p.X) > 0.01f || MathF.Abs(p.Y) > 0.01f);
    }

    [Fact]
    public void Birds_closer_than_the_separation_distance_push_apart_against_where_the_others_stand_now()
    {
        // A push weak enough for the turn limit to let it through whole.
        static BirdRig Pair(float separation)
        {
            var rig = BirdRig.Stored(new[] { new Vector3(-0.5f, 0f, 0f), new Vector3(0.5f, 0f, 0f) }, f =>
            {
                f.separationDistance = separation;
                f.turnDegreesPerSecond = 180f;
            });
            rig.Step(0f);
            for (int i = 0; i < 2; i++)
            {
                float x = i == 0 ? -0.5f : 0.5f;
                // Each target lies straight ahead of its own bird, so steering leaves x alone and
                // any sideways movement comes from separation.
                rig.Flock.SetState(i, new State { offset = new Vector3(x, 0f, 0f), velocity = new Vector3(0f, 0f, 4f), speed = 4f, target = new Vector3(x, 0f, 900f), timer = 1000f, random = 1u });
            }
            return rig;
        }

        // The birds stand 1 m apart, just inside 1.08 m, which makes for a weak push.
        var apart = Pair(1.08f);
        apart.Step(0.05f);
        var a = apart.Flock.StateOf(0).offset;
        var b = apart.Flock.StateOf(1).offset;
        Assert.True(a.X < -0.5f && b.X > 0.5f, $"the birds did not part: {a}, {b}");
        // Bird 1 is pushed from where bird 0 has just flown to, a little farther off and ahead: it
        // turns away less than bird 0 did, which saw bird 1 still where it stood.
        Assert.True(b.X - 0.5f < -0.5f - a.X - 1e-6f, $"bird 1 at {b} should part less than bird 0 at {a}");

        var wide = Pair(2.8f);
        wide.Steps(72);
        float gap = wide.Flock.StateOf(1).offset.X - wide.Flock.StateOf(0).offset.X;
        Assert.True(gap > 1.5f, $"after a second the birds are only {gap} m apart");

        // At 1 m apart and a separation distance of 0.1 m there must be no push at all, so x stays
        // put to four decimals.
        var far = Pair(0.1f);
        far.Steps(10);
        Assert.Equal(-0.5f, far.Flock.StateOf(0).offset.X, 4);
        Assert.Equal(0.5f, far.Flock.StateOf(1).offset.X, 4);
    }

    [Fact]
    public void The_birds_fly_round_the_centre_where_it_stands_each_frame_whatever_its_turn()
    {
        var rig = new BirdRig(birdCount: 3, f => f.randomizeSpawnOnPlay = false);
        rig.Steps(5);
        // Position, rotation and scale all change in mid-flight. The birds must follow the
        // position only: world position is centre plus offset, neither turned nor scaled.
        rig.Centre.SetPositionAndRotation(new Vector3(100f, -20f, 5f), Rotation.Euler(30f, 60f, 0f));
        rig.Centre.LocalScale = new Vector3(3f);
        rig.Step();
        for (int i = 0; i < 3; i++)
            MathAssert.Near(rig.Centre.Position + rig.Flock.StateOf(i).offset, rig.Bird(i).Position, 1e-4f);
    }

    [Fact]
    public void The_statistics_add_up_the_flight_and_survive_a_reload()
    {
        var rig = new BirdRig(birdCount: 4, f =>
        {
            // A small cylinder makes the birds meet its walls within the run, which the check for
            // boundary corrections relies on.
            f.horizontalRadius = 6f;
            f.verticalHalfHeight = 1.5f;
        });
        rig.Step(0f);
        var last = new Vector3[4];
        // Taken after the start, so that placing the birds is not counted as flight.
        for (int i = 0; i < 4; i++) last[i] = rig.Bird(i).Position;
        double distance = 0;
        float horizontal = 0f, vertical = 0f, elapsed = 0f;
        for (int frame = 0; frame < 720; frame++)
        {
            // Every other frame is too long and flown as 0.05 s, so the elapsed time must add up
            // the capped steps and not the frames.
            rig.Step(frame % 2 == 0 ? Frame : 0.08f);
            elapsed += frame % 2 == 0 ? Frame : 0.05f;
            for (int i = 0; i < 4; i++)
            {
                var p = rig.Bird(i).Position;
                distance += Vector3.Distance(p, last[i]);
                last[i] = p;
                horizontal = MathF.Max(horizontal, new Vector2(p.X, p.Z).Length());
                vertical = MathF.Max(vertical, MathF.Abs(p.Y));
            }
        }
        var flock = rig.Flock;
        MathAssert.Near(elapsed, flock.ElapsedSimulationSeconds, 1e-3f);
        MathAssert.Near((float)distance, flock.TotalFlightDistance, 0.05f);
        MathAssert.Near(horizontal, flock.MaximumObservedHorizontalDistance, 1e-4f);
        MathAssert.Near(vertical, flock.MaximumObservedVerticalDistance, 1e-4f);
        Assert.True(flock.BoundaryCorrections > 0);

        var before = (flock.ElapsedSimulationSeconds, flock.TotalFlightDistance, flock.TargetChanges, flock.BoundaryCorrections);
        flock.ReloadBirds();
        Assert.Equal(before.Item1, flock.ElapsedSimulationSeconds);
        Assert.Equal(before.Item2, flock.TotalFlightDistance);
        // A reload gives each of the four birds a new target, which adds four changes; the other
        // totals carry on unchanged.
        Assert.Equal(before.Item3 + 4, flock.TargetChanges);
        Assert.Equal(before.Item4, flock.BoundaryCorrections);
    }
}
