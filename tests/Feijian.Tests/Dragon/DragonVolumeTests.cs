using System.Numerics;
using EasternDragon;
using Tolvy.Mathematics;

namespace Feijian.Tests.Dragon;

public class DragonVolumeTests
{
    private static readonly Quaternion Turned = Rotation.Euler(10f, 35f, -5f);

    // The volume's own frame, as the tests place it.
    private static Vector3 Local(DragonRig rig, Vector3 world) =>
        Vector3.Transform(world - rig.Area!.Position, Quaternion.Inverse(rig.Area.Rotation));

    private static Vector3 World(DragonRig rig, Vector3 local) => rig.Area!.Position + Vector3.Transform(local, rig.Area.Rotation);

    private static Vector3 SafeHalf(EasternDragonFlight d, float extra = 0f) =>
        Vector3.Max(d.areaSize * 0.5f - new Vector3(d.bodySafetyRadius + extra), new Vector3(0.5f));

    [Fact]
    public void Without_a_flight_area_the_volume_stays_centred_where_the_root_was_at_initialisation()
    {
        var start = new Vector3(100f, 50f, -20f);
        var rig = DragonRig.Create(position: start);
        rig.Root.Position = start + new Vector3(500f, 0f, 0f);
        Assert.False(rig.Dragon.IsInsideFlightVolume);
        Assert.True(rig.Dragon.ContainsPoint(start, rig.Dragon.bodySafetyRadius));

        rig.Dragon.Simulate(1f / 30f);

        // Back on the face of the safe box round the start: 230 / 2 - 28 metres east of it.
        MathAssert.Near(start.X + 87f, rig.Root.Position.X, 1e-3f);
        Assert.True(rig.Dragon.IsInsideFlightVolume);
        Assert.Equal(1, rig.Dragon.BoundaryCorrections);
    }

    [Fact]
    public void An_axis_thinner_than_twice_the_margin_keeps_root_and_waypoints_in_a_one_metre_slab()
    {
        var rig = DragonRig.Create(d => d.areaSize = new Vector3(230f, 40f, 230f),
            position: new Vector3(0f, 42f, 0f), area: (new Vector3(0f, 30f, 0f), Turned));
        // Initialisation already clamped the root onto the slab.
        Assert.Equal(0.5f, Local(rig, rig.Root.Position).Y, 3);
        for (int i = 0; i < 72 * 60; i++)
        {
            rig.Frame72();
            Assert.InRange(Local(rig, rig.Root.Position).Y, -0.501f, 0.501f);
            Assert.InRange(Local(rig, rig.Dragon.CurrentTarget).Y, -0.501f, 0.501f);
        }
        Assert.True(rig.Dragon.WaypointsVisited > 0);
    }

    [Theory]
    [InlineData(13f, 1)]
    [InlineData(500f, 12)]
    public void A_waypoint_is_the_first_candidate_beyond_twice_the_arrival_distance_else_the_twelfth(float arrival, int tried)
    {
        const int seed = 4242;
        var rig = DragonRig.Create(d => { d.arrivalDistance = arrival; d.randomSeed = seed; },
            position: new Vector3(20f, 0f, -30f), area: (new Vector3(10f, 5f, 0f), Turned));
        var d = rig.Dragon;

        // Replayed with the same generator: three numbers per candidate, then speed and time.
        var random = new Random(seed);
        float U() => (float)random.NextDouble();
        var h = SafeHalf(d, 5f);
        Vector3 candidate = default;
        int taken = 0;
        while (taken < 12)
        {
            taken++;
            float x = 2f * U() - 1f, y = 2f * U() - 1f, z = 2f * U() - 1f;
            candidate = World(rig, h * new Vector3(x, y, z));
            if (Vector3.Distance(candidate, rig.Root.Position) > 2f * arrival) break;
        }
        Assert.Equal(tried, taken);
        MathAssert.Near(candidate, d.CurrentTarget, 1e-3f);
        Assert.Equal(Maths.Lerp(8f, 16f, U()), d.RequestedSpeed, 4);
        Assert.Equal(Maths.Lerp(7f, 12f, U()), d.TargetTimer, 4);

        // Within the arrival distance from the start, a last resort is reached in the first step.
        d.Step(1f / 30f);
        Assert.Equal(tried == 12 ? 1 : 0, d.WaypointsVisited);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_out_of_the_safe_box_is_clamped_onto_it_counted_once_and_trades_only_the_waypoint(bool corner)
    {
        // Out through the +x face, or through the corner of the +x and +z faces at once.
        float z = corner ? 1f : 0f;
        // A box of 100 m less 10 m margin: the safe box reaches 40 m from the centre.
        var rig = DragonRig.Create(d => { d.areaSize = new Vector3(100f); d.bodySafetyRadius = 10f; d.arrivalDistance = 1f; d.turnSpeed = 1f; },
            position: new Vector3(39.9f, 0f, 39.9f * z), rotation: Rotation.LookRotation(new Vector3(1f, 0f, z)),
            area: (Vector3.Zero, Quaternion.Identity));
        var d = rig.Dragon;
        var target = d.CurrentTarget;
        float speed = d.RequestedSpeed, timer = d.TargetTimer, flying = d.CurrentSpeed;

        d.Step(1f / 30f);

        Assert.Equal(1, d.BoundaryCorrections);
        Assert.Equal(40f, rig.Root.Position.X, 4);
        if (corner) Assert.Equal(40f, rig.Root.Position.Z, 4);
        Assert.True(d.IsInsideFlightVolume);
        Assert.NotEqual(target, d.CurrentTarget);
        foreach (float c in new[] { d.CurrentTarget.X, d.CurrentTarget.Y, d.CurrentTarget.Z }) Assert.InRange(c, -16f, 16f);
        Assert.Equal((0, speed), (d.WaypointsVisited, d.RequestedSpeed));
        Assert.Equal(timer - 1f / 30f, d.TargetTimer, 5);
        Assert.True(d.CurrentSpeed >= flying - d.acceleration / 30f - 1e-4f, $"speed {d.CurrentSpeed} dropped from {flying}");
    }

    [Theory]
    // Along +x from x metres out, with a look-ahead of 8 × (90 / 35 + 1) = 28.6 m in a safe box of half size 40.
    [InlineData(5f, 8f, false)]   // the look-ahead stays inside
    [InlineData(15f, 8f, false)]  // it leaves the box, but the root is within 45 % of the half size: the clearing test wins
    [InlineData(25f, 8f, true)]   // it leaves the box and the root is outside the inner part
    [InlineData(20f, 2f, true)]   // slow, 2 × 3.57 m ahead, but the look-ahead is never shorter than 25 m
    public void Recovery_starts_when_the_look_ahead_leaves_the_box_unless_the_root_is_in_the_inner_part(float x, float speed, bool recovering)
    {
        var rig = DragonRig.Create(d => { d.areaSize = new Vector3(100f); d.bodySafetyRadius = 10f; d.minimumSpeed = speed; },
            position: new Vector3(x, 0f, 0f), rotation: Rotation.LookRotation(Vector3.UnitX), area: (Vector3.Zero, Quaternion.Identity));
        rig.Dragon.Step(1f / 30f);
        Assert.Equal(recovering, rig.Dragon.BoundaryRecovery);
    }

    [Fact]
    public void While_recovering_the_dragon_heads_for_the_centre_no_faster_than_the_minimum_speed()
    {
        var rig = DragonRig.Create(d => { d.areaSize = new Vector3(100f); d.bodySafetyRadius = 10f; d.minimumSpeed = 5f; d.maximumSpeed = 30f; },
            position: new Vector3(30f, 0f, 0f), rotation: Rotation.LookRotation(Vector3.UnitX), area: (Vector3.Zero, Quaternion.Identity));
        int steps = 0;
        do
        {
            rig.Dragon.Step(1f / 30f);
            if (rig.Dragon.BoundaryRecovery) Assert.True(rig.Dragon.CurrentSpeed <= 5f + 1e-4f, $"{rig.Dragon.CurrentSpeed} m/s while recovering");
            Assert.True(++steps < 30 * 30, "still recovering after 30 s");
        }
        while (rig.Dragon.BoundaryRecovery);
        // It ends once back within 45 % of the safe half size (40 m) on every axis.
        var p = rig.Root.Position;
        Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))) < 18f, $"recovery ended at {p}");
        Assert.True(steps > 30, "the dragon should have had to turn round first");
    }

    public static TheoryData<int, float, bool> FaceTolerance()
    {
        var data = new TheoryData<int, float, bool>();
        for (int axis = 0; axis < 3; axis++)
        {
            data.Add(axis, 0.009f, true);
            data.Add(axis, 0.011f, false);
            data.Add(axis, -0.009f, true);
            data.Add(axis, -0.011f, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FaceTolerance))]
    public void A_point_counts_as_inside_up_to_a_centimetre_beyond_each_face(int axis, float beyond, bool inside)
    {
        var rig = DragonRig.Create(d => d.areaSize = new Vector3(40f, 60f, 80f), position: new Vector3(5f, 6f, 7f), area: (new Vector3(5f, 6f, 7f), Turned));
        var h = SafeHalf(rig.Dragon);
        var local = Vector3.Zero;
        float face = (axis == 0 ? h.X : axis == 1 ? h.Y : h.Z) * MathF.Sign(beyond) + beyond;
        local = axis == 0 ? local with { X = face } : axis == 1 ? local with { Y = face } : local with { Z = face };
        Assert.Equal(inside, rig.Dragon.ContainsPoint(World(rig, local), rig.Dragon.bodySafetyRadius));
        rig.Root.Position = World(rig, local);
        Assert.Equal(inside, rig.Dragon.IsInsideFlightVolume);
    }

    [Fact]
    public void Moving_and_turning_the_flight_area_moves_the_volume_at_once()
    {
        var rig = DragonRig.Create(area: (Vector3.Zero, Quaternion.Identity));
        var probe = new Vector3(100f, 0f, 0f);
        Assert.True(rig.Dragon.ContainsPoint(probe, 0f));
        rig.Area!.Rotation = Rotation.Euler(0f, 90f, 0f);
        // Turned a quarter: the 230 m axis now runs along z, the 110 m one along y; x still 230 m.
        Assert.True(rig.Dragon.ContainsPoint(probe, 0f));
        rig.Area.Rotation = Rotation.Euler(0f, 0f, 90f);
        Assert.False(rig.Dragon.ContainsPoint(probe, 0f));
        rig.Area.Position = new Vector3(0f, 0f, 1000f);
        Assert.False(rig.Dragon.ContainsPoint(Vector3.Zero, 0f));
    }
}
