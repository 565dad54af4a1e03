/*
 * Checks the dragon's model as built for the game: its size round the neck, its skinning, its
 * closed surfaces and its vertex colours. Built places the model in a DragonRig through the rig's
 * model callback and also returns the skeleton, which the tests use to reach bones and renderers.
 * The part and colour tests skip the rig and look at freshly created meshes only.
 */
using System.Numerics;
using EasternDragon;
using Feijian.Tests.Dragon;
using Tolvy.Rendering;

namespace Feijian.Tests.Content;

public class DragonModelTests
{
    /// <summary>
    /// An out parameter cannot be captured by a lambda, so the skeleton passes through a local
    /// first. This relies on Create running the callback before it returns. The root stands away
    /// from the world origin, so a mix-up of local and world positions shows.
    /// </summary>
    private static DragonRig Built(out DragonModel.Skeleton skeleton)
    {
        DragonModel.Skeleton? made = null;
        var rig = DragonRig.Create(position: new Vector3(4f, 5f, 6f), model: (world, root) =>
            made = DragonModel.Build(world, root, DragonModel.Meshes.Create(), DragonMaterials.Body(), DragonMaterials.Parts()));
        skeleton = made!;
        return rig;
    }

    [Fact]
    public void The_whole_dragon_fits_inside_the_flights_safety_radius_round_its_neck()
    {
        Built(out var skeleton);
        var neck = skeleton.Neck.Position;
        float farthest = 0f;
        // At rest the body's mesh space is the model's, whose origin is the neck.
        var body = skeleton.Model.GetComponentInChildren<SkinnedMeshRenderer>()!;
        foreach (var p in body.SharedMesh!.Positions) farthest = MathF.Max(farthest, p.Length());
        // The rigid parts hang on their own transforms, so their vertices are taken to world space
        // before they are measured from the neck.
        foreach (var filter in skeleton.Model.GetComponentsInChildren<MeshFilter>())
            foreach (var p in filter.SharedMesh!.Positions) farthest = MathF.Max(farthest, Vector3.Distance(filter.Transform.TransformPoint(p), neck));
        // The lower limit of 20 m keeps the test from passing on empty or shrunken meshes, whose
        // farthest vertex would lie close to the neck.
        Assert.InRange(farthest, 20f, new EasternDragonFlight().bodySafetyRadius);
    }

    [Fact]
    public void The_body_is_skinned_to_the_neck_and_the_whole_chain_and_follows_it()
    {
        var rig = Built(out var skeleton);
        var body = skeleton.Model.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var mesh = body.SharedMesh!;
        Assert.Equal(skeleton.SkinBones, body.Bones);
        Assert.Equal(skeleton.SkinBones.Length, mesh.BindPoses.Length);
        // Collects the bones with a real weight in the first two slots; a bone used only in the
        // third or fourth would be missing here and fail the count below.
        var used = new HashSet<int>();
        foreach (var w in mesh.BoneWeights)
        {
            Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 4);
            if (w.Weight0 > 0f) used.Add(w.Bone0);
            if (w.Weight1 > 0f) used.Add(w.Bone1);
        }
        Assert.Equal(skeleton.SkinBones.Length, used.Count);
        MeshChecks.AssertClosedOutward(mesh);

        // Bent by the flight, the skinned tail tip follows the last chain bone.
        for (int i = 0; i < 72 * 5; i++) rig.World.Step(1f / 72f);
        var tail = skeleton.SkinBones[^1];
        var bounds = body.Bounds;
        // The last bone has no child to mark its end, so the tip is found one tail segment back
        // along the bone's own -z.
        var tip = tail.TransformPoint(new Vector3(0f, 0f, -DragonModel.TailSegment));
        bounds.Expand(0.05f);
        Assert.True(bounds.Contains(tip), $"tail tip {tip} outside the skinned body {bounds}");
    }

    public static TheoryData<string> Parts => new() { "head", "front upper", "front lower", "front foot", "rear upper", "rear lower", "rear foot" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Head_and_leg_parts_are_closed_and_face_outward(string part)
    {
        var meshes = DragonModel.Meshes.Create();
        // The indices 0 and 1 are front legs, 2 and 3 rear ones. "rear foot" falls to the default
        // arm, so a name added to Parts without an arm of its own would silently test that mesh
        // again.
        var mesh = part switch
        {
            "head" => meshes.Head,
            "front upper" => meshes.Upper[0],
            "front lower" => meshes.Lower[1],
            "front foot" => meshes.Foot[0],
            "rear upper" => meshes.Upper[3],
            "rear lower" => meshes.Lower[2],
            _ => meshes.Foot[3],
        };
        MeshChecks.AssertConsistent(mesh);
        MeshChecks.AssertClosedOutward(mesh);
    }

    [Fact]
    public void Scales_cover_the_back_plates_the_belly_and_the_fins_are_plain()
    {
        var mesh = DragonModel.Meshes.Create().Body;
        int scales = 0, plates = 0, plain = 0;
        var p = mesh.Positions;
        var colors = mesh.Colors;
        for (int i = 0; i < p.Length; i++)
        {
            // The vertex alpha tells the kinds of skin apart: 1 for scales, 0.5 for belly plates
            // and 0 for the rest. The values are compared exactly, so an in-between alpha lands in
            // the last branch and fails there.
            float a = colors[i].A;
            if (a == 1f) { scales++; Assert.True(colors[i].G > colors[i].R, "back scales are jade"); }
            else if (a == 0.5f) { plates++; Assert.True(p[i].Y <= 0.01f, $"a belly plate at {p[i]} is on the back"); }
            else { plain++; Assert.Equal(0f, a); }
        }
        Assert.True(scales > plates && plates > 0 && plain > 0, $"{scales} scale, {plates} plate and {plain} fin vertices");
    }

}
