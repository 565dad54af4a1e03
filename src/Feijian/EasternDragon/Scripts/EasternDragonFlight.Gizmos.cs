/*
 * Draws both boxes in the volume's own axes through a temporary matrix, then puts the previous
 * matrix back because the waypoint and root positions are already in world space.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;

namespace EasternDragon;

// The volume gizmo: the box and its safe box, then the current waypoint and the line to it.
public sealed partial class EasternDragonFlight
{
    public static readonly Color VolumeGizmoColor = new(0.1f, 0.85f, 1f, 0.7f);
    public static readonly Color SafeBoxGizmoColor = new(0.2f, 1f, 0.5f, 0.4f);
    public static readonly Color TargetGizmoColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    public const float TargetGizmoRadius = 1.5f;

    protected override void OnDrawGizmos()
    {
        var gizmos = Gizmos;
        var previous = gizmos.Matrix;
        var origin = flightArea.Exists() ? flightArea!.Position : Transform.Position;
        // Rotation is applied before translation, so the boxes turn about their own centre; the
        // area's scale is left out.
        gizmos.Matrix = Matrix4x4.CreateFromQuaternion(AreaRotation) * Matrix4x4.CreateTranslation(origin);
        gizmos.Color = VolumeGizmoColor;
        gizmos.DrawWireCube(Vector3.Zero, areaSize);
        gizmos.Color = SafeBoxGizmoColor;
        // SafeHalf returns half sizes, hence the doubling: the default height gives 2 × (55 − 28)
        // = 54 m.
        gizmos.DrawWireCube(Vector3.Zero, 2f * SafeHalf(bodySafetyRadius));
        gizmos.Matrix = previous;

        gizmos.Color = TargetGizmoColor;
        gizmos.DrawSphere(CurrentTarget, TargetGizmoRadius);
        gizmos.DrawLine(Transform.Position, CurrentTarget);
    }
}
