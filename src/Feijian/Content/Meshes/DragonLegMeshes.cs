using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// The parts of a dragon leg, each round its own joint: the thigh or upper arm from the hip or shoulder
/// to the knee or elbow, the shin or forearm with a flame tuft at the joint, and the foot with four
/// curved claws. Front legs reach forward as if grasping, rear legs stream back; side +1 is the right.
/// </summary>
public static class DragonLegMeshes
{
    public static readonly Color Claw = new(0.9f, 0.84f, 0.66f, 0f);

    /// <summary>From the upper joint to the middle one, for the right side.</summary>
    public static Vector3 UpperReach(bool front) => front ? new Vector3(0.34f, -0.95f, 0.4f) : new Vector3(0.3f, -0.8f, -0.6f);

    /// <summary>From the middle joint to the foot, for the right side.</summary>
    public static Vector3 LowerReach(bool front) => front ? new Vector3(0.06f, -0.78f, -0.1f) : new Vector3(0.05f, -0.5f, -0.75f);

    public static Mesh Upper(float side, bool front)
    {
        var b = new MeshBuilder();
        var end = Side(UpperReach(front), side);
        b.ColorAt = Skin;
        b.AddEllipsoid(Vector3.Zero, new Vector3(0.34f), 10, 6);
        b.ColorAt = null;
        DragonShapes.Tube(b, [Vector3.Zero, end * 0.5f, end], [0.3f, 0.26f, 0.21f], t => Color.Lerp(DragonBodyMesh.JadeDark, DragonBodyMesh.JadeLight, t), 12);
        return b.ToMesh(front ? "Dragon upper foreleg" : "Dragon thigh");
    }

    public static Mesh Lower(float side, bool front)
    {
        var b = new MeshBuilder();
        var end = Side(LowerReach(front), side);
        b.Color = DragonBodyMesh.JadeLight;
        b.AddEllipsoid(Vector3.Zero, new Vector3(0.23f), 10, 6);
        DragonShapes.Tube(b, [Vector3.Zero, end * 0.5f, end], [0.21f, 0.18f, 0.15f], t => Color.Lerp(DragonBodyMesh.JadeLight, DragonBodyMesh.Belly, t * 0.6f), 12);
        // A tuft of flame streaming back from the elbow or knee.
        DragonShapes.Flame(b, new Vector3(side * 0.05f, 0f, -0.1f), new Vector3(side * 0.25f, -0.2f, -1f), Vector3.UnitY, 0.75f, 0.3f, 0.035f,
            DragonBodyMesh.Flame, DragonBodyMesh.FlameTip, 0.08f);
        return b.ToMesh(front ? "Dragon forearm" : "Dragon shin");
    }

    /// <summary>A pad and four claws: three spread ahead of the foot's heading, one behind.</summary>
    public static Mesh Foot(float side, bool front)
    {
        var b = new MeshBuilder();
        var heading = front ? new Vector3(0f, -0.35f, 1f) : new Vector3(0f, -0.35f, -1f);
        b.Color = DragonBodyMesh.JadeLight;
        b.AddEllipsoid(Vector3.Zero, new Vector3(0.2f, 0.15f, 0.24f), 10, 6);
        ReadOnlySpan<float> spread = [-28f, 0f, 28f, 180f];
        for (int i = 0; i < spread.Length; i++)
        {
            var toe = Vector3.Transform(heading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * spread[i] * Maths.Deg2Rad));
            toe = Vector3.Normalize(toe);
            var root = toe * 0.16f;
            var mid = root + toe * 0.24f;
            var tip = mid + toe * 0.16f + new Vector3(0f, -0.16f, 0f);
            DragonShapes.Tube(b, [root, mid, tip], [0.075f, 0.055f, 0f], t => Color.Lerp(DragonBodyMesh.JadeLight, Claw, Maths.Clamp01(t * 2f)), 8);
        }
        return b.ToMesh("Dragon foot");
    }

    private static Color Skin(Vector3 p) => p.Y < -0.1f ? DragonBodyMesh.JadeLight : DragonBodyMesh.JadeDark;

    private static Vector3 Side(Vector3 right, float side) => new(right.X * side, right.Y, right.Z);
}
