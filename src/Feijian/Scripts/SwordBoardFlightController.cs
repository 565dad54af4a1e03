/*
 * Reads the controllers once per frame and turns them into rig motion, board tilt and sword
 * volleys. OnFrame refreshes tracking first, then evaluates the flight toggle and both triggers,
 * then moves the rig and finally banks the board, so a toggle takes effect in the same frame and a
 * volley leaves from the pose before that frame's flight step. Each button has an armed flag that
 * must see a release before a press counts. The swarm decides whether a volley is accepted, and
 * flying is public, so other code can stop or start flight too.
 */
using System.Numerics;
using SwordSwarmFX;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.XR;

/// <summary>
/// Flies the XR rig on the sword board with the left stick and the flight toggle, banks the board
/// into turns, and turns trigger presses of either hand into sword volleys.
/// </summary>
[ExecutionOrder(-80)]
public sealed class SwordBoardFlightController : Behaviour
{
    public const string LeftHand = "Left";
    public const string RightHand = "Right";

    // Existing scene objects
    /// <summary>The XR rig root that flies and turns; the component's own transform when empty at enable.</summary>
    public Transform? riderRoot;
    public Transform? swordBoard;
    public TrackedPoseSource? headPose;
    public TrackedPoseSource? leftControllerPose;
    public TrackedPoseSource? rightControllerPose;
    public SwordSwarmController? swordSwarm;

    /// <summary>Visible palm transforms used as projectile emission origins.</summary>
    public Transform? leftHandEmitter;

    /// <summary>Visible palm transforms used as projectile emission origins.</summary>
    public Transform? rightHandEmitter;

    /// <summary>Use the same stabilized aiming direction as the visible controller rays.</summary>
    public RayInteractor? leftRayInteractor;

    /// <summary>Use the same stabilized aiming direction as the visible controller rays.</summary>
    public RayInteractor? rightRayInteractor;

    // Controller input
    public InputActionReference? leftStick;
    public InputActionReference? leftTrigger;
    public InputActionReference? rightTrigger;
    public InputActionReference? toggleFlight;
    [Range(0, 0.95)] public float stickDeadzone = 0.15f;
    /// <summary>
    /// The gap between the two thresholds keeps a trigger that trembles around one value from
    /// firing repeatedly: after a shot at 0.65 it must fall to 0.35 before it can fire again.
    /// </summary>
    [Range(0, 1)] public float triggerPressThreshold = 0.65f;
    [Range(0, 1)] public float triggerReleaseThreshold = 0.35f;

    // Flight
    public bool flying;
    /// <summary>
    /// Approached whenever the rig is flying, since no stick axis controls it: from rest, at 4
    /// units per second squared, 8 is reached after 2 seconds.
    /// </summary>
    [Min(0)] public float forwardSpeed = 8f;
    [Min(0.01)] public float forwardAcceleration = 4f;
    [Min(0)] public float verticalSpeed = 4f;
    [Min(0.01)] public float verticalAcceleration = 6f;
    [Min(0)] public float turnRate = 45f;
    [Min(0.01)] public float turnResponse = 5f;

    /// <summary>Only the board banks; the XR camera rig stays upright.</summary>
    [Range(0, 30)] public float boardBankDegrees = 12f;

    /// <summary>
    /// Captured at enable and written back at disable, so that enabling again captures the level
    /// pose and not a banked one.
    /// </summary>
    private Quaternion boardRestRotation = Quaternion.Identity;
    private bool boardRotationCaptured;
    private float filteredTurn;
    private bool leftArmed;
    private bool rightArmed;
    private bool toggleArmed;

    public bool HeadTracked { get; private set; }

    public bool LeftTracked { get; private set; }

    public bool RightTracked { get; private set; }

    /// <summary>
    /// Counts presses of the toggle only; a change of flying made by other code leaves it as it is.
    /// </summary>
    public int FlightToggleCount { get; private set; }

    /// <summary>
    /// The smoothed turn that yaw and bank really use, not the raw stick; it is 0 as soon as flight
    /// stops.
    /// </summary>
    public float TurnInput { get; private set; }

    /// <summary>
    /// Stick value past the deadzone with its sign turned round, so positive climbs; the easing is
    /// applied to CurrentVerticalSpeed instead.
    /// </summary>
    public float VerticalInput { get; private set; }

    public float CurrentForwardSpeed { get; private set; }

    public float CurrentVerticalSpeed { get; private set; }

    public int AcceptedTriggerVolleys { get; private set; }

    /// <summary>"Left" or "Right" after the first accepted volley.</summary>
    public string? LastFiredHand { get; private set; }

    /// <summary>
    /// Taken from the emitter, while LastAimDirection comes from the aim transform; the two can be
    /// different objects.
    /// </summary>
    public Vector3 LastAimOrigin { get; private set; }

    public Vector3 LastAimDirection { get; private set; }

    protected override void OnEnabled()
    {
        if (!riderRoot.Exists()) riderRoot = Transform;
        if (swordBoard.Exists())
        {
            boardRestRotation = swordBoard!.LocalRotation;
            boardRotationCaptured = true;
        }
        SetActionEnabled(leftStick, true);
        SetActionEnabled(leftTrigger, true);
        SetActionEnabled(rightTrigger, true);
        SetActionEnabled(toggleFlight, true);
        CurrentForwardSpeed = 0f;
        CurrentVerticalSpeed = 0f;
        filteredTurn = 0f;
        // Starting disarmed means that a button already held when the component is enabled does
        // nothing until it has been let go.
        leftArmed = false;
        rightArmed = false;
        toggleArmed = false;
    }

    protected override void OnDisabled()
    {
        SetActionEnabled(leftStick, false);
        SetActionEnabled(leftTrigger, false);
        SetActionEnabled(rightTrigger, false);
        SetActionEnabled(toggleFlight, false);
        if (swordBoard.Exists() && boardRotationCaptured) swordBoard!.LocalRotation = boardRestRotation;
    }

    // Release must stay below press, or a held trigger would re-arm and fire by itself.
    protected override void OnSettingsEdited() => triggerReleaseThreshold = MathF.Min(triggerReleaseThreshold, triggerPressThreshold - 0.01f);

    protected override void OnFrame()
    {
        HeadTracked = HasPose(headPose);
        LeftTracked = HasPose(leftControllerPose);
        RightTracked = HasPose(rightControllerPose);

        float leftValue = LeftTracked ? ReadTrigger(leftTrigger) : 0f;
        float rightValue = 0f;
        if (RightTracked)
        {
            rightValue = ReadTrigger(rightTrigger);
            // The toggle is read only while the right controller is tracked; losing tracking
            // disarms it, so a button held through the gap cannot flip flight on return.
            EvaluateToggle();
        }
        else
        {
            toggleArmed = false;
        }

        HandleTrigger(left: true, LeftTracked, leftValue, ref leftArmed);
        HandleTrigger(left: false, RightTracked, rightValue, ref rightArmed);

        float dt = FrameStep.Capped(Time.DeltaTime);
        // Without head tracking the rig stands still, though flying keeps its value and flight
        // resumes from zero speed when tracking is back.
        bool moving = flying && HeadTracked && riderRoot.Exists();
        // An untracked left hand counts as a centred stick: the rig flies on straight ahead while
        // climb and turn ease out.
        Vector2 stick = LeftTracked && leftStick?.Action is { } stickAction ? stickAction.ReadVector2() : Vector2.Zero;
        if (moving)
        {
            Fly(stick, dt);
        }
        else
        {
            // Speeds drop to zero at once instead of gliding out. The board still levels smoothly,
            // because BankBoard eases towards the target that a zero turn gives.
            filteredTurn = 0f;
            CurrentForwardSpeed = 0f;
            CurrentVerticalSpeed = 0f;
            VerticalInput = 0f;
        }
        TurnInput = filteredTurn;
        BankBoard(dt);
    }

    /// <summary>
    /// Flips flight on a fresh press only: the button must have been seen up since the last flip,
    /// the last loss of tracking or the last enable.
    /// </summary>
    private void EvaluateToggle()
    {
        var action = toggleFlight?.Action;
        if (action is null) return;
        if (!action.IsPressed())
        {
            toggleArmed = true;
        }
        else if (toggleArmed && action.WasPressedThisFrame())
        {
            flying = !flying;
            FlightToggleCount++;
            toggleArmed = false;
        }
    }

    /// <summary>
    /// Fires once per pull. With thresholds 0.65 and 0.35, the values 0.2, 0.5, 0.7, 0.5, 0.7, 0.3
    /// arm, wait, fire, wait, do nothing and arm again.
    /// </summary>
    private void HandleTrigger(bool left, bool tracked, float value, ref bool armed)
    {
        if (!tracked)
        {
            armed = false;
            return;
        }
        if (value <= triggerReleaseThreshold)
        {
            armed = true;
            return;
        }
        if (value < triggerPressThreshold || !armed) return;

        // The press is spent whether or not anything fires.
        armed = false;
        var pose = left ? leftControllerPose : rightControllerPose;
        if (!swordSwarm.Exists() || !pose.Exists()) return;

        var interactor = left ? leftRayInteractor : rightRayInteractor;
        // The direction comes from the ray's origin when that interactor has a far caster, so
        // shots follow the visible ray; otherwise the controller pose serves. The emitter falls
        // back to that pose on its own.
        Transform aim = interactor.Exists() && interactor!.HasFarCaster
            ? interactor.RayOriginTransform
            : pose!.Transform;
        var handEmitter = left ? leftHandEmitter : rightHandEmitter;
        Transform emitter = handEmitter.Exists() ? handEmitter! : pose!.Transform;

        // A refused volley leaves the counter and the last-shot values alone, so they describe
        // accepted volleys only.
        if (!swordSwarm!.TryFireFromHandRay(emitter, aim)) return;
        AcceptedTriggerVolleys++;
        LastFiredHand = left ? LeftHand : RightHand;
        LastAimOrigin = emitter.Position;
        LastAimDirection = aim.Forward;
    }

    private void Fly(Vector2 stick, float dt)
    {
        // Positive stick Y gives a negative value, so pushing that way descends and pulling back
        // climbs.
        VerticalInput = -ApplyDeadzone(stick.Y, stickDeadzone);
        float turnTarget = ApplyDeadzone(stick.X, stickDeadzone);

        CurrentForwardSpeed = Maths.MoveTowards(CurrentForwardSpeed, forwardSpeed, forwardAcceleration * dt);
        CurrentVerticalSpeed = Maths.MoveTowards(CurrentVerticalSpeed, verticalSpeed * VerticalInput, verticalAcceleration * dt);
        filteredTurn += (turnTarget - filteredTurn) * Maths.Smoothing(turnResponse, dt);

        var rig = riderRoot!;
        // The yaw is about world up and multiplied on the left, which turns the rig without adding
        // pitch or roll. At full stick the default rate is 45 degrees per second.
        Quaternion yaw = Rotation.AngleAxis(turnRate * filteredTurn * dt, Vec.Up);
        if (swordBoard.Exists())
        {
            // The rig swings round the board, so the rider turns about where the board stands.
            Vector3 pivot = swordBoard!.Position;
            Vector3 offset = rig.Position - pivot;
            rig.SetPositionAndRotation(pivot + Vector3.Transform(offset, yaw), yaw * rig.Rotation);
        }
        else
        {
            rig.Rotation = yaw * rig.Rotation;
        }

        Vector3 forward = rig.Forward;
        // Flattened so that a tilted rig does not leak climb into its forward speed, and read
        // after the turn so that the move follows the new heading.
        Vector3 heading = Vec.Normalize(new Vector3(forward.X, 0f, forward.Z));
        rig.Position += (heading * CurrentForwardSpeed + Vec.Up * CurrentVerticalSpeed) * dt;
    }

    private void BankBoard(float dt)
    {
        if (!swordBoard.Exists() || !boardRotationCaptured) return;
        // Multiplying on the right rolls the board about its own Z axis from the rest pose. A full
        // positive turn with the default gives -12 degrees.
        Quaternion target = boardRestRotation * Rotation.AngleAxis(-(boardBankDegrees * filteredTurn), Vector3.UnitZ);
        swordBoard!.LocalRotation = Rotation.Slerp(swordBoard.LocalRotation, target, Maths.Smoothing(turnResponse, dt));
    }

    /// <summary>
    /// Stick axis past the deadzone, rescaled to 0..1 and signed like the input.
    /// </summary>
    internal static float ApplyDeadzone(float value, float deadzone)
    {
        // With a deadzone of 0.15, an input of 0.15 gives 0, 0.575 gives 0.425 / 0.85 = 0.5, and
        // -1 gives -1. Output starts from 0 at the edge, so there is no jump; the 0.001 floor
        // prevents a division by zero for a deadzone of 1.
        float magnitude = MathF.Abs(value);
        if (magnitude <= deadzone) return 0f;
        float scaled = Maths.Clamp01((magnitude - deadzone) / MathF.Max(1f - deadzone, 0.001f));
        return value < 0f ? -scaled : scaled;
    }

    private static bool HasPose(TrackedPoseSource? source) => TrackedPose.IsTracked(source);

    private static float ReadTrigger(InputActionReference? reference) => reference?.Action is { } action ? action.ReadFloat() : 0f;

    private static void SetActionEnabled(InputActionReference? reference, bool enabled)
    {
        var action = reference?.Action;
        if (action is null) return;
        if (enabled) action.Enable();
        else action.Disable();
    }
}
