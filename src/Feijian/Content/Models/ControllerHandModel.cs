using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Rendering;
using Finger = XRControllerHandAnimation.Finger;
using FingerJoint = XRControllerHandAnimation.FingerJoint;

/// <summary>
/// Builds a controller hand under a parent: the model root (the grip, in the palm), the wrist bone
/// carrying the palm, the palm point the swords leave from, and three joints for each finger and
/// the thumb with their rest rotations and curls, a relaxed open hand that closes into a fist. The
/// hand points along +z with its palm down (-y); the left hand mirrors the right across x.
/// </summary>
public static class ControllerHandModel
{
    /// <summary>The wrist bone below the model root.</summary>
    public static readonly Vector3 WristPosition = new(0f, 0f, -0.045f);

    /// <summary>The centre of the palm's inner face in the wrist's frame, where the swords leave.</summary>
    public static readonly Vector3 PalmPoint = new(0f, -0.022f, 0.05f);

    /// <summary>One finger of the right hand: knuckle, three bones and how each rests and curls (Euler degrees).</summary>
    private sealed record FingerLayout(string Name, Finger Finger, Vector3 Knuckle, float[] Lengths, float[] Radii, Vector3[] Rest, Vector3[] Closed);

    private static readonly FingerLayout[] Layout =
    {
        new("Index", Finger.Index, new(-0.029f, 0.003f, 0.092f), [0.044f, 0.026f, 0.021f], [0.0095f, 0.0088f, 0.0081f, 0.0075f],
            [new(6f, -5f, 0f), new(8f, 0f, 0f), new(5f, 0f, 0f)], [new(75f, 0f, 0f), new(95f, 0f, 0f), new(60f, 0f, 0f)]),
        new("Middle", Finger.Middle, new(-0.0095f, 0.004f, 0.097f), [0.048f, 0.029f, 0.022f], [0.0098f, 0.009f, 0.0083f, 0.0077f],
            [new(8f, 0f, 0f), new(10f, 0f, 0f), new(6f, 0f, 0f)], [new(78f, 0f, 0f), new(95f, 0f, 0f), new(60f, 0f, 0f)]),
        new("Ring", Finger.Ring, new(0.0105f, 0.003f, 0.094f), [0.045f, 0.027f, 0.021f], [0.0092f, 0.0085f, 0.0078f, 0.0072f],
            [new(10f, 4f, 0f), new(12f, 0f, 0f), new(7f, 0f, 0f)], [new(80f, 0f, 0f), new(95f, 0f, 0f), new(60f, 0f, 0f)]),
        new("Little", Finger.Little, new(0.029f, 0f, 0.085f), [0.035f, 0.021f, 0.019f], [0.0082f, 0.0075f, 0.007f, 0.0065f],
            [new(12f, 9f, 0f), new(14f, 0f, 0f), new(8f, 0f, 0f)], [new(82f, 0f, 0f), new(95f, 0f, 0f), new(60f, 0f, 0f)]),
        // The thumb leaves the ball of the hand forwards and out, rolled so its bend sweeps under the palm.
        new("Thumb", Finger.Thumb, new(-0.024f, -0.01f, 0.012f), [0.042f, 0.032f, 0.026f], [0.0125f, 0.011f, 0.0098f, 0.009f],
            [new(15f, -40f, 45f), new(6f, 0f, 0f), new(6f, 0f, 0f)], [new(30f, 0f, 0f), new(45f, 0f, 0f), new(50f, 0f, 0f)]),
    };

    /// <summary>Joints per finger.</summary>
    public const int JointsPerFinger = 3;

    public static int JointCount => Layout.Length * JointsPerFinger;

    /// <summary>The meshes of the two hands: a palm each, and the finger bones, shared (they are symmetric).</summary>
    public sealed record Meshes(Mesh LeftPalm, Mesh RightPalm, Mesh[][] Segments)
    {
        public static Meshes Create()
        {
            var segments = new Mesh[Layout.Length][];
            for (int f = 0; f < Layout.Length; f++)
            {
                var l = Layout[f];
                segments[f] = new Mesh[JointsPerFinger];
                for (int j = 0; j < JointsPerFinger; j++)
                    segments[f][j] = HandMeshes.Segment(l.Lengths[j], l.Radii[j], l.Radii[j + 1], fingertip: j == JointsPerFinger - 1);
            }
            return new Meshes(HandMeshes.Palm(-1f), HandMeshes.Palm(1f), segments);
        }
    }

    /// <summary>What the hand's components need: its renderers, bones and driven joints.</summary>
    public sealed record Parts(SceneObject Root, Transform Wrist, Transform Palm, List<Renderer> Renderers, List<FingerJoint> Joints);

    public static Parts Build(World world, string name, Transform parent, Meshes meshes, Material material, bool left)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(meshes);
        ArgumentNullException.ThrowIfNull(material);
        var renderers = new List<Renderer>();
        var joints = new List<FingerJoint>(JointCount);

        var root = world.CreateObject(name, parent);
        var wrist = world.CreateObject(name + " wrist", root.Transform).Transform;
        wrist.LocalPosition = WristPosition;
        renderers.Add(FigurePart.Draw(wrist.SceneObject, left ? meshes.LeftPalm : meshes.RightPalm, material));
        var palm = world.CreateObject(name + " palm", wrist).Transform;
        palm.LocalPosition = PalmPoint;

        for (int f = 0; f < Layout.Length; f++)
        {
            var l = Layout[f];
            var bone = wrist;
            var at = Mirror(l.Knuckle, left);
            for (int j = 0; j < JointsPerFinger; j++)
            {
                var rest = Rotation.Euler(MirrorTurn(l.Rest[j], left));
                bone = world.CreateObject($"{name} {l.Name} {j + 1}", bone).Transform;
                bone.SetLocalPositionAndRotation(at, rest);
                renderers.Add(FigurePart.Draw(bone.SceneObject, meshes.Segments[f][j], material));
                joints.Add(new FingerJoint(bone, l.Finger, rest, MirrorTurn(l.Closed[j], left)));
                at = new Vector3(0f, 0f, l.Lengths[j]);
            }
        }
        return new Parts(root, wrist, palm, renderers, joints);
    }

    private static Vector3 Mirror(Vector3 v, bool left) => left ? new Vector3(-v.X, v.Y, v.Z) : v;

    // Mirrored across x, a turn keeps its pitch and reverses its yaw and roll.
    private static Vector3 MirrorTurn(Vector3 euler, bool left) => left ? new Vector3(euler.X, -euler.Y, -euler.Z) : euler;
}
