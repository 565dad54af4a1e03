using System.Numerics;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.Rendering;
using Tolvy.XR;

/// <summary>
/// Puts a hand model at the grip pose of one XR controller, read straight from the controller device
/// late in the frame and again just before rendering, shows the model only while that pose is valid,
/// and can snap the model so its wrist lies on a full-body avatar's wrist bone.
/// </summary>
[ExecutionOrder(100)]
[DisallowMultipleComponent]
public sealed class XRControllerHandVisual : Behaviour
{
    private const string DevicePositionPath = "devicePosition";
    private const string DeviceRotationPath = "deviceRotation";
    private const string TrackingStatePath = "trackingState";
    private const string PoseTrackingStatePath = "devicePose/trackingState";

    /// <summary>Maps tracking-space grip poses to the world. Required for a valid pose.</summary>
    public Transform? trackingSpace;

    /// <summary>This controller's pose source; required, and its position action names the preferred device.</summary>
    public TrackedPoseSource? controllerPose;

    /// <summary>Chooses the left-hand or right-hand device in the device search.</summary>
    public bool leftHand;

    /// <summary>The model's renderers, shown only while the pose is valid.</summary>
    public List<Renderer>? handRenderers = new();

    /// <summary>The model root's offset from the grip point, in grip space, metres.</summary>
    public Vector3 positionOffset;

    /// <summary>The model root's rotation relative to the grip, Euler angles in degrees.</summary>
    public Vector3 rotationOffset;

    /// <summary>The model's own wrist bone, below the model root.</summary>
    public Transform? wrist;

    /// <summary>The avatar's wrist bone the model snaps onto while attached.</summary>
    public Transform? avatarWrist;

    /// <summary>From the avatar wrist's frame to the model wrist's frame.</summary>
    public Quaternion avatarToModelRotation = Quaternion.Identity;

    private readonly Action refreshPose;
    private XRController? gripDevice;
    private Vector3Control? gripPosition;
    private QuaternionControl? gripRotation;
    private IntegerControl? gripTrackingState;
    private bool attachedToAvatar;

    public XRControllerHandVisual() => refreshPose = RefreshPose;

    /// <summary>The grip pose was valid at the last refresh.</summary>
    public bool PoseValid { get; private set; }

    /// <summary>Last valid grip position, tracking space.</summary>
    public Vector3 GripPosition { get; private set; }

    /// <summary>Last valid grip rotation, tracking space.</summary>
    public Quaternion GripRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The grip device while the pose is valid, otherwise none.</summary>
    public InputDevice? ControllerDevice => PoseValid ? gripDevice : null;

    protected override void OnEnabled()
    {
        PoseValid = false;
        ShowRenderers(false);
        World.UnsubscribeBeforeRender(refreshPose);
        World.SubscribeBeforeRender(refreshPose);
    }

    protected override void OnLateFrame() => RefreshPose();

    protected override void OnDisabled()
    {
        World.UnsubscribeBeforeRender(refreshPose);
        gripDevice = null;
        gripPosition = null;
        gripRotation = null;
        gripTrackingState = null;
        attachedToAvatar = false;
        PoseValid = false;
        ShowRenderers(false);
    }

    protected override void OnDestroyed() => World.UnsubscribeBeforeRender(refreshPose);

    /// <summary>Chooses the device, refreshes its controls, the pose validity, the renderers and the model pose.</summary>
    public void UpdateGripPose()
    {
        if (!IsActiveAndEnabled)
        {
            World.UnsubscribeBeforeRender(refreshPose);
            return;
        }

        var chosen = ChooseDevice();
        if (chosen != gripDevice || (chosen is not null && !chosen.Added)) UseDevice(chosen is { Added: true } ? chosen : null);

        PoseValid = trackingSpace.Exists()
            && controllerPose.Exists() && controllerPose!.IsActiveAndEnabled
            && gripTrackingState is not null && TrackedPose.HasPositionAndRotation(gripTrackingState.Value)
            && gripPosition is not null && gripRotation is not null;

        ShowRenderers(PoseValid);
        if (!PoseValid) return;

        GripPosition = gripPosition!.Value;
        GripRotation = gripRotation!.Value;
        var space = trackingSpace!;
        var grip = GripPosition + Rotation.Rotate(GripRotation, positionOffset);
        Transform.SetPositionAndRotation(space.TransformPoint(grip), space.Rotation * GripRotation * Rotation.Euler(rotationOffset));
    }

    /// <summary>Attaches the model to the avatar wrist, aligning it at once when the pose is valid, or releases it.</summary>
    public void SetAvatarAttachment(bool attach)
    {
        if (attach && wrist.Exists())
        {
            attachedToAvatar = avatarWrist.Exists();
            if (attachedToAvatar && PoseValid) AlignToAvatarWrist();
        }
        else
        {
            // The next refresh puts the model back on the grip pose.
            attachedToAvatar = false;
        }
    }

    private void RefreshPose()
    {
        UpdateGripPose();
        if (attachedToAvatar && PoseValid) AlignToAvatarWrist();
    }

    private XRController? ChooseDevice()
    {
        if (controllerPose.Exists()
            && controllerPose!.positionAction?.Action?.ActiveControl is { Device: XRController poseDevice }
            && HasGripTracking(poseDevice))
            return poseDevice;
        if (HasGripTracking(gripDevice)) return gripDevice;

        // Walked only while neither of the two above passes.
        var devices = Input.Devices;
        string usage = leftHand ? InputUsages.LeftHand : InputUsages.RightHand;
        for (int i = 0; i < devices.Count; i++)
            if (devices[i] is XRController c && c.HasUsage(usage) && HasGripTracking(c)) return c;
        return null;
    }

    private void UseDevice(XRController? device)
    {
        gripDevice = device;
        gripPosition = device?.FindControl<Vector3Control>(DevicePositionPath);
        gripRotation = device?.FindControl<QuaternionControl>(DeviceRotationPath);
        gripTrackingState = device?.FindControl<IntegerControl>(TrackingStatePath) ?? device?.FindControl<IntegerControl>(PoseTrackingStatePath);
    }

    // The wrist bone takes the avatar wrist's rotation (through the frame change) and its position.
    private void AlignToAvatarWrist()
    {
        if (!wrist.Exists() || !avatarWrist.Exists()) return;
        var root = Transform;
        var local = Quaternion.Inverse(root.Rotation) * wrist!.Rotation;
        root.Rotation = avatarWrist!.Rotation * avatarToModelRotation * Quaternion.Inverse(local);
        root.Position += avatarWrist.Position - wrist.Position;
    }

    private void ShowRenderers(bool show)
    {
        if (handRenderers is null) return;
        for (int i = 0; i < handRenderers.Count; i++)
        {
            var r = handRenderers[i];
            if (r.Exists() && r.Enabled != show) r.Enabled = show;
        }
    }

    // A controller holds its tracking-state control ("trackingState", or "devicePose/trackingState"
    // on controllers that group their pose) itself, so this test, run at every refresh, needs no
    // look-up by path.
    private static bool HasGripTracking(XRController? device) =>
        device is { Added: true, Enabled: true } && TrackedPose.HasPositionAndRotation(device.TrackingState.Value);
}
