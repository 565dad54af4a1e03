using System.Numerics;
using Tolvy;
using Tolvy.IK;
using Tolvy.XR;

/// <summary>
/// Drives the full-body avatar from head and controller tracking through its IK solver: the body
/// lets go while the head is lost and an arm while its hand is, with the weights recorded at
/// enable coming back when tracking does; just before each solve the wrist targets go onto the
/// wrists of the displayed hands, and after it each displayed hand snaps onto the avatar's wrist
/// while that arm is fully driven, or is let go back to its grip pose.
/// </summary>
[ExecutionOrder(-100)]
public sealed class XRAvatarControllerTracking : Behaviour
{
    // Weights above this count as fully driven: only then does a hand sit on the avatar's wrist.
    private const float FullWeight = 0.99f;

    /// <summary>The avatar's IK solver. Without it the component does nothing.</summary>
    public BodyIKSolver? avatarIK;

    /// <summary>Head tracking, gives <see cref="HeadTracked"/>.</summary>
    public TrackedPoseSource? headPose;

    /// <summary>Tells whether the left hand is tracked when no left hand visual is set.</summary>
    public TrackedPoseSource? leftControllerPose;

    /// <summary>Same for the right controller.</summary>
    public TrackedPoseSource? rightControllerPose;

    /// <summary>The displayed left hand.</summary>
    public XRControllerHandVisual? leftHandVisual;

    /// <summary>The displayed right hand.</summary>
    public XRControllerHandVisual? rightHandVisual;

    /// <summary>The solver's left hand target, moved by this component.</summary>
    public Transform? leftWristTarget;

    /// <summary>The solver's right hand target.</summary>
    public Transform? rightWristTarget;

    /// <summary>From the left hand model's wrist frame to the avatar's left wrist frame.</summary>
    public Quaternion leftModelToAvatarRotation = Quaternion.Identity;

    /// <summary>Same for the right hand.</summary>
    public Quaternion rightModelToAvatarRotation = Quaternion.Identity;

    private readonly Action prepareWristTargets;
    private readonly Action attachDisplayedWrists;
    private float solverWeight;
    private float leftPositionWeight;
    private float leftRotationWeight;
    private float rightPositionWeight;
    private float rightRotationWeight;
    private bool captured;

    public XRAvatarControllerTracking()
    {
        prepareWristTargets = PrepareWristTargets;
        attachDisplayedWrists = AttachDisplayedWrists;
    }

    public bool HeadTracked { get; private set; }

    public bool LeftTracked { get; private set; }

    public bool RightTracked { get; private set; }

    protected override void OnEnabled()
    {
        if (!avatarIK.Exists()) return;
        var ik = avatarIK!;
        solverWeight = ik.PositionWeight;
        leftPositionWeight = ik.LeftArmPositionWeight;
        leftRotationWeight = ik.LeftArmRotationWeight;
        rightPositionWeight = ik.RightArmPositionWeight;
        rightRotationWeight = ik.RightArmRotationWeight;
        captured = true;
        ik.PreSolve.Remove(prepareWristTargets);
        ik.PreSolve.Add(prepareWristTargets);
        ik.PostSolve.Remove(attachDisplayedWrists);
        ik.PostSolve.Add(attachDisplayedWrists);
        UpdateTracking();
    }

    protected override void OnFrame() => UpdateTracking();

    protected override void OnDisabled()
    {
        RemoveHandlers();
        if (leftHandVisual.Exists()) leftHandVisual!.SetAvatarAttachment(false);
        if (rightHandVisual.Exists()) rightHandVisual!.SetAvatarAttachment(false);
        if (!captured || !avatarIK.Exists()) return;
        var ik = avatarIK!;
        ik.PositionWeight = solverWeight;
        ik.LeftArmPositionWeight = leftPositionWeight;
        ik.LeftArmRotationWeight = leftRotationWeight;
        ik.RightArmPositionWeight = rightPositionWeight;
        ik.RightArmRotationWeight = rightRotationWeight;
        captured = false;
    }

    protected override void OnDestroyed() => RemoveHandlers();

    private void RemoveHandlers()
    {
        if (!avatarIK.Exists()) return;
        avatarIK!.PreSolve.Remove(prepareWristTargets);
        avatarIK.PostSolve.Remove(attachDisplayedWrists);
    }

    private void UpdateTracking()
    {
        if (!captured || !avatarIK.Exists()) return;
        HeadTracked = HasPose(headPose);
        LeftTracked = leftHandVisual.Exists() ? leftHandVisual!.PoseValid : HasPose(leftControllerPose);
        RightTracked = rightHandVisual.Exists() ? rightHandVisual!.PoseValid : HasPose(rightControllerPose);

        var ik = avatarIK!;
        ik.PositionWeight = HeadTracked ? solverWeight : 0f;
        ik.LeftArmPositionWeight = LeftTracked ? leftPositionWeight : 0f;
        ik.LeftArmRotationWeight = LeftTracked ? leftRotationWeight : 0f;
        ik.RightArmPositionWeight = RightTracked ? rightPositionWeight : 0f;
        ik.RightArmRotationWeight = RightTracked ? rightRotationWeight : 0f;
    }

    // Pre-solve: both hands take their newest grip pose, the targets follow them, and the weights
    // of this very solve follow the poses just refreshed.
    private void PrepareWristTargets()
    {
        if (!IsActiveAndEnabled) return;
        PrepareWrist(leftHandVisual, leftWristTarget, leftModelToAvatarRotation);
        PrepareWrist(rightHandVisual, rightWristTarget, rightModelToAvatarRotation);
        UpdateTracking();
    }

    private static void PrepareWrist(XRControllerHandVisual? visual, Transform? target, Quaternion modelToAvatar)
    {
        if (!visual.Exists() || !target.Exists()) return;
        visual!.UpdateGripPose();
        if (!visual.PoseValid || !visual.wrist.Exists()) return;
        var wrist = visual.wrist!;
        target!.SetPositionAndRotation(wrist.Position, wrist.Rotation * modelToAvatar);
    }

    // Post-solve: a hand sits on the avatar's wrist only while the body and its arm are fully driven.
    private void AttachDisplayedWrists()
    {
        if (!IsActiveAndEnabled || !avatarIK.Exists()) return;
        var ik = avatarIK!;
        bool active = ik.Enabled && ik.PositionWeight > FullWeight;
        if (leftHandVisual.Exists()) leftHandVisual!.SetAvatarAttachment(active && LeftTracked && ik.LeftArmPositionWeight > FullWeight);
        if (rightHandVisual.Exists()) rightHandVisual!.SetAvatarAttachment(active && RightTracked && ik.RightArmPositionWeight > FullWeight);
    }

    private static bool HasPose(TrackedPoseSource? driver) => TrackedPose.IsTracked(driver);
}
