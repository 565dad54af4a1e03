/*
 * Drives a full-body IK solver on the T-posed avatar from BodyRig and checks the bones it leaves
 * behind. Each test sets targets, hints or weights on rig.Solver, calls rig.World.Step, and then
 * reads bone transforms, because the solve runs in the late phase of a step and not when a target
 * is assigned. A solve starts from the bound pose, so its result depends on the current targets
 * and weights and not on earlier steps. The expected numbers come from the rig's bone lengths and
 * rest positions, so a change to BodyRig's offsets has to be carried over here.
 */
using System.Numerics;
using Tolvy.IK;
using Tolvy.Mathematics;
using Tolvy.Platform;

namespace Tolvy.Tests.IK;

public class BodyIKSolverTests
{
    /// <summary>
    /// The shoulder rests at (0.2, 1.45, 0) and the arm spans at most 0.3 + 0.25 = 0.55 m. The
    /// targets lie about 0.42, 0.53 and 0.14 m from it, so all can be reached without moving the
    /// body; the last case repeats the first with a hint.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 1.3f, 0.3f, false)]
    [InlineData(0.2f, 1.1f, 0.4f, false)]    // near full reach
    [InlineData(0.3f, 1.45f, 0.1f, false)]   // elbow folded tight
    [InlineData(0.45f, 1.3f, 0.3f, true)]
    public void A_wrist_reaches_a_reachable_target_with_its_rotation(float x, float y, float z, bool withHint)
    {
        var rig = new BodyRig();
        var goalRotation = Rotation.Euler(10f, 20f, 30f);
        rig.Solver.RightHandTarget = rig.Target("Wrist target R", new Vector3(x, y, z), goalRotation);
        if (withHint) rig.Solver.RightElbowHint = rig.Target("Elbow hint R", new Vector3(0.6f, 1.0f, -0.3f));

        rig.World.Step(0.02f);

        Assert.True(Vector3.Distance(rig.RightHand.Position, new Vector3(x, y, z)) < 0.01f, $"wrist at {rig.RightHand.Position}");
        Assert.True(Rotation.Angle(goalRotation, rig.RightHand.Rotation) < 0.5f);
        Assert.Equal(0.3f, Vector3.Distance(rig.RightUpperArm.Position, rig.RightLowerArm.Position), 4); // bones keep their lengths
        Assert.Equal(0.25f, Vector3.Distance(rig.RightLowerArm.Position, rig.RightHand.Position), 4);
        if (withHint)
        {
            // The elbow bends to the hint's side of the shoulder-wrist line.
            var shoulder = rig.RightUpperArm.Position;
            // Both the hint and the elbow are stripped of their part along the shoulder-wrist
            // line, since the elbow can only swing around that line. A positive dot product then
            // means they lie within 90 degrees of each other, not that the elbow points exactly at
            // the hint.
            var axis = Vector3.Normalize(new Vector3(x, y, z) - shoulder);
            var hintSide = Vec.ProjectOnPlane(new Vector3(0.6f, 1.0f, -0.3f) - shoulder, axis);
            var elbowSide = Vec.ProjectOnPlane(rig.RightLowerArm.Position - shoulder, axis);
            Assert.True(Vector3.Dot(hintSide, elbowSide) > 0f);
        }
    }

    [Fact]
    public void Weight_zero_leaves_the_pose_alone_and_half_weight_goes_half_way()
    {
        var rig = new BodyRig();
        rig.Solver.RightHandTarget = rig.Target("Wrist target R", new Vector3(0.45f, 1.3f, 0.3f), Rotation.Euler(0f, 90f, 0f));
        rig.Solver.LeftHandTarget = rig.Target("Wrist target L", new Vector3(-0.45f, 1.3f, 0.3f), Rotation.Euler(0f, -90f, 0f));
        rig.Solver.HeadTarget = rig.Target("Head target", new Vector3(0.2f, 1.5f, 0.1f));
        var before = rig.Snapshot();

        // With the overall weight at zero the targets stay assigned, yet the local poses must
        // compare equal without any tolerance.
        rig.Solver.PositionWeight = 0f;
        rig.World.Step(0.02f);
        Assert.Equal(before, rig.Snapshot());

        // Overall weight back on, the left arm off: the left arm keeps its own pose while the body moves.
        rig.Solver.PositionWeight = 1f;
        // Without a head target the shoulder stays at rest, which the half-way position below
        // relies on.
        rig.Solver.HeadTarget = null;
        rig.Solver.LeftArmPositionWeight = 0f;
        rig.Solver.LeftArmRotationWeight = 0f;
        rig.Solver.RightArmRotationWeight = 0f;
        rig.World.Step(0.02f);
        // Entries 8 to 10 of BodyRig.All are the left upper arm, lower arm and hand. They are
        // local poses, so they would match even if the chest carried the arm along.
        Assert.Equal(before[8..11], rig.Snapshot()[8..11]);
        Assert.True(Vector3.Distance(rig.RightHand.Position, new Vector3(0.45f, 1.3f, 0.3f)) < 0.01f);
        // The wrist reaches its position while the hand stays far from the 90 degree goal, which
        // shows that the two arm weights act separately.
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 90f, 0f), rig.RightHand.Rotation) > 30f); // rotation weight 0

        var start = rig.RightHand.Position;
        rig.Solver.RightArmPositionWeight = 0.5f;
        rig.World.Step(0.02f);
        // Each solve starts from the bound pose, so half weight lands half way from the T-pose wrist.
        var halfway = Vector3.Lerp(new Vector3(0.75f, 1.45f, 0f), new Vector3(0.45f, 1.3f, 0.3f), 0.5f);
        // Half way is (0.6, 1.375, 0.15). Had the solve started from the previous result, the
        // wrist would already be at the target and would stay there.
        Assert.True(Vector3.Distance(rig.RightHand.Position, halfway) < 0.01f, $"wrist at {rig.RightHand.Position}, was {start}");
    }

    [Fact]
    public void An_unreachable_target_straightens_the_arm_towards_it()
    {
        var rig = new BodyRig();
        // About 1.73 m from the shoulder, more than three times the arm's 0.55 m.
        var far = new Vector3(1.5f, 2f, 1f);
        rig.Solver.RightHandTarget = rig.Target("Wrist target R", far);

        rig.World.Step(0.02f);

        var shoulder = rig.RightUpperArm.Position;
        var reach = rig.RightHand.Position - shoulder;
        Assert.Equal(0.55f, reach.Length(), 3);
        Assert.True(Vec.Angle(reach, far - shoulder) < 0.5f);
    }

    [Fact]
    public void The_head_target_places_head_and_body_and_the_feet_stay_under_it_on_the_ground()
    {
        var rig = new BodyRig();
        var headGoal = new Vector3(0.3f, 1.45f, 0.2f);   // stepped aside and crouched 15 cm
        var headRotation = Rotation.Euler(10f, 30f, 0f);
        rig.Solver.HeadTarget = rig.Target("Head target", headGoal, headRotation);
        // Taken before the step, so these are the bound offsets from pelvis to foot, (-0.1, -0.95,
        // 0) and (0.1, -0.95, 0).
        var footOffsets = new[] { rig.LeftFoot.Position - rig.Pelvis.Position, rig.RightFoot.Position - rig.Pelvis.Position };

        rig.World.Step(0.02f);

        Assert.True(Vector3.Distance(rig.Head.Position, headGoal) < 0.01f, $"head at {rig.Head.Position}");
        Assert.True(Rotation.Angle(headRotation, rig.Head.Rotation) < 0.5f);
        var feet = new[] { rig.LeftFoot, rig.RightFoot };
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(0.05f, feet[i].Position.Y, 3);
            // The offset is added without turning it, so this also requires the pelvis to keep its
            // facing while the head yaws by 30 degrees. A pelvis yawed by 30 degrees would shift
            // each foot by 0.1 * sin 30 = 0.05 m in z, beyond the 0.01 m allowed. Height is
            // checked apart, because the crouch lowers the pelvis but not the feet.
            var under = rig.Pelvis.Position + footOffsets[i];
            Assert.True(MathF.Abs(feet[i].Position.X - under.X) < 0.01f && MathF.Abs(feet[i].Position.Z - under.Z) < 0.01f, $"foot {i} at {feet[i].Position}");
        }
        Assert.True(rig.LeftLowerLeg.Position.Z > rig.LeftUpperLeg.Position.Z); // knees bend forward in the crouch
    }

    [Fact]
    public void The_body_turns_with_the_head_past_what_the_neck_takes()
    {
        var rig = new BodyRig();
        rig.Solver.HeadTarget = rig.Target("Head target", new Vector3(0f, 1.6f, 0f), Rotation.Euler(0f, 100f, 0f));

        rig.World.Step(0.02f);

        // Of the head's 100 degrees of yaw the pelvis takes 55, which leaves 45 between pelvis and
        // head.
        Assert.Equal(55f, Rotation.ToEuler(rig.Pelvis.Rotation).Y, 1);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 100f, 0f), rig.Head.Rotation) < 0.5f);
    }

    [Fact]
    public void Solves_do_not_pile_up_and_the_bound_pose_returns_without_targets()
    {
        var rig = new BodyRig();
        var bound = rig.Snapshot();
        rig.Solver.RightHandTarget = rig.Target("Wrist target R", new Vector3(0.45f, 1.3f, 0.3f));
        rig.Solver.HeadTarget = rig.Target("Head target", new Vector3(0.1f, 1.55f, 0.1f), Rotation.Euler(0f, 20f, 0f));

        // Two steps with unchanged targets must give the same pose; a solve that built on its own
        // output would drift between them.
        rig.World.Step(0.02f);
        var first = rig.Snapshot();
        rig.World.Step(0.02f);
        var second = rig.Snapshot();
        for (int i = 0; i < first.Length; i++)
        {
            Assert.True(Vector3.Distance(first[i].Item1, second[i].Item1) < 1e-5f);
            Assert.True(Rotation.Angle(first[i].Item2, second[i].Item2) < 0.01f);
        }

        rig.Solver.RightHandTarget = null;
        rig.Solver.HeadTarget = null;
        rig.World.Step(0.02f);
        // Compared without tolerance: the stored bound pose has to be put back, not solved for.
        Assert.Equal(bound, rig.Snapshot());
    }

    /// <summary>
    /// Runs in the late phase ahead of the solver, although the solver is added to the world first,
    /// so the attribute decides the order and not creation.
    /// </summary>
    [ExecutionOrder(-100)]
    private sealed class EarlyLate : Behaviour
    {
        public List<string>? Journal;
        protected internal override void OnLateFrame() => Journal?.Add("late -100");
    }

    /// <summary>
    /// Records both phases, which shows that the solve comes after the frame callbacks and before
    /// late callbacks of order 100.
    /// </summary>
    [ExecutionOrder(100)]
    private sealed class LaterLate : Behaviour
    {
        public List<string>? Journal;
        protected internal override void OnFrame() => Journal?.Add("frame 100");
        protected internal override void OnLateFrame() => Journal?.Add("late 100");
    }

    [Fact]
    public void Callbacks_run_pre_then_post_around_one_solve_in_the_late_phase()
    {
        var rig = new BodyRig();
        var journal = new List<string>();
        rig.World.CreateObject("Tracker").AddComponent<EarlyLate>().Journal = journal;
        rig.World.CreateObject("Hand visual").AddComponent<LaterLate>().Journal = journal;
        // Starts at the resting wrist position, 0.45 m away from where the pre callback puts it.
        // Had the solver read its targets before PreSolve, the journal would say "post False".
        var target = rig.Target("Wrist target R", new Vector3(0.75f, 1.45f, 0f));
        rig.Solver.RightHandTarget = target;
        var moved = new Vector3(0.45f, 1.3f, 0.3f);
        Action pre = () =>
        {
            journal.Add("pre");
            target.Position = moved; // targets placed before the solve count in it
        };
        Action post = () => journal.Add($"post {Vector3.Distance(rig.RightHand.Position, moved) < 0.01f}");
        rig.Solver.PreSolve.Add(pre);
        // Added ahead of the recording callback on purpose: the fault must be logged as an error
        // and must not keep later handlers from running.
        rig.Solver.PostSolve.Add(() => throw new InvalidOperationException("handler fault"));
        rig.Solver.PostSolve.Add(post);

        rig.World.Step(0.02f);
        Assert.Equal(new[] { "frame 100", "late -100", "pre", "post True", "late 100" }, journal);
        Assert.Contains(rig.Log.Records, r => r.Level == LogLevel.Error && r.Message.Contains("handler fault"));

        Assert.True(rig.Solver.PreSolve.Remove(pre));
        // A second removal finds nothing and reports false.
        Assert.False(rig.Solver.PreSolve.Remove(pre));
        journal.Clear();
        rig.World.Step(0.02f);
        Assert.Equal(new[] { "frame 100", "late -100", "post True", "late 100" }, journal);

        // Disabling the component stops the solve together with its callbacks; the other two
        // components carry on.
        rig.Solver.Enabled = false;
        journal.Clear();
        rig.World.Step(0.02f);
        Assert.Equal(new[] { "frame 100", "late -100", "late 100" }, journal);
    }

    [Fact]
    public void Missing_bones_are_reported_once()
    {
        var rig = new BodyRig();
        rig.Solver.RightHand = null;
        rig.Solver.RightHandTarget = rig.Target("Wrist target R", new Vector3(0.45f, 1.3f, 0.3f));

        rig.World.Step(0.02f);
        // The second step meets the same gap and must not add a second warning.
        rig.World.Step(0.02f);

        Assert.Single(rig.Log.Records, r => r.Level == LogLevel.Warning && r.Message.Contains("right upper arm, lower arm and hand"));
    }
}
