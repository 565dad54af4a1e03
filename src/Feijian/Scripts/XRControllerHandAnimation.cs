using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;

/// <summary>
/// Curls the finger joints of a controller hand model from its own controller: the index finger
/// follows the trigger, the middle, ring and little fingers the grip, and the thumb closes on any
/// thumb button or touch sensor and partly with grip and trigger. Runs after the hand visual has
/// refreshed its pose, on unscaled time, so the fingers move while the game is paused.
/// </summary>
[ExecutionOrder(110)]
[RequireComponent(typeof(XRControllerHandVisual))]
[DisallowMultipleComponent]
public sealed partial class XRControllerHandAnimation : Behaviour
{
    // How far the thumb closes with the grip alone and with the trigger alone.
    private const float ThumbWithGrip = 0.7f;
    private const float ThumbWithTrigger = 0.2f;

    private const string TriggerPath = "trigger";
    private const string GripPath = "grip";
    private const string GripPressedPath = "gripPressed";

    private static readonly string[] ThumbPaths =
    {
        "primaryButton", "secondaryButton", "thumbstickClicked",
        "primaryTouched", "secondaryTouched", "thumbstickTouched", "thumbrestTouched",
    };

    /// <summary>The hand visual whose device is read; taken from this object at creation when empty.</summary>
    public XRControllerHandVisual? handVisual;

    /// <summary>The driven joints.</summary>
    public List<FingerJoint>? joints = new();

    /// <summary>Optional; preferred over the device's own trigger while its active control is on this hand's device.</summary>
    public InputActionReference? triggerValue;

    /// <summary>Optional; preferred over the device's own grip while its active control is on this hand's device.</summary>
    public InputActionReference? gripValue;

    /// <summary>Rate of the smoothing of all three curls, per second.</summary>
    [Min(1)] public float response = 18f;

    private InputDevice? device;
    private AxisControl? trigger;
    private AxisControl? grip;
    private readonly AxisControl?[] thumbControls = new AxisControl?[ThumbPaths.Length];

    /// <summary>Smoothed trigger curl, 0 to 1 (index finger).</summary>
    public float TriggerCurl { get; private set; }

    /// <summary>Smoothed grip curl, 0 to 1 (middle, ring and little fingers).</summary>
    public float GripCurl { get; private set; }

    /// <summary>Smoothed thumb curl, 0 to 1.</summary>
    public float ThumbCurl { get; private set; }

    /// <summary>Trigger value of the last frame, 0 to 1.</summary>
    public float TriggerValue { get; private set; }

    /// <summary>Grip value of the last frame, 0 to 1.</summary>
    public float GripValue { get; private set; }

    /// <summary>Entries in the joint list; 0 without a list.</summary>
    public int DrivenJointCount => joints?.Count ?? 0;

    protected override void OnCreated()
    {
        if (!handVisual.Exists()) handVisual = GetComponent<XRControllerHandVisual>();
    }

    protected override void OnLateFrame()
    {
        var next = handVisual.Exists() && handVisual!.PoseValid ? handVisual.ControllerDevice : null;
        if (next != device || (next is not null && !next.Added)) UseDevice(next is { Added: true } ? next : null);

        TriggerValue = ReadAction(triggerValue, trigger);
        GripValue = ReadAction(gripValue, grip);
        float thumb = 0f;
        for (int i = 0; i < thumbControls.Length; i++) thumb = MathF.Max(thumb, Read(thumbControls[i]));

        float k = Maths.Smoothing(response, Time.UnscaledDeltaTime);
        float thumbTarget = MathF.Max(thumb, MathF.Max(GripValue * ThumbWithGrip, TriggerValue * ThumbWithTrigger));
        TriggerCurl += (TriggerValue - TriggerCurl) * k;
        GripCurl += (GripValue - GripCurl) * k;
        ThumbCurl += (thumbTarget - ThumbCurl) * k;
        PoseJoints();
    }

    protected override void OnDisabled()
    {
        UseDevice(null);
        TriggerCurl = GripCurl = ThumbCurl = 0f;
        TriggerValue = GripValue = 0f;
        if (joints is null) return;
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].joint.Exists()) joints[i].joint!.LocalRotation = joints[i].restRotation;
    }

    private void UseDevice(InputDevice? next)
    {
        device = next;
        trigger = next?.FindControl<AxisControl>(TriggerPath);
        grip = next?.FindControl<AxisControl>(GripPath) ?? next?.FindControl<AxisControl>(GripPressedPath);
        for (int i = 0; i < thumbControls.Length; i++) thumbControls[i] = next?.FindControl<AxisControl>(ThumbPaths[i]);
    }

    // Each frame sets the joints from their rest rotation and the curl alone, never from their last pose.
    private void PoseJoints()
    {
        if (joints is null) return;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.joint.Exists()) continue;
            float curl = j.finger switch
            {
                Finger.Index => TriggerCurl,
                Finger.Thumb => ThumbCurl,
                _ => GripCurl,
            };
            var closed = j.restRotation * Rotation.Euler(j.closedRotationOffset);
            j.joint!.LocalRotation = Rotation.Slerp(j.restRotation, closed, curl);
        }
    }

    /// <summary>The action's value while it reads this hand's device, else the device's own control.</summary>
    private float ReadAction(InputActionReference? reference, AxisControl? fallback)
    {
        if (reference?.Action is { Enabled: true } action && device is not null && action.ActiveControl?.Device == device)
            return Maths.Clamp01(action.ReadFloat());
        return Read(fallback);
    }

    private float Read(AxisControl? control) =>
        device is { Added: true } && control is not null ? Maths.Clamp01(control.Value) : 0f;
}
