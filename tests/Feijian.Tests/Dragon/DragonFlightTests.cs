/*
 * Flies a dragon in a headless world and checks its motion: how time is cut into steps, and how
 * heading, speed, bank and waypoints change. Tests build their own rig with DragonRig.Create, so
 * no state passes between them. They then drive it at one of three levels: Step for a single raw
 * step, Simulate for a span of time, or Frame72 for a whole world frame that also passes through
 * the time scale. Where a goal matters, CurrentTarget is set after creation, because creation
 * already draws a first waypoint.
 */
using System.Numerics;
using EasternDragon;
using Tolvy.Mathematics;

namespace Feijian.Tests.Dragon;

public class DragonFlightTests
{
    /// <summary>
    /// Seconds to fly and the step count expected, which is seconds × 30 rounded up: 0.25 s gives
    /// 7.5, so 8 steps, and 0.02 s gives 0.6, so 1. The rows 0.1 and 1/30 lie on the boundary,
    /// where float rounding must not add a step.
    /// </summary>
    public static TheoryData<float, int> FrameSteps => new()
    {
        { 0.1f, 3 },
        { 0.02f, 1 },
        { 1f / 30f, 1 },
        { 0.05f, 2 },
        { 0.25f, 8 },
    };

    [Theory]
    [MemberData(nameof(FrameSteps))]
    public void A_frame_is_flown_in_equal_steps_of_at_most_a_thirtieth_of_a_second_then_posed_once(float seconds, int steps)
    {
        var simulated = DragonRig.Create();
        simulated.Dragon.Simulate(seconds);

        var stepped = DragonRig.Create();
        stepped.Steps(steps, seconds / steps);
        // Posing once, at the flight time reached by the last step, makes the tail comparison
        // cover the bones as well as the root's path.
        stepped.Dragon.ApplyPose(stepped.Dragon.ElapsedFlightTime);
        // The comparison is exact, without a tolerance: both rigs have to carry out the same float
        // operations in the same order.
        Assert.Equal(stepped.Root.Position, simulated.Root.Position);
        Assert.Equal(stepped.Root.Rotation, simulated.Root.Rotation);
        Assert.Equal(stepped.Bone("Tail_6").Rotation, simulated.Bone("Tail_6").Rotation);
        Assert.Equal(seconds, simulated.Dragon.ElapsedFlightTime, 6);

        // One step more flies another path: the count above is the only one that matches.
        var finer = DragonRig.Create();
        finer.Steps(steps + 1, seconds / (steps + 1));
        Assert.NotEqual(finer.Root.Position, simulated.Root.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_time_that_is_not_positive_and_finite_neither_flies_nor_poses(float seconds)
    {
        var rig = DragonRig.Create();
        var bone = rig.Bone("Spine_4");
        // A rotation set by hand serves as a marker. Each pose starts from the rest pose, so even
        // a single unwanted pose would overwrite it.
        bone.LocalRotation = Rotation.Euler(10f, 20f, 30f);
        var marked = bone.LocalRotation;
        var before = rig.Root.Position;

        rig.Dragon.Simulate(seconds);

        Assert.Equal(before, rig.Root.Position);
        Assert.Equal(0f, rig.Dragon.ElapsedFlightTime);
        Assert.Equal(marked, bone.LocalRotation);
    }

    [Fact]
    public void With_the_game_paused_the_dragon_holds_its_last_pose()
    {
        var rig = DragonRig.Create();
        rig.Frame72();
        var position = rig.Root.Position;
        var tail = rig.Bone("Tail_9").Rotation;
        rig.World.Time.TimeScale = 0f;
        // World frames keep running here, only with their time scaled to zero, so a dragon that
        // used the unscaled frame time would move on.
        for (int i = 0; i < 10; i++) rig.Frame72();
        Assert.Equal(position, rig.Root.Position);
        Assert.Equal(tail, rig.Bone("Tail_9").Rotation);

        rig.World.Time.TimeScale = 1f;
        // Flying on after the pause shows that the time scale held the dragon, and not a flight
        // that had stopped for good.
        rig.Frame72();
        Assert.NotEqual(position, rig.Root.Position);
    }

    /// <summary>
    /// The goal (0, 10, 40) climbs atan(10 / 40) = 14.04 degrees, under the limit of 23, and is
    /// flown as it is. The goal (-30, 60, 10) is 31.6 m away on the flat and would climb about 62
    /// degrees, so it is cut to 23.
    /// </summary>
    public static TheoryData<float, Vector3, float> Climbs => new()
    {
        // Limit, goal from the root, climb of the heading flown (degrees).
        { 23f, new Vector3(0f, 50f, 0f), 23f },
        { 23f, new Vector3(0f, -50f, 0f), -23f },
        { 70f, new Vector3(0f, 50f, 0f), 70f },
        { 0f, new Vector3(0f, 50f, 0f), 0f },
        { 23f, new Vector3(0f, 10f, 40f), 14.036243f },
        { 23f, new Vector3(-30f, 60f, 10f), 23f },
    };

    [Theory]
    [MemberData(nameof(Climbs))]
    public void The_heading_climbs_or_dives_towards_the_goal_no_steeper_than_the_pitch_limit(float limit, Vector3 goal, float climb)
    {
        var rig = DragonRig.Create(d =>
        {
            d.maximumPitch = limit;
            // Fast enough to reach the desired heading in one step.
            d.turnSpeed = 100000f;
            // The sides are about 1000 m away, so the goals, none further than 68 m, lie well
            // inside the volume and the boundary does not bend the heading.
            d.areaSize = new Vector3(2000f);
        }, rotation: Rotation.Euler(0f, 30f, 0f));
        var start = rig.Root.Position;
        rig.Dragon.CurrentTarget = start + goal;

        rig.Dragon.Step(1f / 30f);

        var forward = rig.Root.Forward;
        // Forward has unit length, so its Y is the sine of the climb angle.
        Assert.Equal(climb, MathF.Asin(forward.Y) * Maths.Rad2Deg, 3);
        // Straight above or below: the heading stays the root's own, only pitched.
        var flat = new Vector2(goal.X, goal.Z);
        // A goal straight above or below has no flat direction, and normalizing a zero vector
        // would give NaN. The expected heading is then the root's yaw of 30 degrees, (0.5, 0.866)
        // in x and z.
        var heading = flat == Vector2.Zero ? Vector2.Normalize(new Vector2(MathF.Sin(30f * Maths.Deg2Rad), MathF.Cos(30f * Maths.Deg2Rad))) : Vector2.Normalize(flat);
        MathAssert.Near(heading, Vector2.Normalize(new Vector2(forward.X, forward.Z)), 1e-4f);
    }

    /// <summary>
    /// The last two rows lie on either side of the equality threshold. The dot of two rotations is
    /// the cosine of half the angle between them: 0.1 degrees gives 0.9999996, above 0.999999,
    /// while 0.2 degrees gives 0.9999985, below it.
    /// </summary>
    public static TheoryData<float, float, float, float> Turns => new()
    {
        // Turn speed, goal heading from the root's (degrees, + to the right), heading after one step of 1/30 s, tolerance.
        { 35f, 90f, 35f / 30f, 1e-4f },
        { 35f, -90f, -35f / 30f, 1e-4f },
        // Below its minimum the turn speed is used as set, not raised to 1.
        { 0.5f, 90f, 0.5f / 30f, 1e-4f },
        // Closer than a dot of 0.999999 the rotations count as equal: the goal is taken whole.
        { 1f, 0.1f, 0.1f, 1e-5f },
        // Just outside it, the turn is limited again.
        { 1f, 0.2f, 1f / 30f, 2e-3f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_step_turns_by_at_most_the_turn_speed_and_filters_the_turn_rate(float turnSpeed, float goal, float heading, float tolerance)
    {
        var rig = DragonRig.Create(d => { d.turnSpeed = turnSpeed; d.areaSize = new Vector3(5000f); });
        float g = goal * Maths.Deg2Rad;
        // With the root unturned, +z is ahead and +x is right, so a positive goal angle lies to
        // the right, as the sign of the turn expects.
        rig.Dragon.CurrentTarget = rig.Root.Position + 500f * new Vector3(MathF.Sin(g), 0f, MathF.Cos(g));

        const float dt = 1f / 30f;
        rig.Dragon.Step(dt);

        var forward = rig.Root.Forward;
        Assert.Equal(0f, forward.Y, 6);
        float turned = MathF.Atan2(forward.X, forward.Z) * Maths.Rad2Deg;
        Assert.Equal(heading, turned, tolerance);
        // The rate of this step, smoothed at 4 per second from rest; positive turning right. (It is
        // measured by the arc cosine of the two forwards' dot, blind to hundredths of a degree.)
        if (MathF.Abs(turned) > 1f) Assert.Equal(turned / dt * (1f - MathF.Exp(-4f * dt)), rig.Dragon.TurnVelocity, 1e-2f);
        // The bank follows at 3 per second towards the share of the full turn rate, leaning into the turn.
        float full = Maths.Clamp(rig.Dragon.TurnVelocity / MathF.Max(turnSpeed, 1f), -1f, 1f);
        // For 35 degrees per second the smoothed rate after one step is 35 × 0.125 = 4.4, an
        // eighth of the full rate, and the bank covers 9.5 % of the way to that share of
        // bankAngle. The minus sign makes a right turn bank negative.
        Assert.Equal(-full * rig.Dragon.bankAngle * (1f - MathF.Exp(-3f * dt)), rig.Dragon.Bank, 1e-4f);
    }

    [Fact]
    public void The_speed_eases_towards_the_drawn_speed_by_the_acceleration_each_step()
    {
        var rig = DragonRig.Create(d => { d.minimumSpeed = 8f; d.maximumSpeed = 16f; d.acceleration = 1.5f; d.areaSize = new Vector3(5000f); });
        const float dt = 1f / 30f;
        bool reached = false;
        for (int i = 0; i < 30 * 20; i++)
        {
            float before = rig.Dragon.CurrentSpeed;
            rig.Dragon.Step(dt);
            // One step changes the speed by at most 1.5 / 30 = 0.05 m/s, so even the whole range
            // from 8 to 16 takes 160 of the 600 steps. RequestedSpeed is read after the step, so a
            // speed drawn during that step is the one compared.
            Assert.Equal(Maths.MoveTowards(before, rig.Dragon.RequestedSpeed, 1.5f * dt), rig.Dragon.CurrentSpeed);
            reached |= rig.Dragon.CurrentSpeed == rig.Dragon.RequestedSpeed && before != rig.Dragon.RequestedSpeed;
        }
        Assert.True(reached, "the speed never arrived at a drawn speed");
    }

    [Fact]
    public void The_same_seed_settings_pose_and_frames_draw_the_same_waypoints_and_another_seed_others()
    {
        static List<Vector3> Waypoints(int seed)
        {
            var rig = DragonRig.Create(d => d.randomSeed = seed, position: new Vector3(5f, 40f, -3f));
            var list = new List<Vector3> { rig.Dragon.CurrentTarget };
            for (int i = 0; i < 72 * 90; i++)
            {
                // The counters are read before the frame, so a change in either one marks a frame
                // that may have replaced the target, and the new target is recorded.
                int visited = rig.Dragon.WaypointsVisited, corrected = rig.Dragon.BoundaryCorrections;
                rig.Frame72();
                if (rig.Dragon.WaypointsVisited != visited || rig.Dragon.BoundaryCorrections != corrected) list.Add(rig.Dragon.CurrentTarget);
            }
            return list;
        }

        var first = Waypoints(77);
        // If a waypoint lasts at most 12 s, 90 s bring at least 7 new ones, which makes 8 with the
        // one drawn at creation.
        Assert.True(first.Count >= 8, $"only {first.Count} waypoints in 90 s");
        Assert.Equal(first, Waypoints(77));
        Assert.NotEqual(first[0], Waypoints(78)[0]);
    }

    [Fact]
    public void A_flying_dragon_with_its_skinned_body_and_gizmos_allocates_nothing_per_frame()
    {
        var rig = DragonRig.Create(area: (new Vector3(0f, 10f, 0f), Rotation.Euler(0f, 20f, 0f)), model: (world, root) =>
            DragonModel.Build(world, root, DragonModel.Meshes.Create(), DragonMaterials.Body(), DragonMaterials.Parts()));
        rig.World.Gizmos.Enabled = true;
        // Ten seconds of warm-up let one-time allocations, such as those of first calls, happen
        // before the measurement starts.
        for (int i = 0; i < 72 * 10; i++) rig.Frame72();
        long before = ThreadAllocations.Start();
        for (int i = 0; i < 72 * 20; i++) rig.Frame72();
        // The runtime counts allocations per thread, so this covers what the frames allocate on
        // the test's own thread.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rig.Dragon.WaypointsVisited > 0);
    }

    [Fact]
    public void An_object_carries_at_most_one_dragon_flight()
    {
        var rig = DragonRig.Create();
        var error = Assert.Throws<InvalidOperationException>(() => rig.Root.SceneObject.AddComponent<EasternDragonFlight>());
        // Checking the text ties the exception to this rule, as other failures could throw the
        // same type.
        Assert.Contains("at most one", error.Message);
    }

    [Fact]
    public void Initialize_again_restarts_the_flight_from_where_the_root_is_now_but_keeps_the_bones()
    {
        var rig = DragonRig.Create();
        for (int i = 0; i < 72 * 20; i++) rig.Frame72();
        var tail = rig.Bone("Tail_10");
        // After the rename a search by name could no longer find this bone, so the chain can end
        // in it below only if Initialize kept the bones it had.
        tail.SceneObject.Name = "Renamed";
        rig.Root.Position = new Vector3(400f, 0f, 0f);

        rig.Dragon.Initialize(5);

        Assert.Equal((0, 0, 0f), (rig.Dragon.WaypointsVisited, rig.Dragon.BoundaryCorrections, rig.Dragon.ElapsedFlightTime));
        Assert.Equal(rig.Dragon.minimumSpeed, rig.Dragon.CurrentSpeed);
        Assert.Equal((0f, 0f), (rig.Dragon.TurnVelocity, rig.Dragon.Bank));
        // The new fallback centre: the root is already inside the volume round it.
        Assert.Equal(new Vector3(400f, 0f, 0f), rig.Root.Position);
        // With no flight area set, the volume is centred on where the root was at initialization.
        // Around the old centre, a root moved 400 m away would be outside.
        Assert.True(rig.Dragon.IsInsideFlightVolume);
        Assert.Equal(32, rig.Dragon.AnimatedBoneCount);
        Assert.Same(tail, rig.Dragon.Chain[^1].bone);
    }
}
