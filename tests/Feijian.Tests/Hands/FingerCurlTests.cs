/*
 * Checks how trigger, grip and thumb controls become finger curls, and how the curls turn the
 * joints. A curl approaches its target by 1 - e^(-response × dt) each frame, so tests either
 * compare a single frame with that factor or step long enough for the curl to settle. Losing the
 * controller lets the fingers open gradually, whereas disabling the component puts them at rest at
 * once.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;
using Finger = XRControllerHandAnimation.Finger;

namespace Feijian.Tests.Hands;

public class FingerCurlTests
{
    [Theory]
    [InlineData(18f, 1f / 72f, 0.2211992f)]   // 1 - e^(-18/72)
    [InlineData(18f, 1f / 30f, 0.4511884f)]
    [InlineData(1f, 1f / 72f, 0.0137933f)]
    [InlineData(18f, 0f, 0f)]
    public void One_frame_of_a_full_trigger_from_rest_curls_by_the_smoothing_factor(float response, float dt, float expected)
    {
        // The first step runs with nothing pressed, so the curls start from zero and the one frame
        // of length dt accounts for the whole result.
        var rig = new HandRig();
        rig.RightFingers.response = response;
        rig.Step();
        rig.Right.Trigger.Set(1f);
        rig.World.Step(dt);

        Assert.Equal(1f, rig.RightFingers.TriggerValue);
        MathAssert.Near(expected, rig.RightFingers.TriggerCurl, 1e-5f);
        // The trigger alone gives the thumb a target of 0.2, smoothed by the same factor: at 18
        // and 1/72 s that is 0.2212 × 0.2 = 0.0442.
        MathAssert.Near(expected * 0.2f, rig.RightFingers.ThumbCurl, 1e-5f);
        Assert.Equal(0f, rig.RightFingers.GripCurl);
        Assert.Equal(0f, rig.LeftFingers.TriggerCurl);
    }

    /// <summary>
    /// The partial target is the larger of 0.7 × grip and 0.2 × trigger, not their sum: grip 0.5
    /// with a full trigger gives 0.35, not 0.55. Any thumb control overrides both with 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, null, 0.7f)]
    [InlineData(0f, 1f, null, 0.2f)]
    [InlineData(0.5f, 1f, null, 0.35f)]
    [InlineData(0f, 0f, "primaryButton", 1f)]
    [InlineData(0f, 0f, "secondaryButton", 1f)]
    [InlineData(0f, 0f, "thumbstickClicked", 1f)]
    [InlineData(0f, 0f, "primaryTouched", 1f)]
    [InlineData(0f, 0f, "secondaryTouched", 1f)]
    [InlineData(0f, 0f, "thumbstickTouched", 1f)]
    [InlineData(1f, 1f, "thumbrestTouched", 1f)]
    [InlineData(0f, 0f, null, 0f)]
    public void The_thumb_closes_fully_on_any_thumb_control_and_partly_with_grip_and_trigger(float grip, float trigger, string? thumbControl, float target)
    {
        var rig = new HandRig();
        rig.Left.Grip.Set(grip);
        rig.Left.Trigger.Set(trigger);
        if (thumbControl is not null) rig.Left.FindControl<ButtonControl>(thumbControl)!.Set(true);
        // 144 frames are two seconds; at the default response of 18 about e^-36 of the way is
        // left, far below the tolerance.
        rig.Step(144);

        var f = rig.LeftFingers;
        MathAssert.Near(target, f.ThumbCurl, 1e-4f);
        MathAssert.Near(grip, f.GripCurl, 1e-4f);
        MathAssert.Near(trigger, f.TriggerCurl, 1e-4f);
    }

    [Fact]
    public void A_trigger_action_on_both_controllers_counts_only_while_it_reads_this_hand()
    {
        var rig = new HandRig();
        // Bound to both grips, so what the action gives differs from the hand's own trigger.
        var action = rig.World.Input.CreateAction("Both grips", InputActionType.Value, "<XRController>/grip");
        action.Enable();
        rig.LeftFingers.triggerValue = new InputActionReference(action);
        rig.Left.Trigger.Set(0.3f);
        rig.Right.Grip.Set(0.9f);
        rig.Step();
        Assert.Same(rig.Right, action.ActiveControl!.Device);
        // The action reads 0.9 from the other controller, so this hand falls back on its own
        // trigger at 0.3.
        Assert.Equal(0.3f, rig.LeftFingers.TriggerValue);

        // The right grip stays at 0.9, yet the action now follows the left one, so its 0.6
        // replaces the trigger's 0.3.
        rig.Left.Grip.Set(0.6f);
        rig.Step();
        Assert.Same(rig.Left, action.ActiveControl!.Device);
        Assert.Equal(0.6f, rig.LeftFingers.TriggerValue);

        action.Disable();
        rig.Step();
        Assert.Equal(0.3f, rig.LeftFingers.TriggerValue);
    }

    [Fact]
    public void The_curls_move_while_the_game_is_paused()
    {
        var rig = new HandRig();
        rig.World.Time.TimeScale = 0f;
        rig.Right.Grip.Set(1f);
        rig.Step(10);
        // Ten frames give 1 - e^-2.5 = 0.918, just over the limit, so the curl must run at full
        // rate on time that ignores the time scale.
        Assert.True(rig.RightFingers.GripCurl > 0.9f, $"grip curl {rig.RightFingers.GripCurl}");
    }

    [Fact]
    public void A_lost_hand_reads_nothing_and_opens_at_the_response_rate()
    {
        var rig = new HandRig();
        rig.Left.Trigger.Set(1f);
        rig.Left.Grip.Set(1f);
        rig.Step(144);
        var f = rig.LeftFingers;
        // The share covered in one frame at the default response, about 0.221, so a full curl is
        // down to about 0.779 after the first lost frame.
        float k = 1f - MathF.Exp(-18f / 72f);

        HandRig.SetTracking(rig.Left, 0);
        rig.Step();
        // The values read drop to zero at once, though the controls are still set to 1; only the
        // curls take time.
        Assert.Equal(0f, f.TriggerValue);
        Assert.Equal(0f, f.GripValue);
        MathAssert.Near(1f - k, f.TriggerCurl, 1e-4f);
        MathAssert.Near(1f - k, f.GripCurl, 1e-4f);
        rig.Step(143);
        Assert.True(f.TriggerCurl < 1e-4f);
    }

    [Fact]
    public void Each_finger_turns_from_rest_towards_closed_by_its_own_curl()
    {
        var rig = new HandRig();
        var f = rig.RightFingers;
        Assert.Equal(ControllerHandModel.JointCount, f.DrivenJointCount);
        rig.Right.Trigger.Set(1f);
        rig.Step(144);

        foreach (var j in f.joints!)
        {
            // The closing turn is taken in the bone's own rest frame, after the rest rotation.
            var closed = j.restRotation * Rotation.Euler(j.closedRotationOffset);
            var now = j.joint!.LocalRotation;
            if (j.finger == Finger.Index) MathAssert.SameRotation(closed, now, 0.05f);
            else if (j.finger == Finger.Thumb) Assert.Equal(0.2f * Rotation.Angle(j.restRotation, closed), Rotation.Angle(j.restRotation, now), 1);
            else MathAssert.SameRotation(j.restRotation, now);
        }
    }

    [Fact]
    public void Disabling_snaps_every_joint_to_rest_and_empty_entries_are_skipped()
    {
        var rig = new HandRig();
        var f = rig.LeftFingers;
        // An entry without a joint must not stop the others from turning, nor from snapping back
        // below.
        f.joints!.Add(new XRControllerHandAnimation.FingerJoint(null, Finger.Index, Quaternion.Identity, new Vector3(90f, 0f, 0f)));
        rig.Left.Trigger.Set(1f);
        rig.Left.Grip.Set(1f);
        rig.Left.PrimaryButton.Set(true);
        rig.Step(30);
        Assert.All(f.joints.Where(j => j.joint is not null), j => Assert.True(Rotation.Angle(j.restRotation, j.joint!.LocalRotation) > 10f));

        // No step follows, so the joints and all five values have to be reset by the disabling
        // itself.
        f.Enabled = false;
        Assert.All(f.joints.Where(j => j.joint is not null), j => MathAssert.SameRotation(j.restRotation, j.joint!.LocalRotation, 1e-3f));
        Assert.Equal((0f, 0f, 0f, 0f, 0f), (f.TriggerCurl, f.GripCurl, f.ThumbCurl, f.TriggerValue, f.GripValue));

        f.joints = null;
        f.Enabled = true;
        // With no joint list at all, enabling and stepping must run without an exception and drive
        // nothing.
        rig.Step();
        Assert.Equal(0, f.DrivenJointCount);
    }

    [Fact]
    public void Finger_curls_bring_their_hand_visual_and_take_it_at_creation()
    {
        var world = TestWorlds.Create();
        var hand = world.CreateObject("Hand");
        var fingers = hand.AddComponent<XRControllerHandAnimation>();
        var visual = hand.GetComponent<XRControllerHandVisual>();
        Assert.NotNull(visual);
        Assert.Same(visual, fingers.handVisual);
        // The object already holds one of each, the visual having come with the curls, so adding
        // either again is refused.
        Assert.Throws<InvalidOperationException>(() => hand.AddComponent<XRControllerHandAnimation>());
        Assert.Throws<InvalidOperationException>(() => hand.AddComponent<XRControllerHandVisual>());
        world.Step(HandRig.Frame);
        Assert.Equal(0f, fingers.TriggerCurl);
    }
}
