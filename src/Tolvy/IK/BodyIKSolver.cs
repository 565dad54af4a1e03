using System.Diagnostics.CodeAnalysis;

namespace Tolvy.IK;

/// <summary>
/// Full-body reach for a tracked player: the head target places the pelvis and bends the spine so
/// the head bone lands on it with its rotation; each arm reaches its hand target with an analytic
/// two-bone solve (elbow towards its hint); the legs keep the feet under the moved body. Solves
/// once per frame in the late phase (no execution-order value), between its pre-solve and
/// post-solve callbacks. Each solve starts from the pose the bones had before it: the animator's
/// pose of this frame, or the bones' bound pose when nothing else poses them.
/// </summary>
public sealed class BodyIKSolver : Behaviour
{
    // Most lean each spine bone takes towards the head target; the pelvis carries the rest.
    private const float SpineBendLimit = 25f;
    // Head yaw the neck takes before the body turns with it.
    private const float NeckYawAllowance = 45f;

    private const int BoneCount = 17;
    private readonly Transform?[] bones = new Transform?[BoneCount];
    private readonly Quaternion[] reference = new Quaternion[BoneCount];
    private readonly Quaternion[] written = new Quaternion[BoneCount];
    private readonly Transform?[] spineChain = new Transform?[3];
    private Vector3 referencePelvisPosition;
    private Vector3 writtenPelvisPosition;
    private bool hasReference;
    private bool hasWritten;
    private int warned;

    // ---- weights ----

    /// <summary>Overall weight of the solve, 0..1: 0 leaves the pose untouched.</summary>
    [field: Setting] public float PositionWeight { get; set => field = Weight(value, nameof(PositionWeight)); } = 1f;

    [field: Setting] public float LeftArmPositionWeight { get; set => field = Weight(value, nameof(LeftArmPositionWeight)); } = 1f;

    [field: Setting] public float LeftArmRotationWeight { get; set => field = Weight(value, nameof(LeftArmRotationWeight)); } = 1f;

    [field: Setting] public float RightArmPositionWeight { get; set => field = Weight(value, nameof(RightArmPositionWeight)); } = 1f;

    [field: Setting] public float RightArmRotationWeight { get; set => field = Weight(value, nameof(RightArmRotationWeight)); } = 1f;

    // ---- targets ----

    [field: Setting] public Transform? HeadTarget { get; set; }

    /// <summary>Where the left wrist (the hand bone) goes, position and rotation.</summary>
    [field: Setting] public Transform? LeftHandTarget { get; set; }

    [field: Setting] public Transform? RightHandTarget { get; set; }

    /// <summary>Optional: the left elbow bends towards it; without it the elbow keeps its bend, down and back.</summary>
    [field: Setting] public Transform? LeftElbowHint { get; set; }

    [field: Setting] public Transform? RightElbowHint { get; set; }

    // ---- bones, filled by the scene ----

    [field: Setting] public Transform? Pelvis { get; set; }
    [field: Setting] public Transform? Spine { get; set; }
    [field: Setting] public Transform? Chest { get; set; }
    [field: Setting] public Transform? Neck { get; set; }
    [field: Setting] public Transform? Head { get; set; }
    [field: Setting] public Transform? LeftUpperArm { get; set; }
    [field: Setting] public Transform? LeftLowerArm { get; set; }
    [field: Setting] public Transform? LeftHand { get; set; }
    [field: Setting] public Transform? RightUpperArm { get; set; }
    [field: Setting] public Transform? RightLowerArm { get; set; }
    [field: Setting] public Transform? RightHand { get; set; }
    [field: Setting] public Transform? LeftUpperLeg { get; set; }
    [field: Setting] public Transform? LeftLowerLeg { get; set; }
    [field: Setting] public Transform? LeftFoot { get; set; }
    [field: Setting] public Transform? RightUpperLeg { get; set; }
    [field: Setting] public Transform? RightLowerLeg { get; set; }
    [field: Setting] public Transform? RightFoot { get; set; }

    // ---- callbacks ----

    /// <summary>Run just before each solve: the place to move targets and set weights for it.</summary>
    public SolverCallbacks PreSolve { get; } = new();

    /// <summary>Run just after each solve, on the solved pose.</summary>
    public SolverCallbacks PostSolve { get; } = new();

    protected internal override void OnLateFrame()
    {
        RefreshBones();
        RestoreUnposedBones();
        PreSolve.Invoke(World, this);
        float w = PositionWeight;
        if (w > 0f)
        {
            var body = SolveBody(w);
            SolveArm(LeftUpperArm, LeftLowerArm, LeftHand, LeftHandTarget, LeftElbowHint, w * LeftArmPositionWeight, w * LeftArmRotationWeight, body, 1);
            SolveArm(RightUpperArm, RightLowerArm, RightHand, RightHandTarget, RightElbowHint, w * RightArmPositionWeight, w * RightArmRotationWeight, body, 2);
        }
        RememberWritten();
        PostSolve.Invoke(World, this);
    }

    // ---- body ----

    private readonly record struct BodyFrame(Vector3 Forward, Vector3 Up);

    private BodyFrame SolveBody(float w)
    {
        var root = Transform;
        var forward = Vec.Normalize(Vec.ProjectOnPlane(root.Forward, Vec.Up));
        if (forward == Vector3.Zero) forward = Vec.Forward;
        var frame = new BodyFrame(forward, Vec.Up);

        var target = HeadTarget;
        var pelvis = Pelvis;
        var head = Head;
        if (!Alive(target)) return frame;
        if (!Alive(pelvis) || !Alive(head))
        {
            WarnOnce(4, "needs its pelvis and head bones to follow the head target");
            return frame;
        }

        var pelvisBefore = pelvis.Position;
        var goal = Vector3.Lerp(head.Position, target.Position, w);
        var goalRotation = Rotation.Slerp(head.Rotation, target.Rotation, w);
        Span<LegStart> legs = stackalloc LegStart[2];
        legs[0] = LegStart.Of(LeftUpperLeg, LeftLowerLeg, LeftFoot);
        legs[1] = LegStart.Of(RightUpperLeg, RightLowerLeg, RightFoot);

        // The body turns with the head once the head has turned past what the neck takes.
        var yaw = Quaternion.Identity;
        var look = Vec.Normalize(Vec.ProjectOnPlane(Rotation.Forward(goalRotation), Vec.Up));
        if (look != Vector3.Zero)
        {
            float angle = Vec.SignedAngle(forward, look, Vec.Up);
            float excess = MathF.Sign(angle) * MathF.Max(0f, MathF.Abs(angle) - NeckYawAllowance);
            if (excess != 0f)
            {
                yaw = Rotation.AngleAxis(excess, Vec.Up);
                pelvis.Rotation = yaw * pelvis.Rotation;
                frame = new BodyFrame(Rotation.Rotate(yaw, forward), Vec.Up);
            }
        }

        // Crouching and rising move the pelvis; leaning bends the spine; what the spine cannot
        // lean, the pelvis travels.
        pelvis.Position += Vec.Up * (goal.Y - head.Position.Y);
        BendSpine(head, goal);
        pelvis.Position += goal - head.Position;
        head.Rotation = goalRotation;

        var moved = pelvis.Position - pelvisBefore;
        if (moved != Vector3.Zero || yaw != Quaternion.Identity)
        {
            SolveLeg(LeftUpperLeg, LeftLowerLeg, LeftFoot, legs[0], pelvisBefore, pelvis.Position, yaw, frame);
            SolveLeg(RightUpperLeg, RightLowerLeg, RightFoot, legs[1], pelvisBefore, pelvis.Position, yaw, frame);
        }
        return frame;
    }

    private void BendSpine(Transform head, Vector3 goal)
    {
        int n = 0;
        if (Alive(Spine)) spineChain[n++] = Spine;
        if (Alive(Chest)) spineChain[n++] = Chest;
        if (Alive(Neck)) spineChain[n++] = Neck;
        for (int iteration = 0; iteration < 2; iteration++)
        {
            for (int i = 0; i < n; i++)
            {
                var bone = spineChain[i]!;
                var from = head.Position - bone.Position;
                var to = goal - bone.Position;
                if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) continue;
                // Share the bend along the chain: the lowest bone takes its part first.
                var full = Rotation.FromToRotation(from, to);
                var share = Rotation.Slerp(Quaternion.Identity, full, 1f / (n - i));
                share = Rotation.RotateTowards(Quaternion.Identity, share, SpineBendLimit / 2f);
                bone.Rotation = share * bone.Rotation;
            }
        }
        Array.Clear(spineChain);
    }

    private readonly record struct LegStart(Vector3 Knee, Vector3 Foot, Quaternion FootRotation)
    {
        public static LegStart Of(Transform? upper, Transform? lower, Transform? foot)
            => Alive(lower) && Alive(foot) && Alive(upper) ? new(lower.Position, foot.Position, foot.Rotation) : default;
    }

    // The feet travel and turn with the pelvis but stay on their ground height; knees bend forward.
    private static void SolveLeg(Transform? upper, Transform? lower, Transform? foot, in LegStart start, Vector3 pelvisBefore, Vector3 pelvisAfter, Quaternion yaw, in BodyFrame frame)
    {
        if (!Alive(upper) || !Alive(lower) || !Alive(foot)) return;
        var target = pelvisAfter + Rotation.Rotate(yaw, start.Foot - pelvisBefore);
        target.Y = start.Foot.Y;
        var pole = pelvisAfter + Rotation.Rotate(yaw, start.Knee - pelvisBefore) + frame.Forward * 0.5f;
        TwoBoneIK.Solve(upper, lower, foot, target, pole);
        foot.Rotation = yaw * start.FootRotation;
    }

    // ---- arms ----

    private void SolveArm(Transform? upper, Transform? lower, Transform? hand, Transform? target, Transform? hint, float positionWeight, float rotationWeight, BodyFrame body, int side)
    {
        if (!Alive(target) || (positionWeight <= 0f && rotationWeight <= 0f)) return;
        if (!Alive(upper) || !Alive(lower) || !Alive(hand))
        {
            WarnOnce(side, side == 1 ? "needs the left upper arm, lower arm and hand bones to reach its left hand target" : "needs the right upper arm, lower arm and hand bones to reach its right hand target");
            return;
        }
        if (positionWeight > 0f)
        {
            var goal = Vector3.Lerp(hand.Position, target.Position, positionWeight);
            // Without a hint the elbow keeps its present bend, nudged down and back so a straight arm still has a plane.
            var pole = Alive(hint) ? hint.Position : lower.Position - body.Up * 0.3f - body.Forward * 0.2f;
            TwoBoneIK.Solve(upper, lower, hand, goal, pole);
        }
        if (rotationWeight > 0f) hand.Rotation = Rotation.Slerp(hand.Rotation, target.Rotation, rotationWeight);
    }

    // ---- starting pose ----

    private void RefreshBones()
    {
        bool changed = !hasReference;
        changed |= Set(0, Pelvis) | Set(1, Spine) | Set(2, Chest) | Set(3, Neck) | Set(4, Head);
        changed |= Set(5, LeftUpperArm) | Set(6, LeftLowerArm) | Set(7, LeftHand);
        changed |= Set(8, RightUpperArm) | Set(9, RightLowerArm) | Set(10, RightHand);
        changed |= Set(11, LeftUpperLeg) | Set(12, LeftLowerLeg) | Set(13, LeftFoot);
        changed |= Set(14, RightUpperLeg) | Set(15, RightLowerLeg) | Set(16, RightFoot);
        if (!changed) return;
        // A new bone set: its present pose becomes the pose to return to.
        for (int i = 0; i < BoneCount; i++)
            reference[i] = bones[i] is { } bone && Alive(bone) ? bone.LocalRotation : Quaternion.Identity;
        referencePelvisPosition = bones[0] is { } pelvis && Alive(pelvis) ? pelvis.LocalPosition : Vector3.Zero;
        hasReference = true;
        hasWritten = false;
        warned = 0;
    }

    private bool Set(int index, Transform? bone)
    {
        if (ReferenceEquals(bones[index], bone)) return false;
        bones[index] = bone;
        return true;
    }

    // A bone still holding what the last solve wrote was posed by nobody since: start it from its
    // bound pose, so solves do not pile up on one another.
    private void RestoreUnposedBones()
    {
        if (!hasWritten) return;
        for (int i = 0; i < BoneCount; i++)
        {
            var bone = bones[i];
            if (Alive(bone) && bone.LocalRotation == written[i]) bone.LocalRotation = reference[i];
        }
        var pelvis = bones[0];
        if (Alive(pelvis) && pelvis.LocalPosition == writtenPelvisPosition) pelvis.LocalPosition = referencePelvisPosition;
    }

    private void RememberWritten()
    {
        for (int i = 0; i < BoneCount; i++)
            written[i] = bones[i] is { } bone && Alive(bone) ? bone.LocalRotation : Quaternion.Identity;
        writtenPelvisPosition = bones[0] is { } pelvis && Alive(pelvis) ? pelvis.LocalPosition : Vector3.Zero;
        hasWritten = true;
    }

    private void WarnOnce(int flag, string what)
    {
        if ((warned & flag) != 0) return;
        warned |= flag;
        Log.Warning($"Body IK solver on '{Name}' {what}.", this);
    }

    private static bool Alive([NotNullWhen(true)] Transform? bone) => bone.Exists();

    private static float Weight(float value, string name)
    {
        if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(name, value, $"Body IK solver: {name} must be a number within 0..1.");
        return Maths.Clamp01(value);
    }
}
