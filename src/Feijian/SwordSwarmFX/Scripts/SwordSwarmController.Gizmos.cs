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
        // From angle 0 on +x, turning towards +z.
        gizmos.DrawWireCircle(center + new Vector3(0f, heightOffset, 0f), Vector3.UnitY, orbitRadius, OrbitGizmoSegments);
        gizmos.DrawWireSphere(center, CenterGizmoRadius);
    }
}
