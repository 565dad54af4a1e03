/*
 * Checks how head and controller tracking drives the avatar's body solver, and where the displayed
 * hands end up: on the avatar's wrists or at the controllers' grips. Each test builds its own rig,
 * changes poses, tracking or the Enabled switch, and steps the world before reading poses that
 * depend on a solve. The tracking records the solver's weights when enabled, sets those of lost
 * parts to zero while it runs, and puts the recorded ones back when disabled. Most tests hold the
 * grips out of reach, because only then can the two places be told apart.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;

namespace Feijian.Tests.Hands;

public class AvatarTrackingTests
{
    // Far beyond the avatar's reach: an attached hand then sits visibly off its grip, on the avatar's wrist.
    private static readonly Vector3 LeftOutOfReach = new(-0.4f, 1.3f, 1.4f);
    private static readonly Vector3 RightOutOfReach = new(0.4f, 1.3f, 1.4f);

    /// <summary>
    /// Sets the poses without stepping, so a caller has to step before it compares any hand or
    /// wrist.
    /// </summary>
    private static HandRig OutOfReach()
    {
        var rig = new HandRig();
        HandRig.SetPose(rig.Left, LeftOutOfReach, Quaternion.Identity);
        HandRig.SetPose(rig.Right, RightOutOfReach, Quaternion.Identity);
        return rig;
    }

    /// <summary>
    /// Measures from the visual's wrist bone, not its root, so it can hold together with AtGrip
    /// when the grip is in reach.
    /// </summary>
    private static bool OnAvatarWrist(XRControllerHandVisual hand, Transform avatarWrist) => Vector3.Distance(hand.wrist!.Position, avatarWrist.Position) < 1e-4f;

    /// <summary>
    /// The offset is added before the change to world space and is not turned by the grip, so this
    /// fits grips without a rotation of their own. It compares positions only.
    /// </summary>
    private static bool AtGrip(HandRig rig, XRControllerHandVisual hand, Vector3 grip) =>
        Vector3.Distance(hand.Transform.Position, rig.InWorld(grip + hand.positionOffset)) < 1e-4f;

    /// <summary>
    /// The order is body, left arm position and rotation, then right arm position and rotation; the
    /// expected tuples in the tests below rely on it.
    /// </summary>
    private static (float, float, float, float, float) Weights(Tolvy.IK.BodyIKSolver s) =>
        (s.PositionWeight, s.LeftArmPositionWeight, s.LeftArmRotationWeight, s.RightArmPositionWeight, s.RightArmRotationWeight);

    [Fact]
    public void Within_reach_the_avatar_wrists_meet_the_displayed_hands()
    {
        var rig = new HandRig();
        rig.Step(2);
        var avatar = rig.Parts.Avatar;
        Assert.True(rig.Tracking.HeadTracked && rig.Tracking.LeftTracked && rig.Tracking.RightTracked);
        foreach (var (hand, wrist, grip) in new[] { (rig.LeftHand, avatar.LeftWrist, HandRig.LeftGripAt), (rig.RightHand, avatar.RightWrist, HandRig.RightGripAt) })
        {
            Assert.True(OnAvatarWrist(hand, wrist));
            // Reachable, so the hand still shows at its grip, turned as the grip is.
            Assert.True(AtGrip(rig, hand, grip), $"{hand.Name} at {hand.Transform.Position}");
            MathAssert.SameRotation(HandRig.SpaceRotation * Rotation.Euler(hand.rotationOffset), hand.Transform.Rotation, 0.1f);
        }
        // The head bone is on the head target, which hangs below and behind the eyes.
        MathAssert.Near(rig.Solver.HeadTarget!.Position, avatar.Head.Position, 0.01f);
        MathAssert.Near(rig.InWorld(HandRig.HeadAt + RiderAvatarModel.HeadPivotFromEyes), avatar.Head.Position, 0.01f);
    }

    [Fact]
    public void Losing_the_head_lets_the_body_go_and_the_hands_follow_their_grips_until_it_returns()
    {
        var rig = OutOfReach();
        rig.Step(2);
        var avatar = rig.Parts.Avatar;
        Assert.True(OnAvatarWrist(rig.LeftHand, avatar.LeftWrist) && OnAvatarWrist(rig.RightHand, avatar.RightWrist));
        // Proves that grip and avatar wrist really are apart here; without it, the AtGrip checks
        // after the loss could pass with nothing changed.
        Assert.False(AtGrip(rig, rig.LeftHand, LeftOutOfReach));

        HandRig.SetTracking(rig.Headset, 1);
        rig.Step();
        Assert.False(rig.Tracking.HeadTracked);
        Assert.Equal(0f, rig.Solver.PositionWeight);
        // The arm weight stays at 1 although the head is gone, so the hands' return to their grips
        // below can't come from the arm weights: the lost head alone has to release them.
        Assert.Equal(1f, rig.Solver.LeftArmPositionWeight);
        Assert.True(AtGrip(rig, rig.LeftHand, LeftOutOfReach) && AtGrip(rig, rig.RightHand, RightOutOfReach));

        HandRig.SetTracking(rig.Headset, HandRig.Tracked);
        rig.Step();
        Assert.Equal(1f, rig.Solver.PositionWeight);
        Assert.True(OnAvatarWrist(rig.LeftHand, avatar.LeftWrist) && OnAvatarWrist(rig.RightHand, avatar.RightWrist));
    }

    [Fact]
    public void Losing_one_controller_lets_that_arm_go_in_the_same_frame_and_the_other_stays_driven()
    {
        var rig = OutOfReach();
        rig.Step(2);
        // Position and rotation are value types, so this keeps the numbers from before the loss
        // for comparison with the live target afterwards.
        var leftTarget = (rig.Parts.LeftWristTarget.Position, rig.Parts.LeftWristTarget.Rotation);
        HandRig.SetTracking(rig.Left, 0);
        rig.Step();

        Assert.False(rig.Tracking.LeftTracked);
        Assert.True(rig.Tracking.RightTracked);
        // Both weights of the left arm drop after a single step, while the body and the right arm
        // keep their full weight.
        Assert.Equal((1f, 0f, 0f, 1f, 1f), Weights(rig.Solver));
        Assert.True(OnAvatarWrist(rig.RightHand, rig.Parts.Avatar.RightWrist));
        Assert.False(rig.LeftHand.PoseValid);
        // The lost hand's model was last put on the avatar's wrist; its target stays at the grip.
        Assert.Equal(leftTarget, (rig.Parts.LeftWristTarget.Position, rig.Parts.LeftWristTarget.Rotation));
    }

    [Fact]
    public void A_disabled_hand_visual_counts_as_untracked_even_with_its_controller_tracked()
    {
        var rig = OutOfReach();
        rig.Step(2);
        rig.RightHand.Enabled = false;
        rig.Step();

        // The controller's own pose still counts as tracked, so the lost right hand below can only
        // come from the disabled visual.
        Assert.True(Tolvy.XR.TrackedPose.IsTracked(rig.RightPose));
        Assert.False(rig.Tracking.RightTracked);
        Assert.Equal((0f, 0f), (rig.Solver.RightArmPositionWeight, rig.Solver.RightArmRotationWeight));

        // Without a hand visual, the controller's pose source decides.
        rig.Tracking.rightHandVisual = null;
        // The visual is still disabled, but no longer referenced, so the hand counts as tracked
        // again and its arm gets its weight back.
        rig.Step();
        Assert.True(rig.Tracking.RightTracked);
        Assert.Equal(1f, rig.Solver.RightArmPositionWeight);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.99f, false)]
    [InlineData(0.995f, true)]
    [InlineData(1f, true)]
    public void A_hand_snaps_onto_the_avatar_only_when_its_arm_is_fully_weighted(float armWeight, bool attached)
    {
        var rig = OutOfReach();
        // The order matters: disabling writes the recorded weights back, so the new weight is set
        // after that and before enabling, which records it. Set while enabled, it would not become
        // the recorded one.
        rig.Tracking.Enabled = false;
        rig.Solver.LeftArmPositionWeight = armWeight;
        rig.Tracking.Enabled = true;
        rig.Step(2);

        Assert.Equal(armWeight, rig.Solver.LeftArmPositionWeight);
        // The limit lies above 0.99 and at or below 0.995: at 0.99 the hand still shows at its
        // grip, at 0.995 it sits on the avatar's wrist.
        Assert.Equal(attached, OnAvatarWrist(rig.LeftHand, rig.Parts.Avatar.LeftWrist));
        Assert.Equal(!attached, AtGrip(rig, rig.LeftHand, LeftOutOfReach));
        Assert.True(OnAvatarWrist(rig.RightHand, rig.Parts.Avatar.RightWrist));
    }

    [Fact]
    public void Disabling_restores_the_weights_recorded_at_enable_and_enabling_again_records_and_registers_once()
    {
        // Five different weights are used from here on, so that one restored to the wrong place
        // would show.
        var rig = new HandRig();
        var s = rig.Solver;
        rig.Tracking.Enabled = false;
        (s.PositionWeight, s.LeftArmPositionWeight, s.LeftArmRotationWeight, s.RightArmPositionWeight, s.RightArmRotationWeight) = (0.8f, 0.7f, 0.6f, 0.9f, 0.95f);
        rig.Tracking.Enabled = true;
        HandRig.SetTracking(rig.Headset, 0);
        HandRig.SetTracking(rig.Left, 0);
        rig.Step(3);
        // Head and left controller are lost, so their three weights are zero; the right arm keeps
        // its recorded 0.9 and 0.95 instead of rising to 1.
        Assert.Equal((0f, 0f, 0f, 0.9f, 0.95f), Weights(s));
        // The head back, its recorded weight comes back, not a full one.
        HandRig.SetTracking(rig.Headset, HandRig.Tracked);
        rig.Step();
        Assert.Equal((0.8f, 0f, 0f, 0.9f, 0.95f), Weights(s));

        rig.Tracking.Enabled = false;
        // The left arm was still at zero just before, so 0.7 and 0.6 can only come from the record
        // made at enable. Had a later frame recorded again, zeros would come back.
        Assert.Equal((0.8f, 0.7f, 0.6f, 0.9f, 0.95f), Weights(s));
        Assert.Equal((0, 0), (s.PreSolve.Count, s.PostSolve.Count));

        // Enabling records the weights and applies the tracking at once: the left hand is still lost.
        s.RightArmRotationWeight = 0.5f;
        rig.Tracking.Enabled = true;
        // No step runs in between: 0.5, set while disabled, is the newly recorded right rotation,
        // and the left arm is zeroed by the enabling itself.
        Assert.Equal((0.8f, 0f, 0f, 0.9f, 0.5f), Weights(s));
        rig.Tracking.Enabled = false;
        rig.Tracking.Enabled = true;
        Assert.Equal((1, 1), (s.PreSolve.Count, s.PostSolve.Count));
        rig.Tracking.Enabled = false;
        Assert.Equal(0.5f, s.RightArmRotationWeight);

        // Switched off while pointing at another solver, the handlers stay on this one; enabling
        // again on it still leaves one of each.
        rig.Tracking.Enabled = true;
        rig.Tracking.avatarIK = new HandRig().Solver;
        rig.Tracking.Enabled = false;
        rig.Tracking.avatarIK = s;
        rig.Tracking.Enabled = true;
        // Two handlers in either list would mean that enabling had added its own without first
        // clearing those left from the earlier round.
        Assert.Equal((1, 1), (s.PreSolve.Count, s.PostSolve.Count));
    }

    [Fact]
    public void Without_a_solver_at_enable_nothing_happens_until_enabled_again()
    {
        var rig = OutOfReach();
        var solver = rig.Solver;
        rig.Tracking.Enabled = false;
        rig.Tracking.avatarIK = null;
        rig.Tracking.Enabled = true;
        // The solver is handed back too late: it is looked for at enable, so the untracked head
        // below leaves the body weight at 1 and no handler is registered.
        rig.Tracking.avatarIK = solver;
        HandRig.SetTracking(rig.Headset, 0);
        rig.Step(2);

        Assert.Equal((0, 0), (solver.PreSolve.Count, solver.PostSolve.Count));
        Assert.Equal(1f, solver.PositionWeight);
        Assert.True(AtGrip(rig, rig.LeftHand, LeftOutOfReach));

        rig.Tracking.Enabled = false;
        rig.Tracking.Enabled = true;
        rig.Step();
        Assert.Equal((1, 1), (solver.PreSolve.Count, solver.PostSolve.Count));
        // The head has been untracked since before the first steps, so the weight falls to zero as
        // soon as the tracking has its solver.
        Assert.Equal(0f, solver.PositionWeight);
    }

    [Fact]
    public void Before_each_solve_the_wrist_targets_take_the_displayed_wrists_at_their_grip_pose()
    {
        var rig = OutOfReach();
        rig.Step(2);
        foreach (var (hand, target, grip, left) in new[] { (rig.LeftHand, rig.Parts.LeftWristTarget, LeftOutOfReach, true), (rig.RightHand, rig.Parts.RightWristTarget, RightOutOfReach, false) })
        {
            // The expected target is worked out from the grip, not read from the displayed hand,
            // which by now has been moved onto the avatar's wrist. The root is the grip plus its
            // offset in world space; the wrist lies at WristPosition from there, turned with the
            // hand.
            var root = rig.InWorld(grip + hand.positionOffset);
            var turn = HandRig.SpaceRotation * Rotation.Euler(hand.rotationOffset);
            MathAssert.Near(root + Rotation.Rotate(turn, ControllerHandModel.WristPosition), target.Position, 1e-4f);
            // The model's hand axes differ from the avatar's per side, so the turn between them is
            // applied last, in the hand's own frame.
            MathAssert.SameRotation(turn * RiderHands.ModelToAvatar(left), target.Rotation, 0.05f);
        }

        // Switched off, the tracking lets both hands go back to their grips.
        rig.Tracking.Enabled = false;
        rig.Step();
        Assert.True(AtGrip(rig, rig.LeftHand, LeftOutOfReach) && AtGrip(rig, rig.RightHand, RightOutOfReach));
    }
}
