using System.Numerics;
using Tolvy.Mathematics;

namespace EasternDragon;

// The body curve: 1.65 body lengths from the neck back along the travelled route (blended with the
// straight line behind the root), with a vertical and a lateral wave travelling towards the tail.
public sealed partial class EasternDragonFlight
{
    // The curve reaches this many body lengths behind the neck.
    private const float CurveReach = 1.65f;

    // Trail segments no longer than this are passed without adding length.
    private const float ShortestRouteSegment = 1e-4f;

    // The lateral wave leads the vertical one by this phase, radians.
    private const float LateralLead = 0.8f;

    private void BuildBodyCurve(float phase)
    {
        var root = Transform;
        var p0 = NeckPoint;
        var forward = root.Forward;
        var right = root.Right;
        float length = bodyLength;
        float safeLength = MathF.Max(length, 0.01f);
        float wavePhase = MathF.Max(15f * phasePerBone, 2f);
        float vertical = MathF.Tan(verticalWave * Maths.Deg2Rad) * length / wavePhase;
        float follow = Maths.Clamp01(routeFollow);

        var route = new RouteWalk(this, p0, forward);
        for (int j = 0; j <= CurveSamples; j++)
        {
            float d = length * CurveReach * j / CurveSamples;
            float t = Maths.Clamp01(d / safeLength);
            float envelope = t * t * (3f - 2f * t);
            var straight = p0 - forward * d;
            var basePoint = Vec.Lerp(straight, route.At(d), follow);
            float lateral = MathF.Tan(Maths.Lerp(bodyYaw, tailYaw, t) * Maths.Deg2Rad) * length / wavePhase;
            float a = phase - wavePhase * d / safeLength;
            bodyCurve[j] = basePoint
                + Vector3.UnitY * (envelope * vertical * MathF.Sin(a))
                + right * (envelope * lateral * MathF.Sin(a + LateralLead));
        }

        curveDistances[0] = 0f;
        for (int j = 1; j <= CurveSamples; j++)
            curveDistances[j] = curveDistances[j - 1] + Vector3.Distance(bodyCurve[j], bodyCurve[j - 1]);
    }

    /// <summary>The body-curve point at arc length <paramref name="distance"/>: the first point at or before the start, the last beyond the end.</summary>
    internal Vector3 CurveAtDistance(float distance)
    {
        for (int k = 1; k <= CurveSamples; k++)
        {
            if (!(curveDistances[k] >= distance)) continue;
            float a = curveDistances[k - 1], b = curveDistances[k];
            float u = a == b ? 0f : Maths.Clamp01((distance - a) / (b - a));
            return Vec.Lerp(bodyCurve[k - 1], bodyCurve[k], u);
        }
        return bodyCurve[CurveSamples];
    }

    /// <summary>
    /// Walks the polyline from the neck back through the trail, newest to oldest, for distances that
    /// only grow, so each segment is measured once per curve; past the oldest point it runs on
    /// straight behind the root.
    /// </summary>
    private struct RouteWalk(EasternDragonFlight owner, Vector3 neck, Vector3 forward)
    {
        private int segment;           // 0: neck to newest entry; k: entry k-1 to entry k (counted from the newest)
        private float travelled;       // length of the segments already passed
        private float segmentLength = -1f;

        public Vector3 At(float distance)
        {
            var history = owner.neckHistory;
            int newest = owner.newestHistory;
            while (segment < HistoryCapacity)
            {
                var from = segment == 0 ? neck : history[(newest + segment - 1) % HistoryCapacity];
                var to = history[(newest + segment) % HistoryCapacity];
                if (segmentLength < 0f) segmentLength = Vector3.Distance(from, to);
                if (segmentLength > ShortestRouteSegment)
                {
                    float remaining = distance - travelled;
                    if (remaining <= segmentLength) return Vector3.Lerp(from, to, Maths.Clamp01(remaining / segmentLength));
                    travelled += segmentLength;
                }
                segment++;
                segmentLength = -1f;
            }
            var oldest = history[(newest + HistoryCapacity - 1) % HistoryCapacity];
            return oldest - forward * (distance - travelled);
        }
    }
}
