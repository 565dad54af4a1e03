/*
 * Checks how a transform's world pose follows from its local pose and its chain of parents, and
 * how writes, reparenting and lookups keep the two in step. Each test builds its own parent and
 * child through Pair, so the tests share no state. The parent is moved, turned and scaled at once,
 * which makes a step applied in the wrong order give a different number. Comparisons allow 1e-4
 * because the quarter turn is not exact in floats.
 */
using System.Numerics;
using Tolvy.Mathematics;

namespace Tolvy.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The child's world position is its local offset scaled, then turned, then shifted: (0, 0, 1)
    /// becomes (0, 0, 2), then (2, 0, 0), then (12, 0, 0). Several expected values below rest on
    /// these numbers.
    /// </summary>
    private static (World World, Transform Parent, Transform Child) Pair()
    {
        var world = TestWorlds.Create();
        var parent = world.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // +z -> +x
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        return (world, parent, child);
    }

    [Fact]
    public void World_pose_composes_scale_rotation_and_translation_of_parents()
    {
        var (_, parent, child) = Pair();
        MathAssert.Near(new Vector3(12, 0, 0), child.Position, 1e-4f);
        MathAssert.Near(new Vector3(1, 0, 0), child.Forward, 1e-4f);
        MathAssert.Near(new Vector3(2, 2, 2), child.LossyScale, 1e-4f);

        // Moving the parent moves the cached child pose too.
        parent.Position = new Vector3(0, 5, 0);
        MathAssert.Near(new Vector3(2, 5, 0), child.Position, 1e-4f);
    }

    [Fact]
    public void Setting_world_pose_writes_the_matching_local_pose()
    {
        var (_, _, child) = Pair();
        child.Position = new Vector3(10, 4, 0);
        // The setter has to undo the parent in reverse: (10, 4, 0) less (10, 0, 0) is (0, 4, 0),
        // the turn about y leaves that alone, and halving gives (0, 2, 0).
        MathAssert.Near(new Vector3(0, 2, 0), child.LocalPosition, 1e-4f);
        child.Rotation = Quaternion.Identity;
        MathAssert.Near(Vector3.UnitZ, child.Forward, 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_or_local_pose(bool keepWorld)
    {
        var (world, parent, child) = Pair();
        var other = world.CreateObject("other").Transform;
        // This parent has no turn or scale, so a kept local offset of (0, 0, 1) ends at (-3, 0,
        // 1), while a kept world pose needs a local scale of 2.
        other.LocalPosition = new Vector3(-3, 0, 0);
        var before = child.Position;
        child.SetParent(other, keepWorld);
        Assert.Same(other, child.Parent);
        Assert.Equal(0, parent.ChildCount);
        if (keepWorld)
        {
            MathAssert.Near(before, child.Position, 1e-4f);
            MathAssert.Near(new Vector3(2, 2, 2), child.LossyScale, 1e-4f);
        }
        else
        {
            MathAssert.Near(new Vector3(-3, 0, 1), child.Position, 1e-4f);
        }
    }

    [Fact]
    public void SetParent_to_null_moves_the_object_to_the_scene_roots_and_refuses_cycles()
    {
        var (world, parent, child) = Pair();
        child.SetParent(null);
        Assert.Null(child.Parent);
        // Both objects are roots now, and the default for keepWorld leaves the child where it
        // stood in the world.
        Assert.Equal(2, world.Scene.RootCount);
        MathAssert.Near(new Vector3(12, 0, 0), child.Position, 1e-4f);
        child.SetParent(parent);
        // The child must hang under the parent again before this call, or there would be no cycle
        // to refuse.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Point_direction_and_vector_maps_invert_each_other()
    {
        var (_, parent, child) = Pair();
        var p = new Vector3(0.3f, -1.2f, 4f);
        MathAssert.Near(p, child.InverseTransformPoint(child.TransformPoint(p)), 1e-4f);
        MathAssert.Near(p, parent.InverseTransformDirection(parent.TransformDirection(p)), 1e-4f);
        MathAssert.Near(p, parent.InverseTransformVector(parent.TransformVector(p)), 1e-4f);
        // Directions ignore scale, vectors do not.
        MathAssert.Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ), 1e-4f);
        MathAssert.Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ), 1e-4f);
        // A transform's own world position is the origin of its local space.
        MathAssert.Near(Vector3.Zero, Vector3.Transform(child.Position, child.WorldToLocal), 1e-4f);
    }

    [Fact]
    public void Hierarchy_queries()
    {
        var (world, parent, child) = Pair();
        var grandchild = world.CreateObject("leaf", child).Transform;
        Assert.True(grandchild.IsChildOf(parent));
        // A transform counts as its own child, so a caller that wants strict descendants must rule
        // out equality itself.
        Assert.True(parent.IsChildOf(parent));
        Assert.False(parent.IsChildOf(grandchild));
        Assert.False(child.IsChildOf(null));
        Assert.Same(child, parent.GetChild(0));
        Assert.Same(child, parent.Find("child"));
        // Names are joined by slashes and resolved from the transform that is asked.
        Assert.Same(grandchild, parent.Find("child/leaf"));
        Assert.Null(parent.Find("nope"));
        Assert.Same(parent, grandchild.Root);
    }

    [Fact]
    public void Version_rises_when_a_parent_moves_and_not_otherwise()
    {
        var (_, parent, child) = Pair();
        var v = child.Version;
        Assert.Equal(v, child.Version);
        // Only the parent is written, so the child's version has to reflect changes above it. The
        // check asks for a different value, not a larger one.
        parent.LocalPosition += Vector3.UnitY;
        Assert.NotEqual(v, child.Version);
    }
}
