/*
 * Builds the world, skeleton and solver that the body IK tests share as a fixture. The constructor
 * creates the bones from the pelvis outwards, since a bone needs its parent to exist, then hands
 * each one to the solver on the avatar's root. Tests place goals with Target, step World
 * themselves, and compare poses through Snapshot. Each instance owns its own world and log, so
 * tests can change it freely.
 */
using System.Numerics;
using Tolvy.IK;
using Tolvy.Platform;

namespace Tolvy.Tests.IK;

/// <summary>
/// A T-posed avatar standing at the origin facing +z: pelvis 1 m up, head bone at 1.6 m, arms
/// 0.3 + 0.25 m from shoulders at 1.45 m, legs 0.45 + 0.45 m with feet at 0.05 m.
/// </summary>
internal sealed class BodyRig
{
    /// <summary>
    /// World has to be set first, because Bone creates its objects in it. Offsets are relative to
    /// the parent and no bone is turned, so they simply add up: the head is at 1 + 0.1 + 0.2 + 0.2
    /// + 0.1 = 1.6 m.
    /// </summary>
    public BodyRig()
    {
        World = TestWorlds.Create(out var log);
        Log = log;
        var root = World.CreateObject("Avatar").Transform;
        Pelvis = Bone("Pelvis", root, 0f, 1f, 0f);
        Spine = Bone("Spine", Pelvis, 0f, 0.1f, 0f);
        Chest = Bone("Chest", Spine, 0f, 0.2f, 0f);
        Neck = Bone("Neck", Chest, 0f, 0.2f, 0f);
        Head = Bone("Head", Neck, 0f, 0.1f, 0f);
        RightUpperArm = Bone("UpperArm.R", Chest, 0.2f, 0.15f, 0f);
        RightLowerArm = Bone("LowerArm.R", RightUpperArm, 0.3f, 0f, 0f);
        RightHand = Bone("Hand.R", RightLowerArm, 0.25f, 0f, 0f);
        LeftUpperArm = Bone("UpperArm.L", Chest, -0.2f, 0.15f, 0f);
        LeftLowerArm = Bone("LowerArm.L", LeftUpperArm, -0.3f, 0f, 0f);
        LeftHand = Bone("Hand.L", LeftLowerArm, -0.25f, 0f, 0f);
        // The hip is at 0.95 m and two lengths of 0.45 m bring the foot to 0.05 m, so the legs
        // start fully straight.
        LeftUpperLeg = Bone("UpperLeg.L", Pelvis, -0.1f, -0.05f, 0f);
        LeftLowerLeg = Bone("LowerLeg.L", LeftUpperLeg, 0f, -0.45f, 0f);
        LeftFoot = Bone("Foot.L", LeftLowerLeg, 0f, -0.45f, 0f);
        RightUpperLeg = Bone("UpperLeg.R", Pelvis, 0.1f, -0.05f, 0f);
        RightLowerLeg = Bone("LowerLeg.R", RightUpperLeg, 0f, -0.45f, 0f);
        RightFoot = Bone("Foot.R", RightLowerLeg, 0f, -0.45f, 0f);

        // The solver holds its own references, so a test can clear one on the solver and still
        // read the bone through the rig.
        Solver = root.SceneObject.AddComponent<BodyIKSolver>();
        Solver.Pelvis = Pelvis; Solver.Spine = Spine; Solver.Chest = Chest; Solver.Neck = Neck; Solver.Head = Head;
        Solver.LeftUpperArm = LeftUpperArm; Solver.LeftLowerArm = LeftLowerArm; Solver.LeftHand = LeftHand;
        Solver.RightUpperArm = RightUpperArm; Solver.RightLowerArm = RightLowerArm; Solver.RightHand = RightHand;
        Solver.LeftUpperLeg = LeftUpperLeg; Solver.LeftLowerLeg = LeftLowerLeg; Solver.LeftFoot = LeftFoot;
        Solver.RightUpperLeg = RightUpperLeg; Solver.RightLowerLeg = RightLowerLeg; Solver.RightFoot = RightFoot;
        // The order is part of the contract, because tests slice snapshots by index: the body is 0
        // to 4, the right arm 5 to 7, the left arm 8 to 10 and the legs 11 to 16.
        All = new[] { Pelvis, Spine, Chest, Neck, Head, RightUpperArm, RightLowerArm, RightHand, LeftUpperArm, LeftLowerArm, LeftHand, LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot };
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public BodyIKSolver Solver { get; }
    public Transform Pelvis, Spine, Chest, Neck, Head;
    public Transform RightUpperArm, RightLowerArm, RightHand, LeftUpperArm, LeftLowerArm, LeftHand;
    public Transform LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot;
    public Transform[] All { get; }

    /// <summary>
    /// The target has no parent, so its position is given in world space and the solve cannot drag
    /// it along with the avatar.
    /// </summary>
    public Transform Target(string name, Vector3 position, Quaternion? rotation = null)
    {
        var t = World.CreateObject(name).Transform;
        t.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        return t;
    }

    /// <summary>Local poses of every bone, to compare before and after a solve.</summary>
    public (Vector3, Quaternion)[] Snapshot()
    {
        // Indices follow All. Because the poses are local, a bone that is only carried by its
        // parent shows no change.
        var s = new (Vector3, Quaternion)[All.Length];
        for (int i = 0; i < All.Length; i++) s[i] = (All[i].LocalPosition, All[i].LocalRotation);
        return s;
    }

    private Transform Bone(string name, Transform parent, float x, float y, float z)
    {
        var t = World.CreateObject(name, parent).Transform;
        t.LocalPosition = new Vector3(x, y, z);
        return t;
    }
}
