
namespace Tolvy.Mathematics;

/// <summary>Vector helpers in the game's frame: +z forward, +x right, +y up.</summary>
public static class Vec
{
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Back = new(0f, 0f, -1f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Down = new(0f, -1f, 0f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Left = new(-1f, 0f, 0f);

    // Below this |a|·|b| the angle between two vectors is taken as 0.
    private const float AngleMagnitudeFloor = 1e-15f;

    /// <summary>Unit vector along v, or zero when |v| is at most <see cref="Maths.Epsilon"/>.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > Maths.Epsilon ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalize(Vector2 v)
    {
        float length = v.Length();
        return length > Maths.Epsilon ? v / length : Vector2.Zero;
    }

    /// <summary>Steps current towards target by at most maxDistance, landing exactly on target within reach.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0f) return target;
        return current + delta * (maxDistance / distance);
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        Vector2 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0f) return target;
        return current + delta * (maxDistance / distance);
    }

    /// <summary>
    /// Turns current towards target by at most maxDegrees and moves its length towards the
    /// target's length by at most maxMagnitudeDelta. A zero-length end falls back to a straight move.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxDegrees, float maxMagnitudeDelta)
    {
        float currentLength = current.Length();
        float targetLength = target.Length();
        if (currentLength <= Maths.Epsilon || targetLength <= Maths.Epsilon)
            return MoveTowards(current, target, maxMagnitudeDelta);

        Vector3 from = current / currentLength;
        Vector3 to = target / targetLength;
        float length = Maths.MoveTowards(currentLength, targetLength, maxMagnitudeDelta);

        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle == 0f) return to * length;

        Vector3 axis = Normalize(Vector3.Cross(from, to));
        if (axis == Vector3.Zero) axis = AnyPerpendicular(from);
        Quaternion turn = Quaternion.CreateFromAxisAngle(axis, maxDegrees * Maths.Deg2Rad);
        return Vector3.Transform(from, turn) * length;
    }

    /// <summary>Unsigned angle in degrees, 0 when either vector is (nearly) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float magnitudes = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (magnitudes < AngleMagnitudeFloor) return 0f;
        float cos = Maths.Clamp(Vector3.Dot(from, to) / magnitudes, -1f, 1f);
        return MathF.Acos(cos) * Maths.Rad2Deg;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        float magnitudes = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (magnitudes < AngleMagnitudeFloor) return 0f;
        float cos = Maths.Clamp(Vector2.Dot(from, to) / magnitudes, -1f, 1f);
        return MathF.Acos(cos) * Maths.Rad2Deg;
    }

    /// <summary>
    /// Angle in degrees from one vector to another, positive when turning about axis by it takes
    /// from towards to (about +y: +z towards +x).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Signed angle in degrees, positive from +x towards +y.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
    }

    /// <summary>v shortened to maxLength when longer; a negative limit counts as 0.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        maxLength = MathF.Max(maxLength, 0f);
        float lengthSquared = v.LengthSquared();
        if (lengthSquared <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(lengthSquared));
    }

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        maxLength = MathF.Max(maxLength, 0f);
        float lengthSquared = v.LengthSquared();
        if (lengthSquared <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(lengthSquared));
    }

    /// <summary>Component of v along onNormal (any length); zero for a (nearly) zero normal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float lengthSquared = onNormal.LengthSquared();
        if (lengthSquared <= Maths.Epsilon * Maths.Epsilon) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / lengthSquared);
    }

    /// <summary>v with its component along planeNormal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Maths.Clamp01(t);

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Maths.Clamp01(t);

    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    /// <summary>Some unit vector at right angles to the unit vector v.</summary>
    internal static Vector3 AnyPerpendicular(Vector3 v)
    {
        // Cross with the axis v is least aligned with, so the result never degenerates.
        Vector3 other = MathF.Abs(v.X) < 0.9f ? Right : Up;
        return Vector3.Normalize(Vector3.Cross(v, other));
    }
}
