using Tolvy.Input;

namespace Tolvy.XR;

/// <summary>
/// Feeds a simulated headset, two controllers and one running 72 Hz display from the keyboard, mouse
/// and gamepad of the same world, so the game reads them through the same actions as a real headset.
/// Holding the right mouse button looks around; the hands stay below and beside the head, turning
/// with its heading but not its pitch (as a body holds them, so looking down shows them), and aim at
/// the point the head looks at. The keys are <see cref="XRSimulatorBindings"/>. The left mouse
/// button is left alone: the game reads it itself.
/// </summary>
public sealed class XRSimulator : IInputSource
{
    public const float DisplayRefreshRate = 72f;

    /// <summary>Head turn per pixel of mouse movement while looking.</summary>
    public const float LookDegreesPerPixel = 0.15f;

    /// <summary>Head turn rate at full gamepad right stick.</summary>
    public const float StickLookDegreesPerSecond = 120f;

    public const float PitchLimitDegrees = 80f;

    /// <summary>A ramped axis goes from 0 to 1 in 1/8 s while held and back in 1/10 s when released.</summary>
    public const float RampRisePerSecond = 8f;

    public const float RampFallPerSecond = 10f;

    /// <summary>Every simulated device reports position, rotation and both velocities as valid.</summary>
    public const TrackingStates Tracking = TrackingStates.Position | TrackingStates.Rotation | TrackingStates.Velocity | TrackingStates.AngularVelocity;

    private static readonly Vector3 HeadPosition = new(0f, 1.6f, 0f);

    // Right hand offset from the head, in the frame of the head's heading; the left hand mirrors x.
    private static readonly Vector3 HandOffset = new(0.2f, -0.35f, 0.4f);

    private const float AimDistance = 20f;

    private readonly AxisControl[] rampControls;
    private readonly float[] rampValues;
    private readonly ButtonControl?[] holdControls;
    private readonly Key[] bindingKeys;
    private readonly PoseHistory headHistory = new();
    private readonly PoseHistory leftHistory = new();
    private readonly PoseHistory rightHistory = new();

    private XRSimulator(InputSystem input, XRSystem xr)
    {
        Headset = input.AddDevice(new XRHeadset("XR Simulated Headset"));
        LeftController = input.AddDevice(new XRController("XR Simulated Left Controller", InputUsages.LeftHand));
        RightController = input.AddDevice(new XRController("XR Simulated Right Controller", InputUsages.RightHand));
        Display = xr.AddDisplay(new XRDisplaySubsystem("XR Simulated Display", DisplayRefreshRate));
        Display.Start();

        var keys = XRSimulatorBindings.Keys;
        rampControls = new AxisControl[keys.Count];
        rampValues = new float[keys.Count];
        holdControls = new ButtonControl?[keys.Count];
        bindingKeys = new Key[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var b = keys[i];
            var controller = b.Hand == XRNode.LeftHand ? LeftController : RightController;
            bindingKeys[i] = b.Key;
            rampControls[i] = controller.FindControl<AxisControl>(b.ControlPath)
                ?? throw new InvalidOperationException($"Simulator binding {b.Key} names '{b.ControlPath}', which a controller does not have.");
            holdControls[i] = b.Ramps ? null : rampControls[i] as ButtonControl
                ?? throw new InvalidOperationException($"Simulator binding {b.Key} holds '{b.ControlPath}', which is not a button.");
        }
        input.AddSource(this);
    }

    /// <summary>Adds the simulated devices and display to <paramref name="world"/> and starts feeding them each frame.</summary>
    public static XRSimulator Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new XRSimulator(world.Input, world.XR);
    }

    public XRHeadset Headset { get; }

    public XRController LeftController { get; }

    public XRController RightController { get; }

    public XRDisplaySubsystem Display { get; }

    /// <summary>Head heading in degrees, positive to the right.</summary>
    public float Yaw { get; private set; }

    /// <summary>Head pitch in degrees, positive looking down.</summary>
    public float Pitch { get; private set; }

    /// <summary>
    /// Whether the headset reports its pose. While false its tracking state is 0 and its pose stays
    /// where it was, as a headset that lost sight of the room does; its key toggles it.
    /// </summary>
    public bool HeadTracked { get; set; } = true;

    public bool LeftControllerTracked { get; set; } = true;

    public bool RightControllerTracked { get; set; } = true;

    /// <summary>
    /// The mouse movement (with the right button held) that turns the simulated head onto a
    /// direction given in the rig's own space: scripted play and tests aim with it.
    /// </summary>
    public Vector2 MouseDeltaToward(Vector3 rigDirection)
    {
        float length = rigDirection.Length();
        if (length <= Maths.Epsilon) return Vector2.Zero;
        float yaw = MathF.Atan2(rigDirection.X, rigDirection.Z) * Maths.Rad2Deg;
        float pitch = -MathF.Asin(Maths.Clamp(rigDirection.Y / length, -1f, 1f)) * Maths.Rad2Deg;
        float turn = Maths.Repeat(yaw - Yaw + 180f, 360f) - 180f;
        // Mouse y grows upwards and a positive pitch looks down.
        return new Vector2(turn, Pitch - pitch) / LookDegreesPerPixel;
    }

    void IInputSource.Update(InputSystem input, float deltaTime)
    {
        var keyboard = input.Keyboard is { Added: true, Enabled: true } k ? k : null;
        var mouse = input.Mouse is { Added: true, Enabled: true } m ? m : null;
        var pad = input.Gamepad is { Added: true, Enabled: true } g ? g : null;

        Look(mouse, pad, deltaTime);
        ToggleTracking(keyboard);
        WritePoses(deltaTime);
        WriteStick(keyboard, pad);
        WriteKeys(keyboard, deltaTime);
        MergeGamepad(pad);
        WriteDerived(LeftController);
        WriteDerived(RightController);
    }

    private void Look(Mouse? mouse, Gamepad? pad, float dt)
    {
        float yaw = Yaw, pitch = Pitch;
        if (mouse is not null && mouse.RightButton.IsPressed)
        {
            var d = mouse.Delta.Value;
            yaw += d.X * LookDegreesPerPixel;
            pitch -= d.Y * LookDegreesPerPixel; // mouse y grows upwards; positive pitch looks down
        }
        if (pad is not null)
        {
            var r = pad.RightStick.Value;
            yaw += r.X * StickLookDegreesPerSecond * dt;
            pitch -= r.Y * StickLookDegreesPerSecond * dt;
        }
        Yaw = Maths.Repeat(yaw + 180f, 360f) - 180f;
        Pitch = Maths.Clamp(pitch, -PitchLimitDegrees, PitchLimitDegrees);
    }

    private void ToggleTracking(Keyboard? keyboard)
    {
        if (keyboard is null) return;
        if (keyboard[XRSimulatorBindings.ToggleLeftTracking].WasPressedThisFrame) LeftControllerTracked = !LeftControllerTracked;
        if (keyboard[XRSimulatorBindings.ToggleHeadTracking].WasPressedThisFrame) HeadTracked = !HeadTracked;
        if (keyboard[XRSimulatorBindings.ToggleRightTracking].WasPressedThisFrame) RightControllerTracked = !RightControllerTracked;
    }

    private void WritePoses(float dt)
    {
        var headRotation = Rotation.Euler(Pitch, Yaw, 0f);
        var gaze = HeadPosition + Rotation.Forward(headRotation) * AimDistance;
        var up = Rotation.Up(headRotation);
        WritePose(Headset, headHistory, HeadTracked, HeadPosition, headRotation, dt);

        var heading = Rotation.Euler(0f, Yaw, 0f);
        var right = HeadPosition + Rotation.Rotate(heading, HandOffset);
        var left = HeadPosition + Rotation.Rotate(heading, new Vector3(-HandOffset.X, HandOffset.Y, HandOffset.Z));
        WritePose(LeftController, leftHistory, LeftControllerTracked, left, Rotation.LookRotation(gaze - left, up), dt);
        WritePose(RightController, rightHistory, RightControllerTracked, right, Rotation.LookRotation(gaze - right, up), dt);
    }

    private static void WritePose(XRDevice device, PoseHistory history, bool tracked, Vector3 position, Quaternion rotation, float dt)
    {
        if (!tracked)
        {
            // The pose stays at its last value; nothing about it counts as valid.
            history.Valid = false;
            device.DeviceVelocity.Set(Vector3.Zero);
            device.DeviceAngularVelocity.Set(Vector3.Zero);
            device.IsTracked.Set(false);
            device.TrackingState.Set((int)TrackingStates.None);
            return;
        }
        var velocity = Vector3.Zero;
        var angular = Vector3.Zero;
        if (history.Valid && dt > 0f)
        {
            velocity = (position - history.Position) / dt;
            angular = AngularVelocity(history.Rotation, rotation, dt);
        }
        history.Position = position;
        history.Rotation = rotation;
        history.Valid = true;

        device.DevicePosition.Set(position);
        device.DeviceRotation.Set(rotation);
        device.DeviceVelocity.Set(velocity);
        device.DeviceAngularVelocity.Set(angular);
        device.IsTracked.Set(true);
        device.TrackingState.Set((int)Tracking);
    }

    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-6f) return 2f * axis / dt;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }

    private void WriteStick(Keyboard? keyboard, Gamepad? pad)
    {
        var stick = Vector2.Zero;
        if (keyboard is not null)
        {
            stick.X = Held(keyboard, XRSimulatorBindings.StickRight) - Held(keyboard, XRSimulatorBindings.StickLeft);
            stick.Y = Held(keyboard, XRSimulatorBindings.StickUp) - Held(keyboard, XRSimulatorBindings.StickDown);
        }
        if (pad is not null) stick += pad.LeftStick.Value;
        LeftController.Thumbstick.Set(Vector2.Clamp(stick, -Vector2.One, Vector2.One));
        RightController.Thumbstick.Set(Vector2.Zero);
    }

    private void WriteKeys(Keyboard? keyboard, float dt)
    {
        for (int i = 0; i < bindingKeys.Length; i++)
        {
            bool held = keyboard is not null && keyboard[bindingKeys[i]].IsPressed;
            if (holdControls[i] is { } button)
            {
                button.Set(held);
                continue;
            }
            float v = rampValues[i];
            v = held ? MathF.Min(1f, v + RampRisePerSecond * dt) : MathF.Max(0f, v - RampFallPerSecond * dt);
            rampValues[i] = v;
            rampControls[i].Set(v);
        }
    }

    // The gamepad adds to what the keys did: the larger trigger wins, either source presses a button.
    private void MergeGamepad(Gamepad? pad)
    {
        if (pad is null) return;
        LeftController.Trigger.Set(MathF.Max(LeftController.Trigger.Value, pad.LeftTrigger.Value));
        RightController.Trigger.Set(MathF.Max(RightController.Trigger.Value, pad.RightTrigger.Value));
        if (pad.ButtonSouth.IsPressed) RightController.PrimaryButton.Set(true);
    }

    private static void WriteDerived(XRController c)
    {
        c.GripPressed.Set(c.Grip.Value >= 0.5f);
        c.PrimaryTouched.Set(c.PrimaryButton.Value);
        c.SecondaryTouched.Set(c.SecondaryButton.Value);
        c.ThumbstickTouched.Set(c.Thumbstick.Value.Length() > 0.1f || c.ThumbstickClicked.IsPressed);
        // No key stands for a thumb resting on the controller, so the rest sensor stays untouched.
        c.ThumbrestTouched.Set(false);
    }

    private static float Held(Keyboard keyboard, Key key) => keyboard[key].IsPressed ? 1f : 0f;

    private sealed class PoseHistory
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public bool Valid;
    }
}
