using System.Globalization;
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;

namespace EasternDragon;

// Bone discovery, once per component: the model's bones found by name with their rest poses, the
// spine-and-tail chain with its aim axes and segment lengths, and the neck.
public sealed partial class EasternDragonFlight
{
    public const string NeckName = "DragonRoot";
    public const string HeadName = "Head";
    public const string SpinePrefix = "Spine_";
    public const string TailPrefix = "Tail_";
    public const string FrontLegPrefix = "Front_";
    public const string RearLegPrefix = "Rear_";

    // Tail number 1 follows spine number 9.
    private const int TailChainOffset = 8;

    /// <summary>One cached bone, with what the pose needs of it.</summary>
    internal struct Joint
    {
        public Transform bone;
        /// <summary>Local rotation at discovery.</summary>
        public Quaternion rest;
        /// <summary>The root's up at discovery, in the parent's space.</summary>
        public Vector3 yawAxis;
        /// <summary>The root's right at discovery, in the parent's space.</summary>
        public Vector3 pitchAxis;
        /// <summary>Place in the spine-and-tail chain; -1 outside it.</summary>
        public int chainIndex;
        /// <summary>0 or 1 a front leg, 2 or 3 a rear leg; odd on the right.</summary>
        public int limbIndex;
        public float legFactor;
        public float tuckFactor;
        public bool head;
        public bool leg;
    }

    private Joint[]? joints;
    private Joint[] chain = Array.Empty<Joint>();
    private Vector3[] aimAxes = Array.Empty<Vector3>();
    private float[] segmentLengths = Array.Empty<float>();
    private float bodyLength;
    private Transform? neck;
    private Vector3 neckRootLocal;
    private Vector3 neckVisualLocal;
    private Quaternion visualRest = Quaternion.Identity;

    // ---- views for tests ----

    internal ReadOnlySpan<Joint> Joints => joints;

    internal ReadOnlySpan<Joint> Chain => chain;

    internal ReadOnlySpan<Vector3> AimAxes => aimAxes;

    internal ReadOnlySpan<float> SegmentLengths => segmentLengths;

    internal float BodyLength => bodyLength;

    internal Transform? Neck => neck;

    /// <summary>What a bone's name makes of it under the asset contract; kept only when in the chain, the head or a leg.</summary>
    internal static Joint Classify(string name)
    {
        int chainIndex = -1;
        if (TryNumberAfter(name, SpinePrefix, out int spine)) chainIndex = Saturate(spine - 1L);
        if (TryNumberAfter(name, TailPrefix, out int tail)) chainIndex = Saturate(tail + (long)TailChainOffset);
        bool front = name.StartsWith(FrontLegPrefix, StringComparison.Ordinal);
        bool upper = name.EndsWith("Upper", StringComparison.Ordinal);
        bool lower = name.EndsWith("Lower", StringComparison.Ordinal);
        return new Joint
        {
            chainIndex = chainIndex,
            limbIndex = (front ? 0 : 2) + (name.Contains("_R_", StringComparison.Ordinal) ? 1 : 0),
            legFactor = upper ? 1f : lower ? 0.45f : 0.2f,
            tuckFactor = upper ? 0.65f : lower ? -1f : 0.35f,
            head = name == HeadName,
            leg = front || name.StartsWith(RearLegPrefix, StringComparison.Ordinal),
        };
    }

    // The rest after the prefix must be a whole signed 32-bit decimal, white space around it allowed.
    private static bool TryNumberAfter(string name, string prefix, out int number)
    {
        number = 0;
        return name.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out number);
    }

    // Numbers at the ends of the 32-bit range keep their sign: "Tail_2147483647" is the last chain
    // bone and "Spine_-2147483648" none, instead of wrapping round.
    private static int Saturate(long index) => (int)Math.Clamp(index, int.MinValue, int.MaxValue);

    private void CacheBones()
    {
        var root = Transform;
        if (!visual.Exists()) visual = root.ChildCount > 0 ? root.GetChild(0) : root;
        var model = visual!;
        visualRest = model.LocalRotation;

        var found = new List<Joint>();
        Transform? namedNeck = null;
        var walk = new Stack<Transform>();
        walk.Push(model);
        while (walk.Count > 0)
        {
            var bone = walk.Pop();
            // Children pushed last to first, so they come off the stack in order: hierarchy order.
            for (int c = bone.ChildCount - 1; c >= 0; c--) walk.Push(bone.GetChild(c));
            if (namedNeck is null && bone.Name == NeckName) namedNeck = bone;
            var joint = Classify(bone.Name);
            if (joint.chainIndex < 0 && !joint.head && !joint.leg) continue;
            var parent = bone.Parent;
            joint.bone = bone;
            joint.rest = bone.LocalRotation;
            joint.yawAxis = InParentSpace(parent, root.Up);
            joint.pitchAxis = InParentSpace(parent, root.Right);
            found.Add(joint);
        }
        joints = found.ToArray();
        BuildChain(root);

        neck = namedNeck ?? (chain.Length > 0 ? chain[0].bone : null);
        if (neck is not null)
        {
            var at = neck.Position;
            neckRootLocal = root.InverseTransformPoint(at);
            neckVisualLocal = model.InverseTransformPoint(at);
        }
    }

    private void BuildChain(Transform root)
    {
        int n = 0;
        foreach (var j in joints!) if (j.chainIndex >= 0) n++;
        chain = new Joint[n];
        n = 0;
        foreach (var j in joints) if (j.chainIndex >= 0) chain[n++] = j;
        Array.Sort(chain, static (a, b) => a.chainIndex.CompareTo(b.chainIndex));

        aimAxes = new Vector3[n];
        segmentLengths = new float[n];
        bodyLength = 0f;
        for (int i = 0; i < n; i++)
        {
            var bone = chain[i].bone;
            // The last bone points back along the root, as long as the one before it.
            var segment = i < n - 1
                ? chain[i + 1].bone.Position - bone.Position
                : -root.Forward * (n > 1 ? segmentLengths[i - 1] : 1f);
            aimAxes[i] = Vec.Normalize(bone.InverseTransformDirection(segment));
            segmentLengths[i] = segment.Length();
            bodyLength += segmentLengths[i];
        }
    }

    private static Vector3 InParentSpace(Transform? parent, Vector3 direction) =>
        Vec.Normalize(parent is null ? direction : parent.InverseTransformDirection(direction));
}
