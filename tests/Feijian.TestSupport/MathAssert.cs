/*
 * Throws an xUnit exception when floats, vectors or rotations differ by more than a tolerance,
 * which itself still passes. Each check negates a "within tolerance" test, so NaN, for which every
 * comparison is false, fails instead of slipping through.
 */
using System.Numerics;
using Tolvy.Mathematics;

namespace Feijian.TestSupport;

/// <summary>Tolerant comparisons for float geometry.</summary>
public static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-5f)
    {
        if (!(MathF.Abs(expected - actual) <= tolerance))
            throw new Xunit.Sdk.XunitException($"Expected {expected} ± {tolerance}, got {actual}.");
    }

    /// <summary>
    /// Tolerance bounds the straight-line distance, not each axis: being off by the full tolerance
    /// on all three axes gives about 1.73 times it and fails.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        if (!(Vector3.Distance(expected, actual) <= tolerance))
            throw new Xunit.Sdk.XunitException($"Expected {expected} ± {tolerance}, got {actual}.");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
    {
        if (!(Vector2.Distance(expected, actual) <= tolerance))
            throw new Xunit.Sdk.XunitException($"Expected {expected} ± {tolerance}, got {actual}.");
    }

    /// <summary>Same rotation: q and -q are equal, so compare |dot| with 1.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // The angle of the relative rotation via atan2 stays accurate for tiny differences, unlike acos(dot).
        Quaternion relative = Quaternion.Conjugate(Quaternion.Normalize(expected)) * Quaternion.Normalize(actual);
        float vectorPart = new Vector3(relative.X, relative.Y, relative.Z).Length();
        // The vector part is the sine of half the angle and W its cosine, so 90° gives
        // atan2(0.707, 0.707) = 45°, doubled. Taking |W| makes q and -q agree and keeps the result
        // within 0 to 180°.
        float angle = 2f * MathF.Atan2(vectorPart, MathF.Abs(relative.W)) * Maths.Rad2Deg;
        if (!(angle <= toleranceDegrees))
            throw new Xunit.Sdk.XunitException($"Expected rotation {expected}, got {actual} ({angle}° apart).");
    }

    public static void Finite(Quaternion q)
    {
        if (!(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)))
            throw new Xunit.Sdk.XunitException($"Rotation is not finite: {q}.");
        // Finite components are not enough: an all-zero quaternion gets this far and fails here on
        // its length.
        Near(1f, q.Length(), 1e-4f);
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
