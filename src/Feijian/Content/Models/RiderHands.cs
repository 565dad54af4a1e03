using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Rendering;
using Tolvy.XR;

/// <summary>
/// The rider's hands and body as one set, wired the way the main scene and the hands bench use
/// them: both controller hands with their hand visuals and finger curls, the full-body avatar with
/// its IK solver driven from the head and the hands, and the avatar tracking between them.
/// </summary>
public static class RiderHands
{
    /// <summary>The hand model's root from the controller's grip, in grip space: a little back and down.</summary>
    public static readonly Vector3 GripToModel = new(0f, -0.01f, -0.03f);

    /// <summary>
    /// The model's turn from the grip (Euler degrees): fingers a little down, palm rolled in, as a
    /// hand relaxed round a controller held out.
    /// </summary>
    public static Vector3 GripToModelTurn(bool left) => new(12f, 0f, left ? 20f : -20f);

    /// <summary>
    /// From the hand model's wrist frame (fingers +z, palm -y) to the avatar's (forearm towards -y,
    /// palm towards the body as the arm hangs): one turn per side, as the palms face opposite ways.
    /// </summary>
    public static Quaternion ModelToAvatar(bool left) => Rotation.LookRotation(left ? Vector3.UnitX : -Vector3.UnitX, -Vector3.UnitZ);

    /// <summary>Where the scene's rig is: its tracking space, the head camera and the three pose sources.</summary>
    public sealed record Rig(Transform TrackingSpace, Transform Head, TrackedPoseSource HeadPose, TrackedPoseSource LeftPose, TrackedPoseSource RightPose);

    /// <summary>One hand: its model and the two components on its root.</summary>
    public sealed record Hand(ControllerHandModel.Parts Model, XRControllerHandVisual Visual, XRControllerHandAnimation Animation);

    public sealed record Parts(Hand Left, Hand Right, RiderAvatarModel.Parts Avatar, XRAvatarControllerTracking Tracking, Transform LeftWristTarget, Transform RightWristTarget);

    /// <summary>
    /// Builds the set: the hands under the tracking space, the avatar under <paramref name="avatarParent"/>
    /// at <paramref name="feet"/> (its local position there, facing the parent's +z).
    /// </summary>
    public static Parts Build(World world, Rig rig, Transform avatarParent, Vector3 feet)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(avatarParent);
        var material = ContentMaterials.Rider();
        var handMeshes = ControllerHandModel.Meshes.Create();
        var left = BuildHand(world, rig, handMeshes, material, left: true);
        var right = BuildHand(world, rig, handMeshes, material, left: false);

        var avatar = RiderAvatarModel.Build(world, avatarParent, RiderAvatarModel.Meshes.Create(), material);
        avatar.Root.Transform.LocalPosition = feet;
        var headTarget = world.CreateObject("Avatar head target", rig.Head).Transform;
        headTarget.LocalPosition = RiderAvatarModel.HeadPivotFromEyes;
        var leftTarget = world.CreateObject("Left wrist target", rig.TrackingSpace).Transform;
        var rightTarget = world.CreateObject("Right wrist target", rig.TrackingSpace).Transform;
        var solver = avatar.Solver;
        solver.HeadTarget = headTarget;
        solver.LeftHandTarget = leftTarget;
        solver.RightHandTarget = rightTarget;

        left.Visual.avatarWrist = avatar.LeftWrist;
        left.Visual.avatarToModelRotation = Quaternion.Inverse(ModelToAvatar(left: true));
        right.Visual.avatarWrist = avatar.RightWrist;
        right.Visual.avatarToModelRotation = Quaternion.Inverse(ModelToAvatar(left: false));

        var tracking = avatar.Root.AddComponent<XRAvatarControllerTracking>();
        tracking.avatarIK = solver;
        tracking.headPose = rig.HeadPose;
        tracking.leftControllerPose = rig.LeftPose;
        tracking.rightControllerPose = rig.RightPose;
        tracking.leftHandVisual = left.Visual;
        tracking.rightHandVisual = right.Visual;
        tracking.leftWristTarget = leftTarget;
        tracking.rightWristTarget = rightTarget;
        tracking.leftModelToAvatarRotation = ModelToAvatar(left: true);
        tracking.rightModelToAvatarRotation = ModelToAvatar(left: false);
        return new Parts(left, right, avatar, tracking, leftTarget, rightTarget);
    }

    private static Hand BuildHand(World world, Rig rig, ControllerHandModel.Meshes meshes, Material material, bool left)
    {
        var model = ControllerHandModel.Build(world, left ? "Left Hand" : "Right Hand", rig.TrackingSpace, meshes, material, left);
        // The curls bring the hand visual with them and take it as theirs when created.
        var animation = model.Root.AddComponent<XRControllerHandAnimation>();
        animation.joints = model.Joints;
        var visual = model.Root.GetComponent<XRControllerHandVisual>()!;
        visual.trackingSpace = rig.TrackingSpace;
        visual.controllerPose = left ? rig.LeftPose : rig.RightPose;
        visual.leftHand = left;
        visual.handRenderers = model.Renderers;
        visual.positionOffset = GripToModel;
        visual.rotationOffset = GripToModelTurn(left);
        visual.wrist = model.Wrist;
        return new Hand(model, visual, animation);
    }
}
