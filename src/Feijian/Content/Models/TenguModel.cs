using System.Numerics;
using Tolvy;
using Tolvy.Animation;
using Tolvy.Rendering;

/// <summary>
/// Builds the animated tengu figure under a parent (an enemy root or its template): the model object
/// carrying the animator, with the body, head, wings and arms as bones below it and the right palm's
/// <c>muzzle</c> with its palm-charge glow at the end of the right arm. The feet are at the parent's
/// origin, the figure faces +z. The bone names are the paths the clips of <see cref="TenguAnimation"/> key.
/// </summary>
public static class TenguModel
{
    public const string ModelName = "Tengu model";
    public const string BodyPath = "Body";
    public const string HeadPath = "Body/Head";
    public const string RightWingPath = "Body/Wing.R";
    public const string LeftWingPath = "Body/Wing.L";
    public const string RightArmPath = "Body/Arm.R";
    public const string RightForearmPath = "Body/Arm.R/Forearm.R";
    public const string RightHandPath = "Body/Arm.R/Forearm.R/Hand.R";
    public const string LeftArmPath = "Body/Arm.L";
    public const string LeftForearmPath = "Body/Arm.L/Forearm.L";
    public const string LeftHandPath = "Body/Arm.L/Forearm.L/Hand.L";
    public const string MuzzleName = "Right palm muzzle";
    public const string PalmChargeName = "Palm charge";

    /// <summary>Hips above the feet.</summary>
    public static readonly Vector3 BodyPosition = new(0f, 1f, 0f);
    public static readonly Vector3 HeadPosition = new(0f, 0.84f, 0.01f);
    public static readonly Vector3 RightWingPosition = new(0.12f, 0.58f, -0.2f);
    public static readonly Vector3 RightShoulderPosition = new(0.36f, 0.62f, 0f);

    /// <summary>The palm charge glow's size: a sphere of this diameter in the palm.</summary>
    public const float PalmChargeSize = 0.34f;

    /// <summary>The meshes of one tengu, shared by every copy.</summary>
    public sealed record Meshes(Mesh Body, Mesh Head, Mesh RightWing, Mesh LeftWing, Mesh UpperArm, Mesh Forearm, Mesh RightHand, Mesh LeftHand, Mesh PalmCharge)
    {
        public static Meshes Create() => new(
            TenguMeshes.Body(), TenguMeshes.Head(), TenguMeshes.Wing(1f), TenguMeshes.Wing(-1f),
            TenguMeshes.UpperArm(), TenguMeshes.Forearm(), TenguMeshes.Hand(1f), TenguMeshes.Hand(-1f),
            Primitives.CreateSphereMesh(16, 10));
    }

    /// <summary>What the enemy set-up needs of a built figure.</summary>
    public sealed record Parts(SceneObject Model, Animator Animator, Transform Muzzle, SceneObject PalmCharge);

    /// <summary>
    /// Builds the figure below <paramref name="parent"/>: <paramref name="body"/> is the lit material of
    /// the figure, <paramref name="charge"/> the glow in the palm (hidden until an attack shows it).
    /// </summary>
    public static Parts Build(World world, Transform parent, Meshes meshes, Material body, Material charge, AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(meshes);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(charge);
        ArgumentNullException.ThrowIfNull(controller);

        var model = world.CreateObject(ModelName, parent);
        var torso = Part(world, "Body", model.Transform, BodyPosition, meshes.Body, body);
        Part(world, "Head", torso, HeadPosition, meshes.Head, body);
        Part(world, "Wing.R", torso, RightWingPosition, meshes.RightWing, body);
        Part(world, "Wing.L", torso, Mirror(RightWingPosition), meshes.LeftWing, body);

        var rightHand = Arm(world, torso, "R", RightShoulderPosition, meshes, meshes.RightHand, body);
        Arm(world, torso, "L", Mirror(RightShoulderPosition), meshes, meshes.LeftHand, body);

        var muzzle = world.CreateObject(MuzzleName, rightHand).Transform;
        muzzle.LocalPosition = TenguMeshes.PalmCentre + new Vector3(0f, 0f, -0.06f);
        var glow = world.CreateObject(PalmChargeName, muzzle);
        glow.Transform.LocalScale = new Vector3(PalmChargeSize);
        glow.AddComponent<MeshFilter>().SharedMesh = meshes.PalmCharge;
        Shadowless(glow.AddComponent<MeshRenderer>(), charge);
        glow.SetActive(false);

        TenguAnimation.ApplyRestPose(model.Transform);
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        animator.ApplyRootMotion = false;
        return new Parts(model, animator, muzzle, glow);
    }

    private static Transform Arm(World world, Transform torso, string side, Vector3 shoulder, Meshes meshes, Mesh hand, Material material)
    {
        var arm = Part(world, "Arm." + side, torso, shoulder, meshes.UpperArm, material);
        var forearm = Part(world, "Forearm." + side, arm, new Vector3(0f, -TenguMeshes.UpperArmLength, 0f), meshes.Forearm, material);
        return Part(world, "Hand." + side, forearm, new Vector3(0f, -TenguMeshes.ForearmLength, 0f), hand, material);
    }

    private static Transform Part(World world, string name, Transform parent, Vector3 position, Mesh mesh, Material material)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        Shadowless(obj.AddComponent<MeshRenderer>(), material);
        return obj.Transform;
    }

    private static void Shadowless(MeshRenderer renderer, Material material)
    {
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCasting.Off;
        renderer.ReceiveShadows = false;
        renderer.UseLightProbes = false;
        renderer.UseReflectionProbes = false;
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
}
