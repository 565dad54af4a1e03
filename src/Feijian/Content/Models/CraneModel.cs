using System.Numerics;
using Tolvy;
using Tolvy.Animation;
using Tolvy.Rendering;

/// <summary>
/// Builds the crane of the bird flock: the template "Crane_Bird", whose root the flock flies and
/// turns, with the model below it carrying the animator and the body, inner and outer wings as
/// bones. The bird faces +z with its middle at the root; it carries no collider, so no cast of its
/// own flock ever meets it. The bone names are the paths the clip of <see cref="CraneAnimation"/> keys.
/// </summary>
public static class CraneModel
{
    public const string TemplateName = "Crane_Bird";
    public const string ModelName = "Crane model";
    public const string BodyPath = "Body";
    public const string RightWingPath = "Body/Wing.R";
    public const string LeftWingPath = "Body/Wing.L";
    public const string RightHandPath = "Body/Wing.R/Hand.R";
    public const string LeftHandPath = "Body/Wing.L/Hand.L";

    /// <summary>The meshes of one crane, shared by every copy.</summary>
    public sealed record Meshes(Mesh Body, Mesh RightInnerWing, Mesh LeftInnerWing, Mesh RightOuterWing, Mesh LeftOuterWing)
    {
        public static Meshes Create() => new(
            CraneMeshes.Body(), CraneMeshes.InnerWing(1f), CraneMeshes.InnerWing(-1f), CraneMeshes.OuterWing(1f), CraneMeshes.OuterWing(-1f));
    }

    /// <summary>The template with its own meshes, material and controller, the model drawn <paramref name="scale"/> times life size.</summary>
    public static SceneObject CreateTemplate(World world, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(world);
        var template = world.CreateTemplate(TemplateName);
        var model = Build(world, template.Transform, Meshes.Create(), ContentMaterials.Crane(), CraneAnimation.CreateController());
        model.Transform.LocalScale = new Vector3(scale);
        return template;
    }

    /// <summary>Builds the model below <paramref name="parent"/> in the beat's first pose, with its animator.</summary>
    public static SceneObject Build(World world, Transform parent, Meshes meshes, Material material, AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(meshes);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(controller);

        var model = world.CreateObject(ModelName, parent);
        var body = Part(world, "Body", model.Transform, Vector3.Zero, meshes.Body, material);
        var rightWing = Part(world, "Wing.R", body, CraneMeshes.RightShoulder, meshes.RightInnerWing, material);
        var leftWing = Part(world, "Wing.L", body, Mirror(CraneMeshes.RightShoulder), meshes.LeftInnerWing, material);
        Part(world, "Hand.R", rightWing, CraneMeshes.RightWrist, meshes.RightOuterWing, material);
        Part(world, "Hand.L", leftWing, Mirror(CraneMeshes.RightWrist), meshes.LeftOuterWing, material);

        CraneAnimation.ApplyRestPose(model.Transform);
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        animator.ApplyRootMotion = false;
        return model;
    }

    private static Transform Part(World world, string name, Transform parent, Vector3 position, Mesh mesh, Material material)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCasting.Off;
        renderer.ReceiveShadows = false;
        return obj.Transform;
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
}
