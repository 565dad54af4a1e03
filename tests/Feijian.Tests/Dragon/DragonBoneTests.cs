/*
 * Checks how the dragon flight reads a model's bones: which names count, what role and factors
 * they get, and how the chain's directions, lengths and neck follow from the hierarchy.
 * DragonRig.Create builds a world with the flight on a root; the model callback decides which
 * bones hang below it, and without one the game's own model is used. The tests then read the
 * flight's joints and chain, and call Simulate or ApplyPose where the effect on the bones matters.
 */
using System.Numerics;
using EasternDragon;
using Tolvy;
using Tolvy.Mathematics;

namespace Feijian.Tests.Dragon;

public class DragonBoneTests
{
    /// <summary>
    /// Spine numbers count from 1, so Spine_9 has index 8; tail numbers go on from there with 8
    /// added, so Tail_1 has index 9, the same as Spine_10. Adding 8 to the largest int would
    /// overflow, hence the row that expects int.MaxValue. Limbs run front left 0, front right 1,
    /// rear left 2, rear right 3, but bones that are no leg also carry 2, so the limb means
    /// something only together with the leg flag.
    /// </summary>
    public static TheoryData<string, int, bool, bool, int, float, float> Names => new()
    {
        // Name, chain index (-1 outside), head, leg, limb, leg factor, tuck factor.
        { "Spine_1", 0, false, false, 2, 0.2f, 0.35f },
        { "Spine_9", 8, false, false, 2, 0.2f, 0.35f },
        { "Spine_10", 9, false, false, 2, 0.2f, 0.35f },
        { "Spine_ 03 ", 2, false, false, 2, 0.2f, 0.35f },
        { "Tail_1", 9, false, false, 2, 0.2f, 0.35f },
        { "Tail_0", 8, false, false, 2, 0.2f, 0.35f },
        // The largest number still makes a chain bone, the last one.
        { "Tail_2147483647", int.MaxValue, false, false, 2, 0.2f, 0.35f },
        { "Head", -1, true, false, 2, 0.2f, 0.35f },
        { "Front_L_Upper", -1, false, true, 0, 1f, 0.65f },
        { "Front_R_Foot", -1, false, true, 1, 0.2f, 0.35f },
        { "Rear_R_Lower", -1, false, true, 3, 0.45f, -1f },
        { "Rear_L_Lower", -1, false, true, 2, 0.45f, -1f },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_bone_is_read_from_its_name(string name, int chainIndex, bool head, bool leg, int limb, float legFactor, float tuckFactor)
    {
        var rig = DragonRig.Create(model: DragonRig.Chain(1f, name));
        var joint = Assert.Single(rig.Dragon.Joints.ToArray());
        Assert.Equal(name, joint.bone.Name);
        // Compared as one tuple, so a failure shows the whole reading of the name and not just the
        // first wrong value.
        Assert.Equal((chainIndex, head, leg, limb), (joint.chainIndex, joint.head, joint.leg, joint.limbIndex));
        Assert.Equal((legFactor, tuckFactor), (joint.legFactor, joint.tuckFactor));
        Assert.Equal(chainIndex >= 0 ? 1 : 0, rig.Dragon.Chain.Length);
    }

    /// <summary>
    /// Names that come close to the pattern but must give no joint. Spine_0 would have index -1 and
    /// Tail_-12 would have -4, both outside the chain; taking 1 from the smallest int would wrap
    /// round to a huge index. "head" shows that case matters, and DragonRoot that the neck is not
    /// itself an animated bone.
    /// </summary>
    [Theory]
    [InlineData("Spine_0")]
    [InlineData("Spine_x")]
    [InlineData("Spine_3a")]
    [InlineData("Spine_")]
    [InlineData("Tail_")]
    [InlineData("Tail_-12")]
    [InlineData("Spine_-2147483648")]
    [InlineData("Spine_+")]
    [InlineData("head")]
    [InlineData("DragonRoot")]
    [InlineData("Wing_L_Upper")]
    public void Other_names_are_left_alone(string name)
    {
        var rig = DragonRig.Create(model: DragonRig.Chain(1f, name));
        Assert.Equal(0, rig.Dragon.AnimatedBoneCount);
        var bone = rig.Bone(name);
        // Half a second of flight would turn an animated bone, so an unchanged rotation shows that
        // this one was left out of the posing too.
        rig.Dragon.Simulate(0.5f);
        Assert.Equal(Quaternion.Identity, bone.LocalRotation);
    }

    [Fact]
    public void The_game_model_has_the_full_contract_and_its_neck_is_DragonRoot()
    {
        var rig = DragonRig.Create();
        var d = rig.Dragon;
        // The chain bones, one head and twelve leg bones, an upper, a lower and a foot for each of
        // four legs; with the 19 chain bones checked below that makes 32.
        Assert.Equal(DragonModel.SpineCount + DragonModel.TailCount + 1 + 12, d.AnimatedBoneCount);
        var chain = d.Chain.ToArray();
        // The indices must run from 0 to 18 with no gap or double, which also proves that the
        // chain is sorted from neck to tail.
        Assert.Equal(Enumerable.Range(0, 19), chain.Select(j => j.chainIndex));
        Assert.Equal("Spine_1", chain[0].bone.Name);
        Assert.Equal("Tail_10", chain[^1].bone.Name);
        Assert.Equal("DragonRoot", d.Neck!.Name);
        Assert.Equal(DragonModel.BodyLength, d.BodyLength, 4);
        Assert.Equal(4, d.Joints.ToArray().Count(j => j.leg && j.bone.Name.EndsWith("Upper")));
        Assert.Single(d.Joints.ToArray(), j => j.head);
    }

    [Fact]
    public void Each_chain_bone_aims_at_the_next_and_the_last_back_along_the_root_as_long_as_the_one_before()
    {
        // The root and two of the bones are turned, so an axis left in world space, or taken in
        // the wrong bone's space, would not match.
        var rig = DragonRig.Create(rotation: Rotation.Euler(0f, 30f, 0f), model: (world, root) =>
        {
            var model = world.CreateObject("Model", root).Transform;
            var a = world.CreateObject("Spine_1", model).Transform;
            var b = world.CreateObject("Spine_2", a).Transform;
            b.LocalPosition = new Vector3(1f, 0.5f, -2f);
            b.LocalRotation = Rotation.Euler(0f, 40f, 10f);
            var c = world.CreateObject("Tail_1", b).Transform;
            c.LocalPosition = new Vector3(0f, 0f, -1.5f);
            c.LocalRotation = Rotation.Euler(25f, 0f, 0f);
        });
        var d = rig.Dragon;
        var bones = d.Chain.ToArray().Select(j => j.bone).ToArray();
        Assert.Equal(new[] { "Spine_1", "Spine_2", "Tail_1" }, bones.Select(b => b.Name));
        var first = bones[1].Position - bones[0].Position;
        var second = bones[2].Position - bones[1].Position;
        // An aim axis is the direction to the next bone seen in the bone's own space, with length
        // 1.
        MathAssert.Near(Vector3.Normalize(bones[0].InverseTransformDirection(first)), d.AimAxes[0], 1e-5f);
        MathAssert.Near(Vector3.Normalize(bones[1].InverseTransformDirection(second)), d.AimAxes[1], 1e-5f);
        // The last bone has no next one to aim at, so it takes the root's backward direction
        // instead.
        MathAssert.Near(bones[2].InverseTransformDirection(-rig.Root.Forward), d.AimAxes[2], 1e-5f);
        Assert.Equal(3, d.SegmentLengths.Length);
        Assert.Equal(first.Length(), d.SegmentLengths[0], 5);
        Assert.Equal(second.Length(), d.SegmentLengths[1], 5);
        Assert.Equal(second.Length(), d.SegmentLengths[2], 5);
        // The last segment repeats the one before: offsets of about 2.291 and 1.5 m give 2.291 +
        // 1.5 + 1.5, or about 5.291 m.
        Assert.Equal(first.Length() + 2f * second.Length(), d.BodyLength, 5);
        // Without a "DragonRoot" the first chain bone is the neck.
        Assert.Same(bones[0], d.Neck);
    }

    [Fact]
    public void The_first_DragonRoot_in_hierarchy_order_is_the_neck()
    {
        // Two bones share the name. The first lies deeper, under Front, and the second directly
        // under the model, so only a depth-first search in child order picks the right one; a
        // search level by level would take the other.
        var rig = DragonRig.Create(model: (world, root) =>
        {
            var model = world.CreateObject("Model", root).Transform;
            var front = world.CreateObject("Front", model).Transform;
            var first = world.CreateObject("DragonRoot", front).Transform;
            first.LocalPosition = new Vector3(0f, 1f, 2f);
            world.CreateObject("Spine_1", model).Transform.LocalPosition = new Vector3(0f, 0f, -1f);
            world.CreateObject("DragonRoot", model).Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        });
        // Reached through its parent, because a lookup by the shared name would not say which of
        // the two was found.
        Assert.Same(rig.Bone("Front").GetChild(0), rig.Dragon.Neck);
        rig.Dragon.ApplyPose(0f);
        // The body curve must start at the neck, which ties the chosen bone to the pose and not
        // just to the property.
        MathAssert.Near(rig.Root.TransformPoint(new Vector3(0f, 1f, 2f)), rig.Dragon.BodyCurve[0], 1e-4f);
    }

    [Fact]
    public void A_one_bone_chain_is_a_metre_long_and_points_back()
    {
        // With a single bone there is neither a next bone to aim at nor an earlier segment to
        // copy, so the length falls back to 1 m. The bone is not turned against the root, so
        // backwards is its own -z whatever the root's heading.
        var rig = DragonRig.Create(rotation: Rotation.Euler(0f, -50f, 0f), model: DragonRig.Chain(1f, "Tail_3"));
        Assert.Equal(1f, rig.Dragon.BodyLength, 5);
        MathAssert.Near(-Vector3.UnitZ, rig.Dragon.AimAxes[0], 1e-5f);
    }

    [Fact]
    public void A_bone_under_an_inactive_object_is_found_and_posed()
    {
        // The parent is switched off before the bones are added, so they are inactive in the
        // hierarchy from the start.
        var rig = DragonRig.Create(model: (world, root) =>
        {
            var model = world.CreateObject("Model", root).Transform;
            var hidden = world.CreateObject("Hidden", model);
            hidden.SetActive(false);
            var a = world.CreateObject("Spine_1", hidden.Transform).Transform;
            world.CreateObject("Spine_2", a).Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        });
        Assert.Equal(2, rig.Dragon.AnimatedBoneCount);
        rig.Dragon.Simulate(0.5f);
        Assert.NotEqual(Quaternion.Identity, rig.Bone("Spine_1").LocalRotation);
    }

    [Fact]
    public void Without_a_visual_the_first_child_is_the_model_and_without_children_the_root_itself()
    {
        var rig = DragonRig.Create();
        Assert.Equal(DragonModel.ModelName, rig.Visual.Name);

        // An empty callback leaves the root without children, so the visual falls back to the
        // root.
        var bare = DragonRig.Create(model: (_, _) => { });
        Assert.Same(bare.Root, bare.Visual);
        Assert.Equal(0, bare.Dragon.AnimatedBoneCount);
        // Turning towards the first waypoint banks the flight, but the root itself is never rolled.
        bare.Steps(90);
        // Makes sure there is a bank to apply; with none, the unchanged pose below would prove
        // nothing.
        Assert.NotEqual(0f, bare.Dragon.Bank);
        var pose = (bare.Root.Position, bare.Root.Rotation);
        bare.Dragon.ApplyPose(1f);
        Assert.Equal(pose, (bare.Root.Position, bare.Root.Rotation));
    }
}
