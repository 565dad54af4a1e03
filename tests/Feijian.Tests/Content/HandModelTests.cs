using System.Numerics;
using Tolvy;
using Tolvy.Rendering;

namespace Feijian.Tests.Content;

public class HandModelTests
{
    [Fact]
    public void The_forearm_ends_at_the_wrist_joint_where_the_hand_takes_over()
    {
        var forearm = RiderMeshes.Forearm();
        Assert.Equal(-RiderMeshes.ForearmLength, forearm.Bounds.Min.Y, 4);
        float cuff = 0f;
        foreach (var p in forearm.Positions)
            if (p.Y < -RiderMeshes.ForearmLength + 1e-3f) cuff = MathF.Max(cuff, MathF.Sqrt(p.X * p.X + p.Z * p.Z));

        // The hand's own wrist reaches back into the cuff, so no gap shows between them.
        var palm = HandMeshes.Palm(1f);
        Assert.True(palm.Bounds.Min.Z < -0.02f);
        float wrist = 0f;
        foreach (var p in palm.Positions)
            if (p.Z < 0f) wrist = MathF.Max(wrist, MathF.Sqrt(p.X * p.X + p.Y * p.Y));
        Assert.True(wrist < cuff, $"the wrist ({wrist} m round) fits inside the cuff ({cuff} m)");
        // Seen from the eyes the cuff lies beside the hand: no wider than the palm, or the hand looks lost beside a tube.
        Assert.True(2f * cuff < palm.Bounds.Size.X, $"the cuff is {2f * cuff} m across, the palm {palm.Bounds.Size.X} m");
    }

    [Fact]
    public void The_left_hand_mirrors_the_right_and_every_finger_has_three_driven_joints()
    {
        var world = TestWorlds.Create();
        var meshes = ControllerHandModel.Meshes.Create();
        var material = ContentMaterials.Rider();
        var parent = world.CreateObject("Parent").Transform;
        var left = ControllerHandModel.Build(world, "L", parent, meshes, material, left: true);
        var right = ControllerHandModel.Build(world, "R", parent, meshes, material, left: false);

        Assert.Equal(ControllerHandModel.JointCount, right.Joints.Count);
        Assert.Equal(1 + ControllerHandModel.JointCount, right.Renderers.Count);
        Assert.True(right.Palm.IsChildOf(right.Wrist) && right.Wrist.IsChildOf(right.Root.Transform));
        for (int i = 0; i < right.Joints.Count; i++)
        {
            var r = right.Joints[i];
            var l = left.Joints[i];
            Assert.Equal(r.finger, l.finger);
            var rp = r.joint!.Position;
            MathAssert.Near(new Vector3(-rp.X, rp.Y, rp.Z), l.joint!.Position, 1e-5f);
            // Mirrored, a joint's forward keeps its y and z and flips its x.
            var rf = r.joint.Forward;
            MathAssert.Near(new Vector3(-rf.X, rf.Y, rf.Z), l.joint.Forward, 1e-5f);
            MathAssert.SameRotation(r.restRotation, r.joint.LocalRotation, 1e-3f);
        }
        // The thumb starts on the index finger's side of the palm.
        Assert.True(right.Joints.Find(j => j.finger == XRControllerHandAnimation.Finger.Thumb).joint!.LocalPosition.X < 0f);
        Assert.True(right.Joints.Find(j => j.finger == XRControllerHandAnimation.Finger.Little).joint!.LocalPosition.X > 0f);
    }
}
