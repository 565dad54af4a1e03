/*
 * Checks how the bones are posed: the body curve behind the neck, the chain laid along it, the
 * bank of the model, and the motion of legs and head. A pose depends on the wave time given to
 * ApplyPose and on the state left by the flight, so many tests call ApplyPose directly to change
 * the time alone, and fly first only where a trail, a turn or a bank is needed. Expected values
 * are worked out again here from the settings, then compared with the exposed curve, distances and
 * bone transforms.
 */
using System.Numerics;
using EasternDragon;
using Tolvy;
using Tolvy.Mathematics;

namespace Feijian.Tests.Dragon;

public class DragonPoseTests
{
    /// <summary>
    /// Pitch and yaw together keep the root's axes apart from the world's, so a mix-up between root
    /// up and world up, or between local and world rotations, shows.
    /// </summary>
    private static readonly Quaternion Pitched = Rotation.Euler(15f, 70f, 0f);

    // The game's bone set, bent out of line at rest so a straight pose has to come from the posing.
    private static Action<World, Transform> BentModel => (world, root) =>
    {
        var skeleton = DragonModel.BuildSkeleton(world, root);
        // Sine and cosine of the index bend each bone differently, by less than 10 degrees per
        // axis. Bone 0 is left as it was built.
        for (int i = 1; i < skeleton.SkinBones.Length; i++)
            skeleton.SkinBones[i].LocalRotation = Rotation.Euler(7f * MathF.Sin(i), 9f * MathF.Cos(i), 3f);
    };

    [Fact]
    public void With_both_waves_flat_the_chain_lies_straight_behind_the_neck_after_initialisation()
    {
        var rig = DragonRig.Create(d => { d.verticalWave = 0f; d.bodyYaw = 0f; d.tailYaw = 0f; },
            position: new Vector3(3f, 4f, 5f), rotation: Pitched, model: BentModel);
        var d = rig.Dragon;
        // With flat waves the wave time must not matter, so any value will do here.
        d.ApplyPose(2.3f);

        var neck = d.Neck!.Position;
        var back = -rig.Root.Forward;
        float s = 0f;
        var chain = d.Chain.ToArray();
        for (int i = 0; i < chain.Length; i++)
        {
            MathAssert.Near(neck + back * s, chain[i].bone.Position, 2e-3f);
            // AimAxes holds, in each bone's own frame, the direction that is laid along the curve.
            // Turned into the world, it has to point straight back.
            MathAssert.Near(back, Vector3.Normalize(Vector3.Transform(d.AimAxes[i], chain[i].bone.Rotation)), 1e-3f);
            // The length is added after the checks, so bone i is expected at the sum of the
            // segments before it, and the first one at the neck itself.
            s += d.SegmentLengths[i];
        }
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.38f, false)]
    public void With_no_wave_frequency_the_waves_stand_still(float frequency, bool still)
    {
        var rig = DragonRig.Create(d => d.waveFrequency = frequency);
        for (int i = 0; i < 72 * 3; i++) rig.Frame72();
        var d = rig.Dragon;
        d.ApplyPose(0.3f);
        var first = d.Joints.ToArray().Select(j => j.bone.Rotation).ToArray();
        // Nothing is flown between the two poses, so root and trail are the same and only the wave
        // phase can differ. At 0.38 per second the times are 2.58 periods apart, not a whole
        // number, which would bring the same pose back.
        d.ApplyPose(7.1f);
        var second = d.Joints.ToArray().Select(j => j.bone.Rotation).ToArray();
        float largest = 0f;
        for (int i = 0; i < first.Length; i++) largest = MathF.Max(largest, Rotation.Angle(first[i], second[i]));
        // Without a frequency the phase is zero at both times, the same arithmetic runs twice, and
        // the angle can be expected to be exactly zero.
        if (still) Assert.Equal(0f, largest);
        else Assert.True(largest > 1f, $"the body moved only {largest} degrees between the two wave times");
    }

    [Fact]
    public void Every_pose_starts_from_the_rest_pose_so_poses_never_add_up()
    {
        var rig = DragonRig.Create(rotation: Pitched, model: BentModel);
        // Three seconds of flight come first, so the poses are compared on a body that follows a
        // flown trail and not the initial straight line.
        for (int i = 0; i < 72 * 3; i++) rig.Frame72();
        var d = rig.Dragon;
        d.ApplyPose(1.1f);
        var first = d.Joints.ToArray().Select(j => j.bone.Rotation).ToArray();
        // Through two other poses and back: aims chained from the last pose would come back twisted.
        d.ApplyPose(2.9f);
        d.ApplyPose(4.3f);
        d.ApplyPose(1.1f);
        var again = d.Joints.ToArray().Select(j => j.bone.Rotation).ToArray();
        for (int i = 0; i < first.Length; i++) MathAssert.SameRotation(first[i], again[i], 1e-3f);
    }

    [Fact]
    public void The_vertical_wave_lifts_the_body_and_travels_from_the_neck_to_the_tail()
    {
        var rig = DragonRig.Create(d => { d.bodyYaw = 0f; d.tailYaw = 0f; }, rotation: Pitched);
        var d = rig.Dragon;
        var forward = rig.Root.Forward;
        // Height of a chain bone off the straight line behind the neck.
        float Height(int bone)
        {
            // The root is pitched, so the straight line behind the neck changes height by itself.
            // Taking away the part of the offset along forward leaves only the lift of the wave.
            var offset = d.Chain[bone].bone.Position - d.Neck!.Position;
            return offset.Y - Vector3.Dot(offset, forward) * forward.Y;
        }
        // Over one period each bone rises highest once; a bone further back does so later.
        float period = 1f / d.waveFrequency;
        const int near = 8, far = 14;
        float highestNear = float.MinValue, highestFar = float.MinValue, whenNear = 0f, whenFar = 0f;
        for (int k = 0; k < 80; k++)
        {
            float t = k * period / 80f;
            d.ApplyPose(t);
            if (Height(near) > highestNear) (highestNear, whenNear) = (Height(near), t);
            if (Height(far) > highestFar) (highestFar, whenFar) = (Height(far), t);
        }
        Assert.True(highestFar > 1f, $"the wave lifts the tail only {highestFar} m");
        // The remainder keeps the sign of its left operand in C#, hence the second round. With
        // peaks at 0.9 and 0.1 of a period the difference is -0.8, which becomes a lag of 0.2.
        float lag = ((whenFar - whenNear) % period + period) % period;
        // A lag below half a period settles the direction of travel. A wave running from tail to
        // neck would show up as a lag above one half.
        Assert.InRange(lag / period, 0.05f, 0.45f);
    }

    public static TheoryData<float, float, float, float, float> Waves => new()
    {
        // Vertical wave, body yaw, tail yaw, phase per bone, wave time.
        { 32f, 4f, 10f, 0.32f, 0.7f },
        // 15 × 0.1 is below the floor of 2 radians per body length; the lateral slope falls to the tail.
        { 0f, 20f, 5f, 0.1f, 1.3f },
        { 55f, 0f, 25f, 2f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Waves))]
    public void The_waves_rise_from_the_neck_over_one_body_length_with_slopes_set_in_degrees(float verticalWave, float bodyYaw, float tailYaw, float phasePerBone, float time)
    {
        var rig = DragonRig.Create(d =>
        {
            d.verticalWave = verticalWave;
            d.bodyYaw = bodyYaw;
            d.tailYaw = tailYaw;
            d.phasePerBone = phasePerBone;
        }, position: new Vector3(3f, 4f, 5f), rotation: Pitched);
        var d = rig.Dragon;
        d.ApplyPose(time);

        // Right after initialisation the route is the straight line behind the neck.
        var p0 = d.Neck!.Position;
        var forward = rig.Root.Forward;
        var right = rig.Root.Right;
        float length = d.BodyLength;
        // Radians of wave over one body length: 15 × 0.32 = 4.8 in the first row and 15 × 2 = 30
        // in the last, while 1.5 in the second is raised to 2.
        float w = MathF.Max(15f * phasePerBone, 2f);
        float phase = time * MathF.PI * 2f * d.waveFrequency;
        for (int j = 0; j <= EasternDragonFlight.CurveSamples; j++)
        {
            float s = length * 1.65f * j / 80f;
            // The curve runs on to 1.65 body lengths. Past the first one t stays at 1, so the
            // envelope stays full and the lateral slope stays at the tail's value.
            float t = MathF.Min(s / length, 1f);
            // A smoothstep: zero with zero slope at the neck, so the body leaves it without a
            // kink, 0.5 halfway and 1 at one body length.
            float env = 3f * t * t - 2f * t * t * t;
            float a = phase - w * s / length;
            // A sine of amplitude A with w radians per body length is steepest at A × w / length,
            // so dividing by w makes that slope the tangent of the angle set. For 32 degrees and w
            // = 4.8 the amplitude is 0.625 / 4.8 = 0.13 body lengths.
            float up = MathF.Tan(verticalWave * Maths.Deg2Rad) * length / w * MathF.Sin(a);
            float side = MathF.Tan((bodyYaw + (tailYaw - bodyYaw) * t) * Maths.Deg2Rad) * length / w * MathF.Sin(a + 0.8f);
            // The vertical wave lifts along the world's up even though the root is pitched, while
            // the lateral one runs along the root's right.
            MathAssert.Near(p0 - forward * s + Vector3.UnitY * (env * up) + right * (env * side), d.BodyCurve[j], 2e-3f);
        }
    }

    [Fact]
    public void The_curve_follows_the_travelled_route_by_arc_length_and_runs_on_behind_the_root_past_its_oldest_point()
    {
        // A long straight body (9 bones 14 m apart: 126 m, the curve 208 m) flown round a turn at
        // 0.27 m a step, so the curve passes the turn, the older straight trail and its oldest point.
        var rig = DragonRig.Create(d =>
        {
            d.verticalWave = 0f;
            d.bodyYaw = 0f;
            d.tailYaw = 0f;
            d.minimumSpeed = 8f;
            d.maximumSpeed = 8f;
            d.areaSize = new Vector3(5000f);
        }, model: DragonRig.Chain(14f, "Spine_1", "Spine_2", "Spine_3", "Spine_4", "Spine_5", "Spine_6", "Spine_7", "Spine_8", "Spine_9"));
        var d = rig.Dragon;
        for (int i = 0; i < 300; i++)
        {
            // The target is placed again before each step. While it stays to the right the turn
            // never ends. The last 100 steps then fly straight ahead, which puts the turn about 27
            // m back along the trail.
            d.CurrentTarget = rig.Root.Position + (i < 200 ? rig.Root.Right : rig.Root.Forward) * 100f;
            d.Step(1f / 30f);
        }

        // The route as a plain walk: neck, then the trail newest to oldest, skipping points that do not move.
        var points = new List<Vector3> { d.Neck!.Position };
        // The history is a ring: counting up from NewestHistory, modulo the capacity, goes from
        // the newest point to the oldest.
        for (int k = 0; k < EasternDragonFlight.HistoryCapacity; k++) points.Add(d.NeckHistory[(d.NewestHistory + k) % EasternDragonFlight.HistoryCapacity]);
        var forward = rig.Root.Forward;
        Vector3 Route(float s)
        {
            float walked = 0f;
            for (int i = 0; i + 1 < points.Count; i++)
            {
                float segment = Vector3.Distance(points[i], points[i + 1]);
                // Points closer than 0.1 mm add no length, and dividing by such a segment would
                // make the interpolation unstable.
                if (segment <= 1e-4f) continue;
                if (s - walked <= segment) return Vector3.Lerp(points[i], points[i + 1], Math.Clamp((s - walked) / segment, 0f, 1f));
                walked += segment;
            }
            // Past the oldest point the route goes on opposite to the root's present forward, not
            // in the direction of the last trail segment.
            return points[^1] - forward * (s - walked);
        }

        float trail = 0f;
        for (int i = 0; i + 1 < points.Count; i++) trail += Vector3.Distance(points[i], points[i + 1]);
        // This guards the setup. The trail has to be long enough to hold the turn and the older
        // straight part, yet end at least 10 m before the curve does, or the run past the oldest
        // point would go untested.
        Assert.InRange(trail, 150f, 1.65f * d.BodyLength - 10f);

        foreach (float follow in new[] { 1f, 0.5f, 0f })
        {
            // routeFollow blends each curve point between the straight line behind the neck at 0
            // and the travelled route at 1. Only a new pose is made for each value, so the route
            // walked above stays valid for all three.
            d.routeFollow = follow;
            d.ApplyPose(d.ElapsedFlightTime);
            for (int j = 0; j <= EasternDragonFlight.CurveSamples; j++)
            {
                float s = d.BodyLength * 1.65f * j / 80f;
                MathAssert.Near(Vector3.Lerp(d.Neck.Position - forward * s, Route(s), follow), d.BodyCurve[j], 2e-3f);
            }
        }
    }

    [Theory]
    [InlineData(0.0005f, false)]
    [InlineData(0.002f, true)]
    [InlineData(0.05f, true)]
    public void A_chain_bone_within_a_millimetre_of_its_curve_point_keeps_its_rest_rotation(float offset, bool aimed)
    {
        // The second bone beside the first, so the first bone's aim leans sideways while the curve runs back.
        var rig = DragonRig.Create(model: (world, root) =>
        {
            var model = world.CreateObject("Model", root).Transform;
            var first = world.CreateObject("Spine_1", model).Transform;
            world.CreateObject("Spine_2", first).Transform.LocalPosition = new Vector3(offset, 0f, 0f);
        });
        rig.Dragon.ApplyPose(0f);
        // An aimed bone has to swing from sideways to backwards, about 90 degrees, while one that
        // is left alone stays at its identity rest. The limit of 45 tells the two apart without
        // depending on the exact aim.
        Assert.Equal(aimed, Rotation.Angle(Quaternion.Identity, rig.Bone("Spine_1").LocalRotation) > 45f);
    }

    [Theory]
    [InlineData(-5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(1e6f, 80)]
    [InlineData(float.NaN, 80)]
    public void A_lookup_before_the_curve_gives_its_first_point_and_beyond_it_its_last(float distance, int point)
    {
        var rig = DragonRig.Create();
        // A few seconds of flight give a curve shaped by waves and trail, so the points at its two
        // ends are clearly different places.
        for (int i = 0; i < 72 * 4; i++) rig.Frame72();
        // Equality is exact: outside the curve the stored end point itself is returned, not
        // extrapolated. NaN is treated like a distance past the end.
        Assert.Equal(rig.Dragon.BodyCurve[point], rig.Dragon.CurveAtDistance(distance));
    }

    [Fact]
    public void The_flat_curve_reaches_one_and_two_thirds_body_lengths_and_a_lookup_interpolates_by_arc_length()
    {
        var rig = DragonRig.Create(d => { d.verticalWave = 0f; d.bodyYaw = 0f; d.tailYaw = 0f; }, rotation: Pitched);
        var d = rig.Dragon;
        d.ApplyPose(1f);
        var curve = d.BodyCurve;
        var distances = d.CurveDistances;
        MathAssert.Near(d.Neck!.Position, curve[0], 1e-4f);
        MathAssert.Near(d.Neck.Position - rig.Root.Forward * (1.65f * d.BodyLength), curve[80], 1e-3f);
        Assert.Equal(1.65f * d.BodyLength, distances[80], 2);
        // Halfway between two stored distances the lookup has to return the midpoint of their two
        // curve points.
        float mid = 0.5f * (distances[9] + distances[10]);
        MathAssert.Near(Vector3.Lerp(curve[9], curve[10], 0.5f), d.CurveAtDistance(mid), 1e-4f);
        Assert.Equal(curve[80], d.CurveAtDistance(distances[80]));
    }

    [Fact]
    public void The_bank_rolls_the_model_about_the_neck_which_stays_put_in_the_root()
    {
        var rig = DragonRig.Create(d => d.turnSpeed = 60f, rotation: Pitched, model: (world, root) =>
        {
            var skeleton = DragonModel.BuildSkeleton(world, root);
            var model = skeleton.Model.Transform;
            // The neck off the model's origin, so the pivot has to take the model's scale.
            skeleton.Neck.LocalPosition = new Vector3(0.3f, 0.5f, 1.2f);
            model.LocalPosition = new Vector3(0.4f, -0.3f, 0.6f);
            model.LocalRotation = Rotation.Euler(0f, 0f, 8f);
            // The uneven scale makes a pivot worked out without it, or with one common factor,
            // miss the neck.
            model.LocalScale = new Vector3(1.3f, 0.9f, 1.1f);
        });
        // Taken before the flight, in the root's frame, so that it can be compared after the root
        // has moved and turned.
        var neckInRoot = rig.Root.InverseTransformPoint(rig.Dragon.Neck!.Position);
        var rest = rig.Visual.LocalRotation;
        // Turn hard to the right of the heading.
        for (int i = 0; i < 72 * 3; i++)
        {
            // Moving the target along with the root each frame keeps it to the right, so the turn
            // and its bank build up and last until the end.
            rig.Dragon.CurrentTarget = rig.Root.Position + rig.Root.Right * 60f;
            rig.Frame72();
        }
        float bank = rig.Dragon.Bank;
        Assert.True(bank < -5f, $"a right turn should lower the right side, bank {bank}");
        MathAssert.Near(rig.Root.TransformPoint(neckInRoot), rig.Dragon.Neck.Position, 1e-3f);
        // The bank is the left factor, so it is applied after the rest rotation, about the root's
        // forward axis. The model's own roll of 8 degrees has to survive underneath.
        MathAssert.SameRotation(Rotation.AngleAxis(bank, Vector3.UnitZ) * rest, rig.Visual.LocalRotation, 0.01f);
    }

    [Fact]
    public void Without_a_neck_or_chain_each_pose_puts_the_model_at_the_root()
    {
        var rig = DragonRig.Create(model: (world, root) =>
        {
            var model = world.CreateObject("Model", root).Transform;
            model.LocalPosition = new Vector3(1f, 2f, 3f);
            // The head is neither a neck nor a chain bone, so there is no pivot to bank about, and
            // the model's offset of (1, 2, 3) is expected to be dropped.
            world.CreateObject("Head", model).Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        });
        rig.Dragon.Simulate(0.1f);
        Assert.Equal(Vector3.Zero, rig.Visual.LocalPosition);
        Assert.Null(rig.Dragon.Neck);
    }

    [Theory]
    [InlineData("Upper", 0.65f)]
    [InlineData("Lower", -1f)]
    [InlineData("Foot", 0.35f)]
    public void Without_leg_motion_each_leg_bone_is_tucked_by_its_share_of_the_tuck_angle(string part, float share)
    {
        // Without leg motion only the constant tuck of 16 degrees is left: 0.65 × 16 = 10.4 for
        // the upper bone, -16 for the lower and 5.6 for the foot.
        var rig = DragonRig.Create(d => d.legMotion = 0f, rotation: Rotation.Euler(20f, 70f, 30f));
        rig.Dragon.Simulate(0.5f);
        foreach (var leg in new[] { "Front_L_", "Front_R_", "Rear_L_", "Rear_R_" })
        {
            // The pitch axis is the root's right in the parent's frame: +x, as every rest is identity,
            // however the root is turned.
            MathAssert.SameRotation(Rotation.AngleAxis(share * 16f, Vector3.UnitX), rig.Bone(leg + part).LocalRotation, 1e-3f);
        }
        // A positive pitch about the right axis swings a hanging leg back: tucked.
        if (part == "Upper") Assert.True(Vector3.Transform(-Vector3.UnitY, rig.Bone("Front_L_Upper").LocalRotation).Z < 0f);
    }

    [Fact]
    public void The_legs_of_a_pair_swing_in_step_and_the_rear_pair_behind_the_front()
    {
        var rig = DragonRig.Create();
        bool differ = false;
        for (int i = 0; i < 72 * 4; i++)
        {
            rig.Frame72();
            MathAssert.SameRotation(rig.Bone("Front_L_Upper").LocalRotation, rig.Bone("Front_R_Upper").LocalRotation, 1e-3f);
            MathAssert.SameRotation(rig.Bone("Rear_L_Lower").LocalRotation, rig.Bone("Rear_R_Lower").LocalRotation, 1e-3f);
            // The difference is collected over all frames, because two swings out of phase still
            // pass through equal angles at some moments.
            differ |= Rotation.Angle(rig.Bone("Front_L_Upper").LocalRotation, rig.Bone("Rear_L_Upper").LocalRotation) > 0.5f;
        }
        Assert.True(differ, "the rear legs should swing out of phase with the front ones");
    }

    [Theory]
    [InlineData(4f, 0.5f)]
    [InlineData(4f, 2.2f)]
    [InlineData(20f, 0.9f)] // the sway is capped at 2 degrees
    public void The_head_sways_against_the_wave_and_nods_ahead_of_it(float bodyYaw, float time)
    {
        // Not turning yet, so the yaw is the sway alone; the axes are the root's up and right.
        var rig = DragonRig.Create(d => d.bodyYaw = bodyYaw, rotation: Rotation.Euler(-10f, 120f, 25f));
        rig.Dragon.ApplyPose(time);
        float phase = time * MathF.PI * 2f * rig.Dragon.waveFrequency;
        // The sway takes 0.3 of the body yaw: 4 gives 1.2 degrees, while 20 would give 6 and is
        // cut to 2. The minus sign turns the head against the wave.
        float yaw = -MathF.Sin(phase) * MathF.Min(bodyYaw * 0.3f, 2f);
        float pitch = 1.4f * MathF.Sin(phase + 0.7f);
        // Pitch is applied first and yaw second. The unit axes will do although the root is
        // turned, because the rotation compared is the head's local one.
        MathAssert.SameRotation(Rotation.AngleAxis(yaw, Vector3.UnitY) * Rotation.AngleAxis(pitch, Vector3.UnitX), rig.Bone("Head").LocalRotation, 1e-4f);
    }

    [Fact]
    public void The_head_turns_into_a_turn_by_at_most_two_degrees()
    {
        // A body yaw of zero removes the sway, which leaves the turn as the only source of head
        // yaw.
        var rig = DragonRig.Create(d => { d.turnBodyFollow = 1f; d.bodyYaw = 0f; d.turnSpeed = 60f; });
        for (int i = 0; i < 72 * 3; i++)
        {
            rig.Dragon.CurrentTarget = rig.Root.Position + rig.Root.Right * 60f;
            rig.Frame72();
        }
        Assert.True(rig.Dragon.TurnVelocity > 30f, $"turning at {rig.Dragon.TurnVelocity} deg/s");
        var head = rig.Bone("Head").LocalRotation;
        var forward = Vector3.Transform(Vector3.UnitZ, head);
        // Yaw clamped to +2 degrees (to the right); the nod only tilts it up or down.
        Assert.Equal(2f, MathF.Atan2(forward.X, forward.Z) * Maths.Rad2Deg, 2);
        // The nod swings by 1.4 degrees either way, and the extra 0.01 allows for rounding.
        Assert.InRange(MathF.Asin(forward.Y) * Maths.Rad2Deg, -1.41f, 1.41f);
    }
}
