using System.Numerics;
using Tolvy;

namespace EasternDragon;

// The flight volume: an oriented box read afresh at every use, its shrunk safe box, the clamp, the
// look-ahead that sends the dragon back to the centre and the waypoint that replaces a clamped one.
public sealed partial class EasternDragonFlight
{
    // Tolerance of the inside test beyond each face.
    private const float InsideTolerance = 0.01f;

    // The safe box never collapses below this half size.
    private const float MinimumSafeHalf = 0.5f;

    // Recovery ends once the root is back within this share of the safe half size on every axis.
    private const float RecoveredShare = 0.45f;

    // A clamped move's new waypoint lies within this share of the safe half size from the centre.
    private const float ReplacementShare = 0.4f;

    private Vector3 AreaCenter => flightArea.Exists() ? flightArea!.Position : fallbackCenter;

    private Quaternion AreaRotation => flightArea.Exists() ? flightArea!.Rotation : Quaternion.Identity;

    /// <summary>Whether <paramref name="point"/> lies inside the volume shrunk by <paramref name="margin"/>, allowing 0.01 m beyond each face.</summary>
    public bool ContainsPoint(Vector3 point, float margin)
    {
        var local = ToArea(point);
        var h = SafeHalf(margin);
        return MathF.Abs(local.X) <= h.X + InsideTolerance
            && MathF.Abs(local.Y) <= h.Y + InsideTolerance
            && MathF.Abs(local.Z) <= h.Z + InsideTolerance;
    }

    private Vector3 SafeHalf(float margin) => Vector3.Max(areaSize * 0.5f - new Vector3(margin), new Vector3(MinimumSafeHalf));

    private Vector3 ToArea(Vector3 point) => Vector3.Transform(point - AreaCenter, Quaternion.Inverse(AreaRotation));

    private Vector3 FromArea(Vector3 local) => AreaCenter + Vector3.Transform(local, AreaRotation);

    private Vector3 ClampPosition(Vector3 point, float margin)
    {
        var h = SafeHalf(margin);
        return FromArea(Vector3.Clamp(ToArea(point), -h, h));
    }

    /// <summary>
    /// Recovery starts when the point a 90-degree turn plus one second of flight ahead lies outside
    /// the safe box; it ends, winning over the start, once the root is back in the inner part.
    /// </summary>
    private void UpdateBoundaryRecovery(Vector3 position, Vector3 forward, Vector3 safeHalf)
    {
        var local = ToArea(position);
        var f = Vector3.Transform(forward, Quaternion.Inverse(AreaRotation));
        float lookAhead = MathF.Max(CurrentSpeed * (90f / MathF.Max(turnSpeed, 1f) + 1f), 25f);
        var ahead = local + f * lookAhead;
        if (Outside(ahead.X, safeHalf.X) || Outside(ahead.Y, safeHalf.Y) || Outside(ahead.Z, safeHalf.Z)) boundaryRecovery = true;
        if (MathF.Abs(local.X) < RecoveredShare * safeHalf.X
            && MathF.Abs(local.Y) < RecoveredShare * safeHalf.Y
            && MathF.Abs(local.Z) < RecoveredShare * safeHalf.Z) boundaryRecovery = false;
    }

    // Not a number counts as outside, so a broken pose heads home.
    private static bool Outside(float value, float half) => !(MathF.Abs(value) <= half);

    /// <summary>The move clamped onto the safe box; a clamped move counts and trades the waypoint for one near the centre.</summary>
    private Vector3 ClampMove(Vector3 next, Vector3 safeHalf)
    {
        var clamped = ClampPosition(next, bodySafetyRadius);
        if ((clamped - next).LengthSquared() > 1e-6f)
        {
            BoundaryCorrections++;
            float x = RandomSigned(), y = RandomSigned(), z = RandomSigned();
            CurrentTarget = FromArea(ReplacementShare * new Vector3(safeHalf.X * x, safeHalf.Y * y, safeHalf.Z * z));
        }
        return clamped;
    }
}
