/*
 * Checks that a skinned mesh follows its bones, under different weight limits and after edits. Rig
 * builds a body with two bones and a three-vertex mesh; each test moves bone b, steps the scene
 * and reads the deformed positions from the mesh recorded with the draw. Bone weights, bind poses
 * and the Bones array all use the same bone index.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    // A two-vertex strip: vertex 0 follows bone 0 only, vertex 1 is shared 25/75 between bones 0 and 1.
    private static (RenderScene, SkinnedMeshRenderer, Transform, Transform) Rig(params BoneWeight[] weights)
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", new Vector3(0, 0, -10));
        var root = scene.World.CreateObject("body");
        var a = scene.World.CreateObject("bone a", root.Transform).Transform;
        var b = scene.World.CreateObject("bone b", root.Transform).Transform;
        // Matches the second bind pose, which moves one down, so the two cancel and an unmoved rig
        // leaves its vertices in place.
        b.LocalPosition = new Vector3(0, 1, 0);
        var mesh = new Mesh("strip");
        mesh.SetPositions(new[] { Vector3.Zero, new Vector3(0, 1, 0), new Vector3(1, 0, 0) });
        mesh.SetIndices(new[] { 0, 1, 2 });
        // One weight per vertex, so callers pass three.
        mesh.SetBoneWeights(weights);
        // Bind poses: world-to-bone at bind time.
        mesh.SetBindPoses(new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) });
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = new Transform?[] { a, b };
        skin.SharedMaterial = RenderScene.Opaque();
        return (scene, skin, a, b);
    }

    [Fact]
    public void Vertices_move_with_their_bones_by_weight()
    {
        var (scene, skin, _, b) = Rig(new BoneWeight(0, 1f), new BoneWeight(0, 0.25f, 1, 0.75f), new BoneWeight(0, 1f));
        b.LocalPosition = new Vector3(4, 1, 0); // bone b moves 4 along x

        scene.Step();

        var mesh = Assert.Single(scene.Device.Draws, d => d.Renderer == skin).Mesh!;
        Assert.Equal(Vector3.Zero, mesh.Positions[0]);
        // A quarter of (0, 1, 0) from bone a plus three quarters of (4, 1, 0) from bone b gives x
        // = 3.
        Assert.Equal(new Vector3(3, 1, 0), mesh.Positions[1]);
        Assert.Equal(3, mesh.IndexCount);
    }

    [Fact]
    public void One_bone_skinning_keeps_the_strongest_influence_only()
    {
        var (scene, skin, _, b) = Rig(new BoneWeight(0, 1f), new BoneWeight(0, 0.25f, 1, 0.75f), new BoneWeight(0, 1f));
        scene.World.Application.SkinWeights = SkinWeights.OneBone;
        b.LocalPosition = new Vector3(4, 1, 0);

        scene.Step();

        var mesh = Assert.Single(scene.Device.Draws, d => d.Renderer == skin).Mesh!;
        // Bone b wins with 0.75 against 0.25 and then counts whole, so the vertex moves the full 4
        // and not 3.
        Assert.Equal(new Vector3(4, 1, 0), mesh.Positions[1]);
    }

    [Fact]
    public void Weight_edits_and_a_new_skin_weight_setting_take_effect_on_the_next_frame()
    {
        var (scene, skin, _, b) = Rig(new BoneWeight(0, 1f), new BoneWeight(0, 0.25f, 1, 0.75f), new BoneWeight(0, 1f));
        b.LocalPosition = new Vector3(4, 1, 0);
        scene.Step();
        // The same mesh object is read again after later frames, since skinning updates it in
        // place.
        var mesh = Assert.Single(scene.Device.Draws, d => d.Renderer == skin).Mesh!;
        Assert.Equal(new Vector3(3, 1, 0), mesh.Positions[1]);

        scene.World.Application.SkinWeights = SkinWeights.OneBone;
        scene.Step();
        Assert.Equal(new Vector3(4, 1, 0), mesh.Positions[1]);

        // Allowing four bones brings the weaker influence back, so the full weights must have been
        // kept.
        scene.World.Application.SkinWeights = SkinWeights.FourBones;
        scene.Step();
        Assert.Equal(new Vector3(3, 1, 0), mesh.Positions[1]);

        // A bone index past the skeleton drops out; what is left counts whole.
        skin.SharedMesh!.SetBoneWeights(new[] { new BoneWeight(0, 1f), new BoneWeight(0, 0.5f, 7, 0.5f), new BoneWeight(1, 1f) });
        scene.Step();
        // Index 7 has no bone here. The remaining 0.5 on bone a is scaled up to 1, which keeps the
        // vertex at its full height.
        Assert.Equal(new Vector3(0, 1, 0), mesh.Positions[1]);
        // This vertex now follows bone b alone, so x goes from 1 to 5.
        Assert.Equal(new Vector3(5, 0, 0), mesh.Positions[2]);
    }
}
