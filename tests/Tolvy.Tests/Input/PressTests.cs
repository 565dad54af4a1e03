/*
 * Checks when values and press edges become visible to a reader. A value set on a control waits
 * for the next rig.Step, and pressed and released edges last for that one frame, while held states
 * and axis values stay until they are set again. Mouse movement is the exception and returns to
 * zero by itself.
 */
using System.Numerics;
using Tolvy.Input;

namespace Tolvy.Tests.Input;

public class PressTests
{
    [Fact]
    public void Pressed_this_frame_holds_for_exactly_one_frame()
    {
        var rig = new InputRig();
        var toggle = rig.Action("<XRController>{RightHand}/primaryButton", InputActionType.Button);
        var button = rig.Right.PrimaryButton;
        var seen = new List<(bool Pressed, bool Down, bool Up, bool ControlDown, bool ControlUp)>();
        // Records the action's edges next to the control's own, so the expected rows also show
        // that the two agree in each frame.
        void Record() => seen.Add((toggle.IsPressed(), toggle.WasPressedThisFrame(), toggle.WasReleasedThisFrame(), button.WasPressedThisFrame, button.WasReleasedThisFrame));

        button.Set(true);
        rig.Step(); Record();
        rig.Step(); Record();
        rig.Step(); Record();
        button.Set(false);
        rig.Step(); Record();
        rig.Step(); Record();

        Assert.Equal(
            [
                (true, true, false, true, false),
                (true, false, false, false, false),
                (true, false, false, false, false),
                (false, false, true, false, true),
                (false, false, false, false, false),
            ],
            seen);
    }

    [Fact]
    public void A_value_set_between_frames_shows_only_from_the_next_frame()
    {
        var rig = new InputRig();
        var trigger = rig.Action("<XRController>{LeftHand}/trigger");
        rig.Left.Trigger.Set(0.7f);
        // The control itself still shows the old value, so the delay lies in the device and not in
        // the action.
        Assert.Equal(0f, rig.Left.Trigger.Value);
        Assert.Equal(0f, trigger.ReadFloat());

        rig.Step();
        Assert.Equal(0.7f, trigger.ReadFloat());
        rig.Step(3);
        Assert.Equal(0.7f, trigger.ReadFloat());
    }

    [Fact]
    public void Mouse_movement_lasts_one_frame_while_position_and_buttons_hold()
    {
        var rig = new InputRig();
        rig.Mouse.Delta.Set(new Vector2(12f, -3f));
        rig.Mouse.Position.Set(new Vector2(640f, 360f));
        rig.Mouse.LeftButton.Set(true);

        rig.Step();
        Assert.Equal(new Vector2(12f, -3f), rig.Mouse.Delta.Value);
        Assert.True(rig.Mouse.LeftButton.WasPressedThisFrame);

        // Nothing is set before this step: the movement clears, the position and the button hold,
        // and the button's press edge ends.
        rig.Step();
        Assert.Equal(Vector2.Zero, rig.Mouse.Delta.Value);
        Assert.Equal(new Vector2(640f, 360f), rig.Mouse.Position.Value);
        Assert.True(rig.Mouse.LeftButton.IsPressed);
        Assert.False(rig.Mouse.LeftButton.WasPressedThisFrame);
    }

    [Fact]
    public void A_disabled_action_reads_rest_and_a_held_button_does_not_press_it_on_enable()
    {
        var rig = new InputRig();
        // Created directly because rig.Action would enable it, and the test needs the trigger held
        // before that.
        var action = rig.Input.CreateAction("Fire", InputActionType.Button, "<XRController>{RightHand}/trigger");
        rig.Right.Trigger.Set(1f);
        rig.Step();

        Assert.Equal(0f, action.ReadFloat());
        Assert.False(action.IsPressed());
        // A disabled action keeps its resolved controls and merely reads them as at rest.
        Assert.Single(action.Controls);

        action.Enable();
        // Enabling shows the held value at once, without a step.
        Assert.Equal(1f, action.ReadFloat());
        Assert.True(action.IsPressed());
        rig.Step();
        // The trigger was down before the action was enabled, so no press is reported; it takes a
        // release and a new press, as below.
        Assert.False(action.WasPressedThisFrame());

        rig.Right.Trigger.Set(0f);
        rig.Step();
        rig.Right.Trigger.Set(1f);
        rig.Step();
        Assert.True(action.WasPressedThisFrame());

        action.Disable();
        // Disabling drops the press edge within the same frame, without waiting for a step.
        Assert.False(action.WasPressedThisFrame());
        Assert.Null(action.ActiveControl);
    }
}
