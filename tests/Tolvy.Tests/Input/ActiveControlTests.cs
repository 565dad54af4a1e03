/*
 * Checks which control an action reports as driving it, and that its typed reads come from that
 * control. Values are set on the devices of an InputRig and take effect at the next rig.Step, so
 * each check follows a step. A value action follows the latest control to move and drops it at
 * rest, whereas a pass-through action keeps it.
 */
using System.Numerics;
using Tolvy.Input;

namespace Tolvy.Tests.Input;

public class ActiveControlTests
{
    [Fact]
    public void The_active_control_names_the_device_that_moved()
    {
        var rig = new InputRig();
        // The path names no hand, so it binds the triggers of both controllers and lets them
        // compete.
        var trigger = rig.Action("<XRController>/trigger");

        rig.Step();
        Assert.Null(trigger.ActiveControl);

        rig.Right.Trigger.Set(0.4f);
        rig.Step();
        Assert.Same(rig.Right, trigger.ActiveControl!.Device);
        Assert.Equal("/Right Controller/trigger", trigger.ActiveControl.FullPath);

        // The left one moves later, though less far: it is now the one driving the action.
        rig.Left.Trigger.Set(0.2f);
        rig.Step();
        Assert.Same(rig.Left, trigger.ActiveControl!.Device);
        // The value comes from the driving control, not from the largest one: 0.2 wins although
        // the right trigger is still at 0.4.
        Assert.Equal(0.2f, trigger.ReadFloat());

        // Letting the left go hands the action back to the right, still held.
        rig.Left.Trigger.Set(0f);
        rig.Step();
        Assert.Same(rig.Right, trigger.ActiveControl!.Device);
        Assert.Equal(0.4f, trigger.ReadFloat());

        rig.Right.Trigger.Set(0f);
        rig.Step();
        Assert.Null(trigger.ActiveControl);
        Assert.Equal(0f, trigger.ReadFloat());
    }

    [Fact]
    public void A_pass_through_action_keeps_the_control_that_changed_last_even_at_rest()
    {
        var rig = new InputRig();
        var trigger = rig.Action("<XRController>/trigger", InputActionType.PassThrough);

        rig.Left.Trigger.Set(0.5f);
        rig.Step();
        rig.Left.Trigger.Set(0f);
        rig.Step();

        // A value action would report null here, as the test above shows after both triggers
        // return to rest.
        Assert.Same(rig.Left.Trigger, trigger.ActiveControl);
        Assert.Equal(0f, trigger.ReadFloat());
    }

    [Fact]
    public void A_pose_action_is_driven_by_its_tracked_device_while_it_stands_still()
    {
        var rig = new InputRig();
        var position = rig.Action("<XRController>{LeftHand}/devicePosition");
        rig.Left.DevicePosition.Set(new Vector3(0.2f, 1.2f, 0.3f));
        // The position changes in the first of the three frames only, so the last two show that a
        // still pose keeps its control.
        rig.Step(3);

        Assert.Same(rig.Left, position.ActiveControl!.Device);
        Assert.Equal(new Vector3(0.2f, 1.2f, 0.3f), position.ReadVector3());
    }

    [Fact]
    public void Typed_reads_agree_and_a_read_of_the_wrong_kind_names_the_control()
    {
        var rig = new InputRig();
        var stick = rig.Action("<XRController>{LeftHand}/thumbstick");
        var state = rig.Action("<XRController>{LeftHand}/trackingState");
        var rotation = rig.Action("<XRController>{LeftHand}/deviceRotation");
        // This vector is longer than 1 (about 1.12) and must come back unchanged, so the read
        // neither clamps nor normalizes it.
        rig.Left.Thumbstick.Set(new Vector2(0.5f, -1f));
        rig.Left.TrackingState.Set(3);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        rig.Left.DeviceRotation.Set(turned);
        rig.Step();

        Assert.Equal(new Vector2(0.5f, -1f), stick.ReadValue<Vector2>());
        Assert.Equal(3, state.ReadValue<int>());
        // An integer control can also be read as a float, while a two-axis control cannot, as the
        // next check shows.
        Assert.Equal(3f, state.ReadValue<float>());
        Assert.Equal(turned, rotation.ReadValue<Quaternion>());

        var error = Assert.Throws<InvalidOperationException>(() => stick.ReadFloat());
        Assert.Contains("/Left Controller/thumbstick", error.Message);
        // A type that reads do not support at all gives a different exception from a supported
        // type that does not fit the control.
        Assert.Throws<NotSupportedException>(() => stick.ReadValue<double>());
    }
}
