using System.Numerics;
using Tolvy.Mathematics;

namespace EasternDragon;

// Waypoints, with the speed and time allowed for each, drawn from the flight's own generator.
public sealed partial class EasternDragonFlight
{
    private const int TargetCandidates = 12;

    // Waypoints keep this much more margin than the flight clamp.
    private const float TargetExtraMargin = 5f;

    /// <summary>
    /// Up to 12 points of the safe box (5 m further in), the first farther than twice the arrival
    /// distance from the root taken, else the 12th; then its speed and its time. Each change of
    /// waypoint draws 3 × (candidates tried) + 2 numbers, in that order.
    /// </summary>
    private void PickTarget()
    {
        var h = SafeHalf(bodySafetyRadius + TargetExtraMargin);
        var position = Transform.Position;
        float far = 2f * arrivalDistance;
        var candidate = position;
        for (int i = 0; i < TargetCandidates; i++)
        {
            float x = RandomSigned(), y = RandomSigned(), z = RandomSigned();
            candidate = FromArea(new Vector3(h.X * x, h.Y * y, h.Z * z));
            if (Vector3.Distance(candidate, position) > far) break;
        }
        CurrentTarget = candidate;
        requestedSpeed = Maths.Lerp(MathF.Max(minimumSpeed, 0.1f), MathF.Max(minimumSpeed, maximumSpeed), Draw01());
        targetTimer = Maths.Lerp(MathF.Max(retargetSeconds.X, 0.1f), MathF.Max(retargetSeconds.X, retargetSeconds.Y), Draw01());
    }

    private float Draw() => (float)random!.NextDouble();

    private float Draw01() => Maths.Clamp01(Draw());

    private float RandomSigned() => 2f * Draw() - 1f;
}
