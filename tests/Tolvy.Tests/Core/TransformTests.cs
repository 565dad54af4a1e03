using System.Numerics;
using Tolvy.Mathematics;

namespace Tolvy.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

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
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // Moving the parent moves the cached child pose too.
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void Setting_world_pose_writes_the_matching_local_pose()
    {
        var (_, _, child) = Pair();
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_or_local_pose(bool keepWorld)
    {
        var (world, parent, child) = Pair();
        var other = world.CreateObject("other").Transform;
        other.LocalPosition = new Vector3(-3, 0, 0);
        var before = child.Position;
        child.SetParent(other, keepWorld);
        Assert.Same(other, child.Parent);
        Assert.Equal(0, parent.ChildCount);
        if (keepWorld)
        {
            Near(before, child.Position);
            Near(new Vector3(2, 2, 2), child.LossyScale);
        }
        else
        {
            Near(new Vector3(-3, 0, 1), child.Position);
        }
    }

    [Fact]
    public void SetParent_to_null_moves_the_object_to_the_scene_roots_and_refuses_cycles()
    {
        var (world, parent, child) = Pair();
        child.SetParent(null);
        Assert.Null(child.Parent);
        Assert.Equal(2, world.Scene.RootCount);
        Near(new Vector3(12, 0, 0), child.Position);
        child.SetParent(parent);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Point_direction_and_vector_maps_invert_each_other()
    {
        var (_, parent, child) = Pair();
        var p = new Vector3(0.3f, -1.2f, 4f);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        Near(p, parent.InverseTransformDirection(parent.TransformDirection(p)));
        Near(p, parent.InverseTransformVector(parent.TransformVector(p)));
        // Directions ignore scale, vectors do not.
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.Zero, Vector3.Transform(child.Position, child.WorldToLocal));
    }

    [Fact]
    public void Hierarchy_queries()
    {
        var (world, parent, child) = Pair();
        var grandchild = world.CreateObject("leaf", child).Transform;
        Assert.True(grandchild.IsChildOf(parent));
        Assert.True(parent.IsChildOf(parent));
        Assert.False(parent.IsChildOf(grandchild));
        Assert.False(child.IsChildOf(null));
        Assert.Same(child, parent.GetChild(0));
        Assert.Same(child, parent.Find("child"));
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
        parent.LocalPosition += Vector3.UnitY;
        Assert.NotEqual(v, child.Version);
    }
}
