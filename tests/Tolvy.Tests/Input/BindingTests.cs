/*
 * Checks how binding paths are parsed, which controls they resolve to, and how that result follows
 * changes to the devices. A path has an optional device class in angle brackets, an optional usage
 * in braces, and a control path after the slash. The tests read action.Controls straight after a
 * change, since resolving needs no step, but they call rig.Step before reading a new value.
 */
using Tolvy.Input;

namespace Tolvy.Tests.Input;

public class BindingTests
{
    [Fact]
    public void A_left_hand_trigger_binding_ignores_the_right_controller()
    {
        var rig = new InputRig();
        var trigger = rig.Action("<XRController>{LeftHand}/trigger");

        Assert.Equal([rig.Left.Trigger], trigger.Controls);

        rig.Right.Trigger.Set(1f);
        rig.Step();
        Assert.Equal(0f, trigger.ReadFloat());
        Assert.False(trigger.IsPressed());
        Assert.Null(trigger.ActiveControl);

        rig.Left.Trigger.Set(0.8f);
        rig.Step();
        Assert.Equal(0.8f, trigger.ReadFloat());
        Assert.Same(rig.Left, trigger.ActiveControl!.Device);
    }

    /// <summary>
    /// Either the class or the usage may be left out and then parses as null. Just the first slash
    /// separates device from control, so "devicePose/trackingState" stays whole, and surrounding
    /// blanks are dropped.
    /// </summary>
    [Theory]
    [InlineData("<XRController>{LeftHand}/trigger", "XRController", "LeftHand", "trigger")]
    [InlineData("<XRController>{RightHand}/devicePose/trackingState", "XRController", "RightHand", "devicePose/trackingState")]
    [InlineData("<Keyboard>/space", "Keyboard", null, "space")]
    [InlineData("{LeftHand}/grip", null, "LeftHand", "grip")]
    [InlineData("  <Mouse>/leftButton ", "Mouse", null, "leftButton")]
    public void Binding_paths_split_into_class_usage_and_control(string text, string? deviceClass, string? usage, string control)
    {
        var path = InputBindingPath.Parse(text);
        Assert.Equal(deviceClass, path.DeviceClass);
        Assert.Equal(usage, path.Usage);
        Assert.Equal(control, path.ControlPath);
    }

    /// <summary>
    /// The cases cover a missing device part, brackets and braces left open, an empty class, a
    /// missing or empty control, a missing slash and an empty segment between two slashes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("trigger")]
    [InlineData("/trigger")]
    [InlineData("<XRController")]
    [InlineData("<>/trigger")]
    [InlineData("<XRController>{LeftHand")]
    [InlineData("<XRController>{LeftHand}")]
    [InlineData("<XRController>{LeftHand}/")]
    [InlineData("<XRController>trigger")]
    [InlineData("<XRController>/devicePose//trackingState")]
    public void Malformed_binding_paths_are_refused_with_the_path_in_the_message(string text)
    {
        var rig = new InputRig();
        var action = rig.Input.CreateAction("Broken");
        var error = Assert.Throws<ArgumentException>(() => action.AddBinding(text));
        // The message has to show a well-formed example path besides quoting the refused one.
        Assert.Contains("<XRController>{LeftHand}/trigger", error.Message);
        if (text.Trim().Length > 0) Assert.Contains(text, error.Message);
        // A refused path must leave no half-added binding behind.
        Assert.Empty(action.Bindings);
    }

    /// <summary>
    /// Exists to show that a class in a path also matches subclasses; its right-hand usage lets it
    /// compete with the rig's right controller.
    /// </summary>
    private sealed class CustomController(string name) : XRController(name, InputUsages.RightHand);

    [Fact]
    public void A_class_binding_matches_derived_device_classes_and_no_others()
    {
        var rig = new InputRig();
        var special = rig.Input.AddDevice(new CustomController("Special"));
        var pad = rig.Input.AddDevice(new Gamepad());
        var action = rig.Action("<XRController>{RightHand}/trigger");

        // Controls are listed in the order their devices were added, so the rig's own controller
        // comes first.
        Assert.Equal([rig.Right.Trigger, special.Trigger], action.Controls);
        // The device matches but has no control of that name, which gives an empty list and no
        // exception.
        Assert.Empty(rig.Action("<Gamepad>/trigger").Controls);
        Assert.Equal([pad.RightTrigger], rig.Action("<Gamepad>/rightTrigger").Controls);
        Assert.Equal([rig.Keyboard[Key.Digit1]], rig.Action("<Keyboard>/digit1").Controls);
    }

    [Fact]
    public void Bindings_follow_devices_as_they_come_go_and_switch_off()
    {
        var rig = new InputRig();
        var action = rig.Action("<XRController>/trigger");
        var extra = new XRController("Extra", InputUsages.LeftHand);

        // The action already exists, so it has to pick up the new device by itself.
        rig.Input.AddDevice(extra);
        Assert.Contains(extra.Trigger, action.Controls);

        extra.Trigger.Set(1f);
        rig.Step();
        Assert.Same(extra, action.ActiveControl!.Device);

        // Switching the device off takes its control away at once, before any step, even though
        // its trigger was last set to 1.
        extra.Enabled = false;
        Assert.DoesNotContain(extra.Trigger, action.Controls);
        Assert.Null(action.ActiveControl);
        rig.Step();
        Assert.Equal(0f, action.ReadFloat());

        // Switched on again first, so that the removal alone accounts for the missing control
        // below.
        extra.Enabled = true;
        rig.Input.RemoveDevice(extra);
        Assert.False(extra.Added);
        Assert.Equal([rig.Left.Trigger, rig.Right.Trigger], action.Controls);
    }

    [Fact]
    public void A_binding_to_a_missing_device_leaves_the_action_unbound()
    {
        var rig = new InputRig();
        var action = rig.Action("<XRHeadset>/trackingState");
        Assert.Empty(action.Controls);
        rig.Step();
        // An action without controls reads as zero instead of throwing.
        Assert.Equal(0, action.ReadInt());

        var head = rig.Input.AddDevice(new XRHeadset());
        Assert.Equal([head.TrackingState], action.Controls);
    }
}
