using System.Numerics;
using Tolvy;
using Tolvy.IK;
using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// Builds the rider's full body under a parent, with its feet at the parent's origin and facing +z:
/// a bone per part (pelvis, spine, chest, neck, head, both arms to the wrist, both legs to the foot),
/// each carrying its mesh, and the full-body IK solver that poses them. The bound pose stands on a
/// narrow sword board, left foot ahead, arms hanging a little out and bent; the wrists carry no hand
/// (the controller hand models snap onto them).
/// </summary>
public static class RiderAvatarModel
{
    public const string RootName = "Rider avatar";

    /// <summary>The top of the neck, where the head bone turns, as seen from the eyes (in the head's frame).</summary>
    public static readonly Vector3 HeadPivotFromEyes = new(0f, -0.1f, -0.085f);

    private static readonly Vector3 PelvisPosition = new(0f, 0.92f, 0f);
    private static readonly Vector3 SpinePosition = new(0f, 0.1f, 0f);
    private static readonly Vector3 ChestPosition = new(0f, 0.19f, 0f);
    private static readonly Vector3 NeckPosition = new(0f, 0.2f, 0f);
    private static readonly Vector3 HeadPosition = new(0f, 0.09f, 0.01f);
    private static readonly Vector3 RightShoulderPosition = new(0.175f, 0.165f, -0.01f);
    private static readonly Vector3 RightHipPosition = new(0.09f, -0.06f, 0f);

    /// <summary>The meshes of one rider.</summary>
    public sealed record Meshes(Mesh Skirt, Mesh Waist, Mesh Chest, Mesh Neck, Mesh Head, Mesh UpperArm, Mesh Forearm, Mesh Thigh, Mesh Shin, Mesh Foot)
    {
        public static Meshes Create() => new(
            RiderMeshes.Skirt(), RiderMeshes.Waist(), RiderMeshes.Chest(), RiderMeshes.Neck(), RiderMeshes.Head(),
            RiderMeshes.UpperArm(), RiderMeshes.Forearm(), RiderMeshes.Thigh(), RiderMeshes.Shin(), RiderMeshes.Foot());
    }

    /// <summary>What the scene links: the solver, the head and the two wrists.</summary>
    public sealed record Parts(SceneObject Root, BodyIKSolver Solver, Transform Head, Transform LeftForearm, Transform LeftWrist, Transform RightForearm, Transform RightWrist);

    public static Parts Build(World world, Transform parent, Meshes meshes, Material material)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(meshes);
        ArgumentNullException.ThrowIfNull(material);

        var root = world.CreateObject(RootName, parent);
        var pelvis = Bone(world, "Pelvis", root.Transform, PelvisPosition, meshes.Skirt, material);
        var spine = Bone(world, "Spine", pelvis, SpinePosition, meshes.Waist, material);
        var chest = Bone(world, "Chest", spine, ChestPosition, meshes.Chest, material);
        var neck = Bone(world, "Neck", chest, NeckPosition, meshes.Neck, material);
        var head = Bone(world, "Head", neck, HeadPosition, meshes.Head, material);

        var solver = root.AddComponent<BodyIKSolver>();
        solver.Pelvis = pelvis;
        solver.Spine = spine;
        solver.Chest = chest;
        solver.Neck = neck;
        solver.Head = head;
        var (leftUpper, leftLower, leftWrist) = Arm(world, chest, "L", -1f, meshes, material);
        var (rightUpper, rightLower, rightWrist) = Arm(world, chest, "R", 1f, meshes, material);
        solver.LeftUpperArm = leftUpper;
        solver.LeftLowerArm = leftLower;
        solver.LeftHand = leftWrist;
        solver.RightUpperArm = rightUpper;
        solver.RightLowerArm = rightLower;
        solver.RightHand = rightWrist;
        (solver.LeftUpperLeg, solver.LeftLowerLeg, solver.LeftFoot) = Leg(world, pelvis, "L", -1f, meshes, material);
        (solver.RightUpperLeg, solver.RightLowerLeg, solver.RightFoot) = Leg(world, pelvis, "R", 1f, meshes, material);
        return new Parts(root, solver, head, leftLower, leftWrist, rightLower, rightWrist);
    }

    // Hangs a little away from the body with the elbow a little bent, the pose of an arm let go.
    private static (Transform Upper, Transform Lower, Transform Wrist) Arm(World world, Transform chest, string side, float sign, Meshes meshes, Material material)
    {
        var upper = Bone(world, "UpperArm." + side, chest, Mirror(RightShoulderPosition, sign), meshes.UpperArm, material);
        upper.LocalRotation = Rotation.Euler(0f, 0f, 8f * sign);
        var lower = Bone(world, "Forearm." + side, upper, new Vector3(0f, -RiderMeshes.UpperArmLength, 0f), meshes.Forearm, material);
        lower.LocalRotation = Rotation.Euler(-12f, 0f, 0f);
        var wrist = world.CreateObject("Wrist." + side, lower).Transform;
        wrist.LocalPosition = new Vector3(0f, -RiderMeshes.ForearmLength, 0f);
        return (upper, lower, wrist);
    }

    // Feet close together on the blade, the left one ahead and the right one behind.
    private static (Transform Upper, Transform Lower, Transform Foot) Leg(World world, Transform pelvis, string side, float sign, Meshes meshes, Material material)
    {
        var upper = Bone(world, "UpperLeg." + side, pelvis, Mirror(RightHipPosition, sign), meshes.Thigh, material);
        var splay = Rotation.Euler(6.3f * sign, 0f, -2.1f * sign);
        upper.LocalRotation = splay;
        var lower = Bone(world, "LowerLeg." + side, upper, new Vector3(0f, -RiderMeshes.ThighLength, 0f), meshes.Shin, material);
        var foot = Bone(world, "Foot." + side, lower, new Vector3(0f, -RiderMeshes.ShinLength, 0f), meshes.Foot, material);
        foot.LocalRotation = Quaternion.Inverse(splay);
        return (upper, lower, foot);
    }

    private static Transform Bone(World world, string name, Transform parent, Vector3 position, Mesh mesh, Material material)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        FigurePart.Draw(obj, mesh, material);
        return obj.Transform;
    }

    private static Vector3 Mirror(Vector3 v, float sign) => new(v.X * sign, v.Y, v.Z);
}
