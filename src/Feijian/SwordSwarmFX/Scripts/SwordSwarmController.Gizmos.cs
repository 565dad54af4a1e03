using System.Numerics;
using Tolvy.Mathematics;

namespace SwordSwarmFX;

// The orbit gizmo: the ring the flock circles on and a small sphere at the moving centre.
public sealed partial class SwordSwarmController
{
    public static readonly Color OrbitGizmoColor = new(0.2f, 0.75f, 1f, 0.7f);

    public const int OrbitGizmoSegments = 96;

    public const float CenterGizmoRadius = 0.2f;

    protected override void OnDrawGizmos()
    {
        var gizmos = Gizmos;
        gizmos.Color = OrbitGizmoColor;
        var center = Center;
        var ring = center + new Vector3(0f, heightOffset, 0f);
        var previous = ring + new Vector3(orbitRadius, 0f, 0f);
        for (int j = 1; j <= OrbitGizmoSegments; j++)
        {
            float a = j * (360f / OrbitGizmoSegments) * Maths.Deg2Rad;
            var next = ring + new Vector3(MathF.Cos(a) * orbitRadius, 0f, MathF.Sin(a) * orbitRadius);
            gizmos.DrawLine(previous, next);
            previous = next;
        }
        gizmos.DrawWireSphere(center, CenterGizmoRadius);
    }
}
