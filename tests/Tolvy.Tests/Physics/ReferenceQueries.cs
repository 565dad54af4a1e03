using System.Numerics;

namespace Tolvy.Tests.Physics;

/// <summary>What the slow reference says about one collider for one query.</summary>
internal enum Verdict
{
    Miss,
    Hit,
    TooClose, // within rounding of touching: either answer is right
}

/// <summary>
/// Brute-force answers from signed distances. A sphere of radius r moved along a line touches a
/// convex shape where f(t) = distance(o + t·d) − r first reaches 0; f is convex in t, so its minimum
/// on [0, L] is found by golden-section search and the first root before it by bisection.
/// </summary>
internal static class ReferenceQueries
{
    // Closer calls than this (in metres) are left undecided.
    public const double Margin = 1e-3;
    // Stands in for an unlimited cast length; the test scenes are far smaller.
    private const double Unlimited = 1000;

    public static Verdict Cast(ReferenceShape shape, Vector3 origin, Vector3 direction, float radius, float maxDistance, out double distance)
    {
        distance = 0;
        var o = D3.From(origin);
        var d = D3.From(direction).Normalized;
        double length = float.IsPositiveInfinity(maxDistance) ? Unlimited : maxDistance;
        double F(double t) => shape.Distance(o + d * t) - radius;

        double atStart = F(0);
        if (Math.Abs(atStart) < Margin) return Verdict.TooClose;
        if (atStart < 0) return Verdict.Hit;

        double lo = 0, hi = length;
        const double golden = 0.6180339887498949;
        for (int i = 0; i < 200; i++)
        {
            double a = hi - (hi - lo) * golden, b = lo + (hi - lo) * golden;
            if (F(a) <= F(b)) hi = b; else lo = a;
        }
        double deepest = (lo + hi) / 2;
        if (F(length) < F(deepest)) deepest = length;
        double least = F(deepest);
        if (Math.Abs(least) < Margin) return Verdict.TooClose;
        if (least > 0) return Verdict.Miss;

        lo = 0;
        hi = deepest;
        for (int i = 0; i < 200; i++)
        {
            double mid = (lo + hi) / 2;
            if (F(mid) <= 0) hi = mid; else lo = mid;
        }
        distance = hi;
        // A first contact right at the end of the cast is a coin toss in float.
        return length - distance < Margin ? Verdict.TooClose : Verdict.Hit;
    }

    public static Verdict Overlap(ReferenceShape shape, Vector3 center, float radius)
    {
        double gap = shape.Distance(center) - radius;
        if (Math.Abs(gap) < Margin) return Verdict.TooClose;
        return gap < 0 ? Verdict.Hit : Verdict.Miss;
    }
}
