/*
 * Checks the simulator that turns keyboard, mouse and gamepad input into a headset and two
 * controllers. Fixture adds the desktop devices and installs the simulator; a test then sets raw
 * key, button or axis values, calls Step, and reads the simulated devices directly or through
 * input actions. Input takes effect during a step, so each change must be followed by one. Frames
 * last 1/72 of a second, which the tests of ramps and turning speeds rely on.
 */
using System.Numerics;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.XR;

namespace Tolvy.Tests.XR;

public class XRSimulatorTests
{
    private const float Frame = 1f / 72f;

    // What the desktop host feeds: a keyboard and a mouse written the way its polling source writes them.
    private sealed class Fixture
    {
        public readonly World World = TestWorlds.Create();
        public readonly Keyboard Keyboard;
        public readonly Mouse Mouse;
        public readonly XRSimulator Simulator;

        public Fixture()
        {
            Keyboard = World.Input.AddDevice(new Keyboard());
            Mouse = World.Input.AddDevice(new Mouse());
            Simulator = XRSimulator.Install(World);
        }

        /// <summary>
        /// Key and button values set before the call stay as they are across its frames, so
        /// Step(15) amounts to holding a key for 15 frames.
        /// </summary>
        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) World.Step(Frame);
        }
    }

    [Theory]
    [InlineData(10f, -3f, 5f)]
    [InlineData(-4f, 2f, -6f)]
    [InlineData(0f, -3f, 1f)]
    public void The_mouse_delta_toward_a_direction_turns_the_head_onto_it(float x, float y, float z)
    {
        var f = new Fixture();
        // Mouse movement turns the head while this button is down; without it both deltas below
        // would be ignored.
        f.Mouse.RightButton.Set(true);
        f.Mouse.Delta.Set(new Vector2(70f, -20f)); // start from some other heading
        f.Step();
        var target = Vector3.Normalize(new Vector3(x, y, z));
        // The delta depends on the current heading, so it is asked for after the first step and
        // used up in the next one.
        f.Mouse.Delta.Set(f.Simulator.MouseDeltaToward(target));
        f.Step();
        var look = Rotation.Forward(f.Simulator.Headset.DeviceRotation.Value);
        // For unit vectors a dot product above 0.9999 means the directions differ by less than
        // about 0.82 degrees.
        Assert.True(Vector3.Dot(look, target) > 0.9999f, $"looks along {look}, wanted {target}");
    }

    [Fact]
    public void Holding_E_for_200_ms_ramps_the_right_trigger_past_both_thresholds_and_releasing_returns_it_to_zero()
    {
        var f = new Fixture();
        var trigger = f.World.Input.CreateAction("Right trigger", InputActionType.Value, "<XRController>{RightHand}/trigger");
        trigger.Enable();
        // One reading per frame, so that the shape of the ramp can be checked as well as its end.
        var rising = new List<float>();

        f.Keyboard[Key.E].Set(true);
        for (int i = 0; i < 15; i++) // 15 frames at 72 fps: just over 200 ms
        {
            f.Step();
            rising.Add(trigger.ReadFloat());
        }

        // After 15 / 72 = 0.208 seconds the value must have passed the higher threshold of 0.65.
        Assert.True(rising[^1] >= 0.65f);
        // E belongs to the right hand, so the left trigger must not move.
        Assert.Equal(0f, f.Simulator.LeftController.Trigger.Value);
        // A ramp, not a jump: some frame lies between the 0.35 release and 0.65 press thresholds.
        Assert.Contains(rising, v => v > 0.35f && v < 0.65f);
        // The first frame must stay below the release threshold, or the ramp would begin with a
        // jump.
        Assert.True(rising[0] < 0.35f);
        for (int i = 1; i < rising.Count; i++) Assert.True(rising[i] >= rising[i - 1]);

        f.Keyboard[Key.E].Set(false);
        // The way back is given the same 15 frames, and must end at exactly zero.
        f.Step(15);
        Assert.Equal(0f, trigger.ReadFloat());
    }

    [Fact]
    public void Holding_the_right_mouse_button_turns_the_head_and_the_hands_aim_where_it_looks()
    {
        var f = new Fixture();
        // Moves the mouse without the button first. The yaw must stay at 0, and the later exact
        // check on 200 pixels shows that these 300 were not saved up.
        f.Mouse.Delta.Set(new Vector2(300f, 0f));
        f.Step();
        Assert.Equal(0f, f.Simulator.Yaw);

        f.Mouse.RightButton.Set(true);
        f.Mouse.Delta.Set(new Vector2(200f, -100f)); // right and down (y grows upwards)
        f.Step();

        Assert.Equal(200f * XRSimulator.LookDegreesPerPixel, f.Simulator.Yaw, 3);
        // A downward movement has negative y but gives a positive pitch, hence 100 and not -100.
        Assert.Equal(100f * XRSimulator.LookDegreesPerPixel, f.Simulator.Pitch, 3);
        var head = f.Simulator.Headset;
        var look = Rotation.Forward(head.DeviceRotation.Value);
        Assert.True(look.X > 0.4f && look.Y < -0.2f, $"head looks right and down, got {look}");

        // Both hands sit beside and below the head and their rays meet on the line of sight.
        foreach (var hand in new[] { f.Simulator.LeftController, f.Simulator.RightController })
        {
            var p = hand.DevicePosition.Value;
            var aim = Rotation.Forward(hand.DeviceRotation.Value);
            // The gaze point lies 20 units from the head along its line of sight. Taking the
            // hand's position away gives the direction in which that hand should aim.
            var toGaze = head.DevicePosition.Value + look * 20f - p;
            Assert.True(Vector3.Dot(Vector3.Normalize(toGaze), aim) > 0.9999f, $"{hand.Name} aims at the gaze point");
            // Measured along the head's own up axis, so the check also holds while the head is
            // pitched.
            Assert.True(Vector3.Dot(p - head.DevicePosition.Value, Rotation.Up(head.DeviceRotation.Value)) < 0f, $"{hand.Name} is below the head");
        }
        var right = f.Simulator.RightController.DevicePosition.Value - f.Simulator.LeftController.DevicePosition.Value;
        // The vector from the left hand to the right one must point to the head's right, which
        // would fail if the hands were swapped.
        Assert.True(Vector3.Dot(right, Rotation.Right(head.DeviceRotation.Value)) > 0f);

        // A huge movement must stop at the pitch limit exactly, not wrap round or flip the view.
        f.Mouse.Delta.Set(new Vector2(0f, -10000f));
        f.Step();
        Assert.Equal(XRSimulator.PitchLimitDegrees, f.Simulator.Pitch);
    }

    [Fact]
    public void Looking_down_turns_the_hands_aim_but_leaves_them_at_chest_height()
    {
        var f = new Fixture();
        f.Step();
        var left = f.Simulator.LeftController.DevicePosition.Value;
        var right = f.Simulator.RightController.DevicePosition.Value;
        f.Mouse.RightButton.Set(true);
        // Dividing by the degrees per pixel gives the delta that pitches the head by 60 degrees
        // downwards.
        f.Mouse.Delta.Set(new Vector2(0f, -60f / XRSimulator.LookDegreesPerPixel));
        f.Step();
        Assert.Equal(60f, f.Simulator.Pitch, 3);
        // Compared without tolerance: pitch must not enter the hands' positions at all.
        Assert.Equal(left, f.Simulator.LeftController.DevicePosition.Value);
        Assert.Equal(right, f.Simulator.RightController.DevicePosition.Value);
        // Still aiming at the point looked at, now well below.
        var aim = Rotation.Forward(f.Simulator.RightController.DeviceRotation.Value);
        // A look 60 degrees down has y = -sin 60 = -0.866; the limit of -0.8 leaves room for the
        // hand aiming from beside the head.
        Assert.True(aim.Y < -0.8f, $"aims along {aim}");

        // Turning the head carries them round with it.
        f.Mouse.Delta.Set(new Vector2(90f / XRSimulator.LookDegreesPerPixel, 0f));
        f.Step();
        var turned = f.Simulator.RightController.DevicePosition.Value;
        Assert.Equal(right.Y, turned.Y, 4);
        // Turning right by 90 degrees takes forward from +z to +x, and right from +x to -z. The
        // hand's sideways offset therefore shows up as negative z and its reach as positive x.
        Assert.True(turned.Z < -0.15f && turned.X > 0.3f, $"right hand at {turned} after turning right");
    }

    [Theory]
    [InlineData(XRSimulatorBindings.ToggleLeftTracking, XRNode.LeftHand)]
    [InlineData(XRSimulatorBindings.ToggleRightTracking, XRNode.RightHand)]
    [InlineData(XRSimulatorBindings.ToggleHeadTracking, XRNode.Head)]
    public void A_key_drops_a_device_s_tracking_freezing_its_pose_and_the_next_press_restores_it(Key key, XRNode node)
    {
        var f = new Fixture();
        // The cast gives the switch arms the common type XRDevice, as a headset and a controller
        // are different classes.
        var device = node switch { XRNode.Head => (XRDevice)f.Simulator.Headset, XRNode.LeftHand => f.Simulator.LeftController, _ => f.Simulator.RightController };
        // The two devices whose key is not pressed, which must keep their tracking throughout.
        var others = new XRDevice[] { f.Simulator.Headset, f.Simulator.LeftController, f.Simulator.RightController }.Where(d => d != device).ToArray();
        f.Step();

        f.Keyboard[key].Set(true);
        f.Step();
        // Read after the step that drops tracking, so it holds the pose at which the device was
        // frozen.
        var frozen = (device.DevicePosition.Value, device.DeviceRotation.Value);
        // Held down, it stays dropped; what the head does no longer moves the device.
        f.Mouse.RightButton.Set(true);
        f.Mouse.Delta.Set(new Vector2(300f, 0f));
        // The key must act when it goes down, not on each frame it is held. Toggling per frame
        // would make four toggles with the step above, an even number, and the device would be
        // tracked again.
        f.Step(3);
        Assert.Equal(0, device.TrackingState.Value);
        Assert.False(device.IsTracked.IsPressed);
        Assert.Equal(frozen, (device.DevicePosition.Value, device.DeviceRotation.Value));
        // A frozen device must not report speed, although the head went on turning.
        Assert.Equal(Vector3.Zero, device.DeviceVelocity.Value);
        foreach (var other in others) Assert.Equal((int)XRSimulator.Tracking, other.TrackingState.Value);

        f.Keyboard[key].Set(false);
        // Releasing the key changes nothing; it just makes the next press count as a new one.
        f.Step();
        Assert.Equal(0, device.TrackingState.Value);
        f.Keyboard[key].Set(true);
        f.Step();
        Assert.Equal((int)XRSimulator.Tracking, device.TrackingState.Value);
        Assert.True(device.IsTracked.IsPressed);
        // The turn made while the device was dropped was still followed inside the simulator, so
        // the pose jumps to the present heading instead of resuming from the frozen one.
        Assert.NotEqual(frozen.Item2, device.DeviceRotation.Value);
    }

    [Fact]
    public void The_help_lists_every_bound_key()
    {
        string help = XRSimulatorBindings.HelpText;
        // The spaces around the key name make it match as a separate entry, so a name such as E is
        // not found inside some other word.
        foreach (var b in XRSimulatorBindings.Keys) Assert.Contains($"  {b.Key} ", help);
        Assert.Contains("J / K / L", help);
        Assert.Contains("tracking of the left controller / the head / the right controller", help);
    }

    [Fact]
    public void Keys_drive_the_stick_and_buttons_through_the_same_actions_a_headset_would()
    {
        // Reads through bindings on the XR controllers, not on the keyboard, so it covers the path
        // that game code takes.
        var f = new Fixture();
        var stick = f.World.Input.CreateAction("Stick", InputActionType.Value, "<XRController>{LeftHand}/thumbstick");
        var toggle = f.World.Input.CreateAction("Toggle", InputActionType.Button, "<XRController>{RightHand}/primaryButton");
        stick.Enable();
        toggle.Enable();

        f.Keyboard[Key.W].Set(true);
        f.Keyboard[Key.D].Set(true);
        f.Keyboard[Key.Space].Set(true);
        f.Step();
        // Both axes reach 1 together, so a diagonal is not scaled back to length 1.
        Assert.Equal(new Vector2(1f, 1f), stick.ReadVector2());
        Assert.True(toggle.WasPressedThisFrame());
        // Pressing a button or moving the stick must also report the touch that a real finger
        // would cause.
        Assert.True(f.Simulator.RightController.PrimaryTouched.IsPressed);
        Assert.True(f.Simulator.LeftController.ThumbstickTouched.IsPressed);

        // A second frame with the same keys tells the held state from the press itself, which
        // lasts one frame.
        f.Step();
        Assert.True(toggle.IsPressed());
        Assert.False(toggle.WasPressedThisFrame());

        // A replaces D while W is let go, so x must swing from 1 to -1 and y return to 0.
        f.Keyboard[Key.W].Set(false);
        f.Keyboard[Key.D].Set(false);
        f.Keyboard[Key.A].Set(true);
        f.Keyboard[Key.Space].Set(false);
        f.Step();
        Assert.Equal(new Vector2(-1f, 0f), stick.ReadVector2());
        Assert.True(toggle.WasReleasedThisFrame());
    }

    [Fact]
    public void A_gamepad_adds_its_sticks_triggers_and_A_button()
    {
        var f = new Fixture();
        var pad = f.World.Input.AddDevice(new Gamepad());
        pad.LeftStick.Set(new Vector2(0.5f, -0.25f));
        pad.RightTrigger.Set(0.9f);
        pad.ButtonSouth.Set(true);
        pad.RightStick.Set(new Vector2(1f, 0f));
        // 36 frames at 72 per second are half a second, which is why the yaw is expected to be
        // half of the turn per second. The right stick turns the head without any mouse button.
        f.Step(36);

        var right = f.Simulator.RightController;
        Assert.Equal(new Vector2(0.5f, -0.25f), f.Simulator.LeftController.Thumbstick.Value);
        // The pad's trigger value arrives exactly as set, with no keyboard key held.
        Assert.Equal(0.9f, right.Trigger.Value);
        Assert.True(right.PrimaryButton.IsPressed);
        Assert.Equal(XRSimulator.StickLookDegreesPerSecond * 0.5f, f.Simulator.Yaw, 2);
    }

    [Fact]
    public void Simulated_devices_count_as_tracked_and_one_display_runs_at_72_hz()
    {
        var f = new Fixture();
        var state = f.World.Input.CreateAction("Head state", InputActionType.Value, "<XRHeadset>/trackingState");
        var position = f.World.Input.CreateAction("Head position", InputActionType.Value, "<XRHeadset>/devicePosition");
        var headObject = f.World.CreateObject("Head");
        // Inactive while its references are set, so the source starts with both actions assigned.
        headObject.SetActive(false);
        var head = headObject.AddComponent<TrackedPoseSource>();
        head.trackingStateAction = new InputActionReference(state);
        head.positionAction = new InputActionReference(position);
        headObject.SetActive(true);
        f.Step();

        int bits = f.Simulator.Headset.TrackingState.Value;
        Assert.Equal(3, bits & 3);
        // More bits than position and rotation are set, so code that compares the state with 3
        // instead of masking it would take this headset for untracked.
        Assert.NotEqual(3, bits);
        Assert.True(TrackedPose.IsTracked(head));
        // Links the two ends: the headset's position must arrive unchanged on an object that has
        // no parent.
        Assert.Equal(f.Simulator.Headset.DevicePosition.Value, head.Transform.LocalPosition);
        foreach (var node in new[] { XRNode.Head, XRNode.LeftHand, XRNode.RightHand })
        {
            var device = f.World.XR.GetDeviceAtNode(node);
            Assert.True(device.IsValid);
            // TryGetFeatureValue returns whether the feature could be read and the out value holds
            // the flag, so both have to be true.
            Assert.True(device.TryGetFeatureValue(XRFeatures.IsTracked, out bool tracked) && tracked);
        }

        var displays = new List<XRDisplaySubsystem>();
        f.World.XR.GetDisplaySubsystems(displays);
        // Single fails on none as well as on several, and hands back the one display for the
        // checks below.
        var display = Assert.Single(displays);
        Assert.True(display.Running);
        Assert.True(display.TryGetDisplayRefreshRate(out float hz));
        Assert.Equal(72f, hz);
    }
}
