using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// The lock marker: a thin ring of diameter 1 (one unit of the marker's scale, which keeps a fixed
/// angle at the camera) with four chevrons outside it pointing inwards, flat in the XY plane and
/// facing -z. Its shader turns it to face the camera, so the bounds are a cube that holds it in any
/// turn. uv.x runs across the ring (0 inside, 1 outside), uv.y round it; the chevrons sit at uv.x 0.5.
/// </summary>
public static class LockMarkerMesh
{
    public const float InnerRadius = 0.44f;
    public const float OuterRadius = 0.5f;
    public const int Segments = 64;

    /// <summary>How far the chevrons reach from the centre.</summary>
    public const float Reach = 0.7f;

    public static Mesh Create()
    {
        var b = new MeshBuilder();
        var facing = -Vector3.UnitZ;
        for (int k = 0; k < Segments; k++)
        {
            float a0 = k / (float)Segments * MathF.Tau, a1 = (k + 1) / (float)Segments * MathF.Tau;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f);
            float v0 = k / (float)Segments, v1 = (k + 1) / (float)Segments;
            b.AddFlatTriangleFacing(d0 * InnerRadius, d0 * OuterRadius, d1 * OuterRadius, new Vector2(0f, v0), new Vector2(1f, v0), new Vector2(1f, v1), facing);
            b.AddFlatTriangleFacing(d0 * InnerRadius, d1 * OuterRadius, d1 * InnerRadius, new Vector2(0f, v0), new Vector2(1f, v1), new Vector2(0f, v1), facing);
        }
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var side = new Vector3(-radial.Y, radial.X, 0f);
            var tip = radial * (OuterRadius + 0.03f);
            var left = radial * Reach + side * 0.07f;
            var right = radial * Reach - side * 0.07f;
            var notch = radial * (Reach - 0.06f);
            var uv = new Vector2(0.5f, 0.5f);
            b.AddFlatTriangleFacing(tip, left, notch, uv, uv, uv, facing);
            b.AddFlatTriangleFacing(tip, notch, right, uv, uv, uv, facing);
        }
        var mesh = b.ToMesh("Lock marker");
        // A cube round the farthest point, since the shader may turn the marker any way.
        float farthest = 0f;
        foreach (var p in mesh.Positions) farthest = MathF.Max(farthest, p.Length());
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(2f * farthest));
        return mesh;
    }
}
