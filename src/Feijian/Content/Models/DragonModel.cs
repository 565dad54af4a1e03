using System.Numerics;
using Tolvy;
using Tolvy.Rendering;

/// <summary>
/// Builds the eastern dragon under its root: the model object with the bones the flight poses, named
/// by its asset contract, and the body skinned to them. The neck "DragonRoot" sits at the model's
/// origin with the head ahead of it (+z); the chain "Spine_1".."Spine_9", "Tail_1".."Tail_10" runs back
/// along -z, each bone the child of the one before; "Front_"/"Rear_" legs with "_L_"/"_R_" hang from
/// the second and eighth spine bones as "Upper", "Lower" and a foot. Every rest rotation is identity.
/// </summary>
public static class DragonModel
{
    public const string ModelName = "Dragon model";
    public const string BodyName = "Dragon body";

    public const int SpineCount = 9;
    public const int TailCount = 10;
    public const float SpineSegment = 1.6f;
    public const float TailSegment = 1.15f;

    /// <summary>Neck to tail tip along the chain: the last tail bone is as long as the one before it.</summary>
    public const float BodyLength = SpineCount * SpineSegment + TailCount * TailSegment;

    /// <summary>The head's pivot on the neck.</summary>
    public static readonly Vector3 HeadPosition = new(0f, 0.12f, 0.3f);

    /// <summary>Spine bones (numbered from 1) that carry the front and the rear legs.</summary>
    public const int FrontLegSpine = 2;
    public const int RearLegSpine = 8;

    /// <summary>Right shoulder and right hip on their spine bones; the left ones mirror them.</summary>
    public static readonly Vector3 FrontShoulder = new(0.55f, -0.42f, -0.4f);
    public static readonly Vector3 RearHip = new(0.5f, -0.36f, -0.4f);

    /// <summary>The four legs in the order of <see cref="Skeleton.Legs"/>: front right, front left, rear right, rear left.</summary>
    public static readonly (string Prefix, float Side, bool Front)[] Legs =
    [
        ("Front_R_", 1f, true), ("Front_L_", -1f, true), ("Rear_R_", 1f, false), ("Rear_L_", -1f, false),
    ];

    /// <summary>The meshes of one dragon; leg parts in the order of <see cref="Legs"/>.</summary>
    public sealed record Meshes(Mesh Body, Mesh Head, Mesh[] Upper, Mesh[] Lower, Mesh[] Foot)
    {
        public static Meshes Create()
        {
            var upper = new Mesh[Legs.Length];
            var lower = new Mesh[Legs.Length];
            var foot = new Mesh[Legs.Length];
            for (int i = 0; i < Legs.Length; i++)
            {
                var (_, side, front) = Legs[i];
                upper[i] = DragonLegMeshes.Upper(side, front);
                lower[i] = DragonLegMeshes.Lower(side, front);
                foot[i] = DragonLegMeshes.Foot(side, front);
            }
            return new Meshes(DragonBodyMesh.Create(BodyLength, BoneCentres()), DragonHeadMesh.Create(), upper, lower, foot);
        }
    }

    /// <summary>
    /// The bones: the model object, the neck, the head, the skin bones (the neck, then the chain from
    /// neck to tail tip) and each leg's upper, lower and foot bones.
    /// </summary>
    public sealed record Skeleton(SceneObject Model, Transform Neck, Transform Head, Transform[] SkinBones, Transform[][] LegBones);

    /// <summary>Distance behind the neck of the middle of each skin bone (the neck's own reaches forward).</summary>
    public static float[] BoneCentres()
    {
        var centres = new float[1 + SpineCount + TailCount];
        centres[0] = -0.5f;
        float s = 0f;
        for (int i = 1; i < centres.Length; i++)
        {
            float segment = i <= SpineCount ? SpineSegment : TailSegment;
            centres[i] = s + 0.5f * segment;
            s += segment;
        }
        return centres;
    }

    /// <summary>The named bones alone, as the flight needs them: no renderers.</summary>
    public static Skeleton BuildSkeleton(World world, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(parent);
        var model = world.CreateObject(ModelName, parent);
        var neck = Bone(world, "DragonRoot", model.Transform, Vector3.Zero);
        var head = Bone(world, "Head", neck, HeadPosition);

        var skin = new Transform[1 + SpineCount + TailCount];
        skin[0] = neck;
        var previous = neck;
        for (int i = 1; i < skin.Length; i++)
        {
            string name = i <= SpineCount ? "Spine_" + i : "Tail_" + (i - SpineCount);
            // The first spine bone starts at the neck; each later one a segment behind its parent.
            float back = i == 1 ? 0f : i - 1 <= SpineCount ? SpineSegment : TailSegment;
            skin[i] = previous = Bone(world, name, previous, new Vector3(0f, 0f, -back));
        }

        var legs = new Transform[Legs.Length][];
        for (int i = 0; i < Legs.Length; i++)
        {
            var (prefix, side, front) = Legs[i];
            var at = front ? FrontShoulder : RearHip;
            var upper = Bone(world, prefix + "Upper", skin[front ? FrontLegSpine : RearLegSpine], new Vector3(at.X * side, at.Y, at.Z));
            var reach = DragonLegMeshes.UpperReach(front);
            var lower = Bone(world, prefix + "Lower", upper, new Vector3(reach.X * side, reach.Y, reach.Z));
            reach = DragonLegMeshes.LowerReach(front);
            var foot = Bone(world, prefix + "Foot", lower, new Vector3(reach.X * side, reach.Y, reach.Z));
            legs[i] = [upper, lower, foot];
        }
        return new Skeleton(model, neck, head, skin, legs);
    }

    /// <summary>The whole dragon: bones, the skinned body on <paramref name="body"/> and head and legs on <paramref name="parts"/>.</summary>
    public static Skeleton Build(World world, Transform parent, Meshes meshes, Material body, Material parts)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(parts);
        var skeleton = BuildSkeleton(world, parent);
        var model = skeleton.Model.Transform;

        // Bind poses: model space to each bone's space at rest.
        var bind = new Matrix4x4[skeleton.SkinBones.Length];
        for (int i = 0; i < bind.Length; i++) bind[i] = model.LocalToWorld * skeleton.SkinBones[i].WorldToLocal;
        meshes.Body.SetBindPoses(bind);
        var bodyObject = world.CreateObject(BodyName, model);
        var skinned = bodyObject.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = meshes.Body;
        skinned.Bones = skeleton.SkinBones;
        Shadowless(skinned, body);

        Attach(skeleton.Head, meshes.Head, parts);
        for (int i = 0; i < Legs.Length; i++)
        {
            var bones = skeleton.LegBones[i];
            Attach(bones[0], meshes.Upper[i], parts);
            Attach(bones[1], meshes.Lower[i], parts);
            Attach(bones[2], meshes.Foot[i], parts);
        }
        return skeleton;
    }

    private static Transform Bone(World world, string name, Transform parent, Vector3 position)
    {
        var bone = world.CreateObject(name, parent).Transform;
        bone.LocalPosition = position;
        return bone;
    }

    private static void Attach(Transform bone, Mesh mesh, Material material)
    {
        bone.SceneObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        Shadowless(bone.SceneObject.AddComponent<MeshRenderer>(), material);
    }

    private static void Shadowless(Renderer renderer, Material material)
    {
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCasting.Off;
        renderer.ReceiveShadows = false;
    }
}
