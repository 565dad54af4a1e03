using System.Numerics;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;

namespace Feijian.Tests.Hands;

/// <summary>
/// The hand visual on its own: the rig's avatar tracking is switched off, so the model sits at the
/// grip pose and only the hand visual moves it.
/// </summary>
public class HandVisualTests
{
    private static HandRig Rig()
    {
        var rig = new HandRig();
        rig.Tracking.Enabled = false;
        return rig;
    }

    private static bool AllShown(XRControllerHandVisual hand, bool shown) => hand.handRenderers!.TrueForAll(r => r.Enabled == shown);

    /// <summary>Where the model root belongs for a grip pose: the offsets in grip space, then the tracking space.</summary>
    private static (Vector3, Quaternion) Expected(HandRig rig, XRControllerHandVisual hand, Vector3 grip, Quaternion rotation) =>
        (rig.InWorld(grip + Rotation.Rotate(rotation, hand.positionOffset)), HandRig.SpaceRotation * rotation * Rotation.Euler(hand.rotationOffset));

    [Fact]
    public void The_hand_stays_hidden_from_enable_until_the_first_valid_pose()
    {
        var rig = Rig();
        HandRig.SetTracking(rig.Left, 0);
        rig.Step(3);
        Assert.False(rig.LeftHand.PoseValid);
        Assert.Null(rig.LeftHand.ControllerDevice);
        Assert.True(AllShown(rig.LeftHand, false));
        Assert.True(AllShown(rig.RightHand, true));

        HandRig.SetTracking(rig.Left, HandRig.Tracked);
        rig.Step();
        Assert.True(rig.LeftHand.PoseValid);
        Assert.Same(rig.Left, rig.LeftHand.ControllerDevice);
        Assert.True(AllShown(rig.LeftHand, true));
        Assert.Equal(16, rig.LeftHand.handRenderers!.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]    // rotation lost
    [InlineData(2)]    // position lost
    [InlineData(1 | 4 | 8)]
    public void Losing_either_tracking_bit_hides_the_hand_where_it_was_and_it_comes_back_at_the_new_grip(int lostState)
    {
        var rig = Rig();
        var hand = rig.LeftHand;
        rig.Step();
        var before = (hand.Transform.Position, hand.Transform.Rotation);

        HandRig.SetTracking(rig.Left, lostState);
        rig.Left.DevicePosition.Set(new Vector3(-0.3f, 1.1f, 0.2f));
        rig.Step();
        Assert.False(hand.PoseValid);
        Assert.Null(hand.ControllerDevice);
        Assert.True(AllShown(hand, false));
        Assert.Equal(before, (hand.Transform.Position, hand.Transform.Rotation));
        Assert.Equal(HandRig.LeftGripAt, hand.GripPosition);

        // Other bits beside position and rotation change nothing.
        var newGrip = new Vector3(-0.3f, 1.1f, 0.2f);
        var newRotation = Rotation.Euler(20f, -30f, 10f);
        HandRig.SetPose(rig.Left, newGrip, newRotation);
        rig.Left.TrackingState.Set(HandRig.Tracked | 4 | 16);
        rig.Step();
        Assert.True(hand.PoseValid);
        Assert.True(AllShown(hand, true));
        var (position, rotation) = Expected(rig, hand, newGrip, newRotation);
        MathAssert.Near(position, hand.Transform.Position, 1e-5f);
        MathAssert.SameRotation(rotation, hand.Transform.Rotation);
    }

    public static TheoryData<float, Vector3, Vector3, Vector3, float, float> Offsets => new()
    {
        // grip yaw, position offset, rotation offset; expected root in tracking space, expected yaw, expected roll
        { 90f, new(0f, 0f, 0.1f), Vector3.Zero, new(0.1f, 1f, 0f), 90f, 0f },
        { -90f, new(0.05f, 0f, 0.1f), Vector3.Zero, new(-0.1f, 1f, 0.05f), -90f, 0f },
        { 0f, new(0f, 0.02f, 0f), new(0f, 0f, 30f), new(0f, 1.02f, 0f), 0f, 30f },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_offset_is_taken_along_the_grip_s_own_axes_and_the_turn_follows_it(float gripYaw, Vector3 offset, Vector3 turn, Vector3 expectedLocal, float expectedYaw, float expectedRoll)
    {
        var rig = Rig();
        var hand = rig.RightHand;
        hand.positionOffset = offset;
        hand.rotationOffset = turn;
        HandRig.SetPose(rig.Right, new Vector3(0f, 1f, 0f), Rotation.Euler(0f, gripYaw, 0f));
        rig.Step();

        MathAssert.Near(rig.InWorld(expectedLocal), hand.Transform.Position, 1e-5f);
        MathAssert.SameRotation(HandRig.SpaceRotation * Rotation.Euler(0f, expectedYaw, expectedRoll), hand.Transform.Rotation);
    }

    [Fact]
    public void A_scaled_tracking_space_scales_the_grip_position_but_not_the_offset_direction()
    {
        var rig = Rig();
        rig.TrackingSpace.LocalScale = new Vector3(2f);
        var hand = rig.RightHand;
        hand.positionOffset = new Vector3(0f, 0f, 0.1f);
        hand.rotationOffset = Vector3.Zero;
        HandRig.SetPose(rig.Right, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        rig.Step();

        // (1, 0, 0.1) in tracking space, doubled, turned 30° and moved to the space's origin.
        var expected = HandRig.SpacePosition + Rotation.Rotate(HandRig.SpaceRotation, new Vector3(2f, 0f, 0.2f));
        MathAssert.Near(expected, hand.Transform.Position, 1e-5f);
    }

    /// <summary>A controller of a class of its own, so a binding can name it alone.</summary>
    private sealed class GloveController(string name) : XRController(name, InputUsages.LeftHand);

    [Fact]
    public void The_pose_source_s_own_controller_is_preferred_to_the_first_one_of_its_hand()
    {
        var rig = Rig();
        // The rig's left controller comes first in the device list and tracks, but the pose source reads the glove.
        var glove = rig.World.Input.AddDevice(new GloveController("Glove"));
        HandRig.SetPose(glove, new Vector3(-0.1f, 1.4f, 0.3f), Quaternion.Identity);
        rig.LeftPose.positionAction!.Action!.ClearBindings();
        rig.LeftPose.positionAction.Action.AddBinding("<GloveController>/devicePosition");
        rig.Step();

        Assert.Same(glove, rig.LeftHand.ControllerDevice);
        Assert.Equal(new Vector3(-0.1f, 1.4f, 0.3f), rig.LeftHand.GripPosition);
    }

    [Fact]
    public void A_pose_source_bound_to_another_kind_of_device_falls_back_to_the_device_search_by_hand()
    {
        var rig = Rig();
        // The left source's position comes from the headset, which is tracked but no controller.
        rig.LeftPose.positionAction!.Action!.ClearBindings();
        rig.LeftPose.positionAction.Action.AddBinding("<XRHeadset>/devicePosition");
        // An untracked left controller ahead of the tracked one in the device list is passed over.
        var stale = new XRController("Stale Left Controller", InputUsages.LeftHand);
        rig.World.Input.RemoveDevice(rig.Left);
        rig.World.Input.AddDevice(stale);
        rig.World.Input.AddDevice(rig.Left);
        HandRig.SetTracking(stale, 1);
        rig.Step();

        Assert.True(rig.LeftHand.PoseValid);
        Assert.Same(rig.Left, rig.LeftHand.ControllerDevice);
        MathAssert.Near(Expected(rig, rig.LeftHand, HandRig.LeftGripAt, Quaternion.Identity).Item1, rig.LeftHand.Transform.Position, 1e-5f);

        // The stale one tracking again, first in the list, does not take over while the cached one still tracks.
        HandRig.SetPose(stale, new Vector3(-0.4f, 1f, 0.3f), Quaternion.Identity);
        rig.Step();
        Assert.Same(rig.Left, rig.LeftHand.ControllerDevice);

        // Once the other goes, the search moves on to it.
        HandRig.SetTracking(rig.Left, 0);
        rig.Step();
        Assert.Same(stale, rig.LeftHand.ControllerDevice);
        Assert.Equal(new Vector3(-0.4f, 1f, 0.3f), rig.LeftHand.GripPosition);

        // A device switched off, though it still reports tracking, is passed over; back on, it is found again.
        stale.Enabled = false;
        rig.Step();
        Assert.False(rig.LeftHand.PoseValid);
        stale.Enabled = true;
        rig.Step();
        Assert.Same(stale, rig.LeftHand.ControllerDevice);

        // A device taken out of the input system is dropped.
        rig.World.Input.RemoveDevice(stale);
        rig.Step();
        Assert.False(rig.LeftHand.PoseValid);
        Assert.Null(rig.LeftHand.ControllerDevice);
    }

    [Fact]
    public void A_controller_that_groups_its_pose_is_read_at_its_pose_tracking_state()
    {
        var rig = Rig();
        rig.World.Input.RemoveDevice(rig.Right);
        var grouped = rig.World.Input.AddDevice(new XRController("Grouped Right Controller", InputUsages.RightHand, trackingStateInPose: true));
        Assert.Null(grouped.FindControl("trackingState"));
        HandRig.SetPose(grouped, new Vector3(0.3f, 1.2f, 0.3f), Quaternion.Identity);
        rig.Step();
        Assert.Same(grouped, rig.RightHand.ControllerDevice);

        HandRig.SetTracking(grouped, 2);
        rig.Step();
        Assert.False(rig.RightHand.PoseValid);
    }

    [Fact]
    public void The_pose_needs_the_tracking_space_and_an_enabled_pose_source()
    {
        var rig = Rig();
        rig.Step();
        Assert.True(rig.RightHand.PoseValid);

        rig.RightPose.Enabled = false;
        rig.Step();
        Assert.False(rig.RightHand.PoseValid);
        Assert.True(AllShown(rig.RightHand, false));

        rig.RightPose.Enabled = true;
        rig.RightHand.trackingSpace = null;
        rig.Step();
        Assert.False(rig.RightHand.PoseValid);
    }

    [Fact]
    public void Attached_the_wrist_takes_the_avatar_wrist_pose_and_released_the_hand_goes_back_to_the_grip_at_the_next_refresh()
    {
        var rig = Rig();
        var hand = rig.RightHand;
        var avatarWrist = rig.World.CreateObject("Avatar wrist").Transform;
        avatarWrist.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotation.Euler(10f, 40f, -20f));
        hand.avatarWrist = avatarWrist;
        hand.avatarToModelRotation = Rotation.Euler(0f, 0f, 90f);
        rig.Step();
        var atGrip = (hand.Transform.Position, hand.Transform.Rotation);

        hand.SetAvatarAttachment(true);
        MathAssert.Near(avatarWrist.Position, hand.wrist!.Position, 1e-5f);
        MathAssert.SameRotation(avatarWrist.Rotation * Rotation.Euler(0f, 0f, 90f), hand.wrist.Rotation, 0.02f);
        // Every refresh aligns it again, after the grip pose.
        rig.Step();
        MathAssert.Near(avatarWrist.Position, hand.wrist.Position, 1e-5f);

        hand.SetAvatarAttachment(false);
        MathAssert.Near(avatarWrist.Position, hand.wrist.Position, 1e-5f);
        rig.Step();
        MathAssert.Near(atGrip.Position, hand.Transform.Position, 1e-5f);
        MathAssert.SameRotation(atGrip.Rotation, hand.Transform.Rotation);
    }

    [Fact]
    public void Attaching_needs_both_wrists_and_a_valid_pose()
    {
        var rig = Rig();
        var hand = rig.LeftHand;
        var avatarWrist = rig.World.CreateObject("Avatar wrist").Transform;
        avatarWrist.Position = new Vector3(5f, 5f, 5f);
        hand.avatarWrist = avatarWrist;
        HandRig.SetTracking(rig.Left, 0);
        rig.Step();
        var hidden = hand.Transform.Position;

        hand.SetAvatarAttachment(true);
        Assert.Equal(hidden, hand.Transform.Position);
        rig.Step();
        Assert.Equal(hidden, hand.Transform.Position);
        Assert.True(AllShown(hand, false));

        // Tracked again, the attachment made while hidden holds.
        HandRig.SetTracking(rig.Left, HandRig.Tracked);
        rig.Step();
        MathAssert.Near(avatarWrist.Position, hand.wrist!.Position, 1e-5f);

        // Without its own wrist bone the model never attaches.
        hand.SetAvatarAttachment(false);
        hand.wrist = null;
        hand.SetAvatarAttachment(true);
        rig.Step();
        MathAssert.Near(Expected(rig, hand, HandRig.LeftGripAt, Quaternion.Identity).Item1, hand.Transform.Position, 1e-5f);
    }

    [Fact]
    public void A_disabled_hand_visual_ignores_UpdateGripPose_and_hides_its_model()
    {
        var rig = Rig();
        var hand = rig.LeftHand;
        rig.Step();
        hand.Enabled = false;
        Assert.False(hand.PoseValid);
        Assert.Null(hand.ControllerDevice);
        Assert.True(AllShown(hand, false));
        var where = (hand.Transform.Position, hand.Transform.Rotation);

        HandRig.SetPose(rig.Left, new Vector3(-0.5f, 1f, 0.1f), Rotation.Euler(0f, 45f, 0f));
        rig.Step();
        hand.UpdateGripPose();
        Assert.False(hand.PoseValid);
        Assert.Equal(where, (hand.Transform.Position, hand.Transform.Rotation));
        Assert.True(AllShown(hand, false));

        hand.Enabled = true;
        rig.Step();
        Assert.True(hand.PoseValid);
        Assert.Equal(new Vector3(-0.5f, 1f, 0.1f), hand.GripPosition);
    }

    [Fact]
    public void Before_rendering_the_hand_refreshes_again_so_it_is_drawn_where_the_rig_is_then()
    {
        var rig = Rig();
        var hand = rig.RightHand;
        // Something that moves the rig after the late phase; the hand, re-enabled, refreshes behind it.
        var moved = HandRig.SpacePosition + new Vector3(0f, 0f, 1f);
        rig.World.SubscribeBeforeRender(() => rig.TrackingSpace.Position = moved);
        hand.Enabled = false;
        hand.Enabled = true;
        rig.Step();
        var expected = moved + Rotation.Rotate(HandRig.SpaceRotation, HandRig.RightGripAt + hand.positionOffset);
        MathAssert.Near(expected, hand.Transform.Position, 1e-5f);
    }
}
