/*
 * Checks the control paths that devices offer and the rules for owning them in an input system.
 * The layout tests build controllers directly, with no world, because FindControl works on a
 * device that was never added. The last test uses two worlds to show how the current device is
 * chosen and that a device belongs to one input system at a time.
 */
using Tolvy.Input;

namespace Tolvy.Tests.Input;

public class DeviceLayoutTests
{
    // The paths game components look up on a controller, with the kind each must have.
    [Theory]
    [InlineData("trigger", InputControlKind.Axis)]
    [InlineData("grip", InputControlKind.Axis)]
    [InlineData("gripPressed", InputControlKind.Button)]
    [InlineData("primaryButton", InputControlKind.Button)]
    [InlineData("secondaryButton", InputControlKind.Button)]
    [InlineData("thumbstickClicked", InputControlKind.Button)]
    [InlineData("primaryTouched", InputControlKind.Button)]
    [InlineData("secondaryTouched", InputControlKind.Button)]
    [InlineData("thumbstickTouched", InputControlKind.Button)]
    [InlineData("thumbrestTouched", InputControlKind.Button)]
    [InlineData("thumbstick", InputControlKind.Vector2)]
    [InlineData("devicePosition", InputControlKind.Vector3)]
    [InlineData("deviceRotation", InputControlKind.Rotation)]
    [InlineData("trackingState", InputControlKind.Integer)]
    public void Controllers_have_each_path_with_its_kind(string path, InputControlKind kind)
    {
        var controller = new XRController("Hand", InputUsages.LeftHand);
        var control = controller.FindControl(path);
        Assert.NotNull(control);
        Assert.Equal(kind, control.Kind);
        Assert.Same(controller, control.Device);
        // Lookup ignores case and returns the same control object, so references can be compared.
        Assert.Same(control, controller.FindControl(path.ToUpperInvariant()));
    }

    [Fact]
    public void A_controller_grouping_its_pose_keeps_the_tracking_state_under_device_pose()
    {
        var controller = new XRController("Hand", InputUsages.RightHand, trackingStateInPose: true);
        // The option moves the control instead of adding a second path to it, so the short path
        // must find nothing.
        Assert.Null(controller.FindControl("trackingState"));
        Assert.IsType<IntegerControl>(controller.FindControl("devicePose/trackingState"));
        // The typed lookup gives null when the control exists but has another type.
        Assert.Null(controller.FindControl<ButtonControl>("devicePose/trackingState"));
    }

    [Fact]
    public void A_controller_needs_a_hand_usage()
    {
        // "Head" is a usage without a hand, and the constructor refuses it and quotes it in the
        // message.
        var error = Assert.Throws<ArgumentException>(() => new XRController("Hand", "Head"));
        Assert.Contains("\"Head\"", error.Message);
    }

    [Fact]
    public void The_input_system_tracks_the_current_keyboard_mouse_and_gamepad()
    {
        var world = TestWorlds.Create();
        var input = world.Input;
        Assert.Null(input.Keyboard);
        var first = input.AddDevice(new Gamepad("Pad 1"));
        var second = input.AddDevice(new Gamepad("Pad 2"));
        // The device added last is the current one, and removing it falls back to the one that
        // remains.
        Assert.Same(second, input.Gamepad);
        input.RemoveDevice(second);
        Assert.Same(first, input.Gamepad);

        var other = TestWorlds.Create();
        // The first pad still belongs to the other world's input, so adding it here must throw.
        Assert.Throws<InvalidOperationException>(() => other.Input.AddDevice(first));
    }
}
