
namespace Tolvy.Mathematics;

/// <summary>
/// Rotation helpers in the game's frame. Angles are degrees; in a product p * q, q is applied first.
/// Euler angles apply roll about z, then pitch about x, then yaw about y.
/// </summary>
public static class Rotation
{
    // Rotations whose |dot| exceeds this count as equal.
    private const float SameRotationDot = 0.999999f;

    // Past this |sin pitch| the yaw and roll axes line up and only their sum is defined.
    private const double GimbalSin = 0.999999;

    public static Quaternion Euler(float x, float y, float z)
    {
        Quaternion yaw = AxisRotation(Vector3.UnitY, y);
        Quaternion pitch = AxisRotation(Vector3.UnitX, x);
        Quaternion roll = AxisRotation(Vector3.UnitZ, z);
        return yaw * pitch * roll;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles (pitch x, yaw y, roll z) in degrees 0..360 such that <see cref="Euler(Vector3)"/>
    /// gives the same rotation back. At straight up or down the roll is folded into the yaw.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;

        double sinPitch = Math.Clamp(2.0 * (w * x - y * z), -1.0, 1.0);
        double pitch = Math.Asin(sinPitch);
        double yaw, roll;
        if (Math.Abs(sinPitch) < GimbalSin)
        {
            yaw = Math.Atan2(2.0 * (x * z + w * y), 1.0 - 2.0 * (x * x + y * y));
            roll = Math.Atan2(2.0 * (x * y + w * z), 1.0 - 2.0 * (x * x + z * z));
        }
        else
        {
            yaw = Math.Atan2(2.0 * (w * y - x * z), 1.0 - 2.0 * (y * y + z * z));
            roll = 0.0;
        }

        return new Vector3(WrapDegrees(pitch), WrapDegrees(yaw), WrapDegrees(roll));
    }

    /// <summary>Rotation by degrees about axis (any length); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = Vec.Normalize(axis);
        return unit == Vector3.Zero ? Quaternion.Identity : AxisRotation(unit, degrees);
    }

    /// <summary>
    /// Rotation whose forward (+z) points along forward and whose up (+y) lies towards the up hint.
    /// A zero forward gives identity; a forward parallel to the hint turns from +z by the shortest arc.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vec.Normalize(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;

        Vector3 right = Vec.Normalize(Vector3.Cross(Vec.Normalize(up), f));
        if (right == Vector3.Zero) return FromToRotation(Vector3.UnitZ, f);

        // Rebuild both side axes from f so the basis stays orthonormal even when right came from a short cross.
        Vector3 trueUp = Vector3.Normalize(Vector3.Cross(f, right));
        right = Vector3.Cross(trueUp, f);
        return FromBasis(right, trueUp, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Shortest-arc rotation taking direction from onto direction to; any half turn for opposite ones.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vec.Normalize(from);
        Vector3 b = Vec.Normalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;

        float dot = Vector3.Dot(a, b);
        Vector3 cross = Vector3.Cross(a, b);
        float sin = cross.Length();
        if (sin <= Maths.Epsilon)
        {
            // (Nearly) parallel: the axis would be rounding noise. Opposite ones take any axis at right angles.
            return dot > 0f ? Quaternion.Identity : new Quaternion(Vec.AnyPerpendicular(a), 0f);
        }

        // atan2 keeps the angle exact near a half turn, where 1 + dot has lost its digits.
        (float halfSin, float halfCos) = MathF.SinCos(0.5f * MathF.Atan2(sin, dot));
        return new Quaternion(cross * (halfSin / sin), halfCos);
    }

    /// <summary>Turns from towards to by at most maxDegrees; returns to itself once within reach.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Angle in degrees between two rotations; 0 when they are practically equal.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > SameRotationDot ? 0f : 2f * MathF.Acos(dot) * Maths.Rad2Deg;
    }

    /// <summary>Spherical blend along the shortest arc with t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Maths.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float cos = Quaternion.Dot(a, b);
        if (cos < 0f)
        {
            b = Quaternion.Negate(b);
            cos = -cos;
        }

        float wa, wb;
        if (cos > 0.9999f)
        {
            // Nearly equal: sin(omega) underflows, a normalised straight blend is exact enough.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float omega = MathF.Acos(cos);
            float inverseSin = 1f / MathF.Sin(omega);
            wa = MathF.Sin((1f - t) * omega) * inverseSin;
            wb = MathF.Sin(t * omega) * inverseSin;
        }

        return Normalize(new Quaternion(
            wa * a.X + wb * b.X,
            wa * a.Y + wb * b.Y,
            wa * a.Z + wb * b.Z,
            wa * a.W + wb * b.W));
    }

    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>Unit-length q, or identity when q is (nearly) zero.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float length = q.Length();
        return length > Maths.Epsilon ? Quaternion.Multiply(q, 1f / length) : Quaternion.Identity;
    }

    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);

    private static Quaternion AxisRotation(Vector3 unitAxis, float degrees)
    {
        float half = degrees * Maths.Deg2Rad * 0.5f;
        (float sin, float cos) = MathF.SinCos(half);
        return new Quaternion(unitAxis * sin, cos);
    }

    // Rotation taking +x, +y, +z onto the given orthonormal axes.
    private static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float trace = right.X + up.Y + forward.Z;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((up.Z - forward.Y) / s, (forward.X - right.Z) / s, (right.Y - up.X) / s, 0.25f * s);
        }
        else if (right.X >= up.Y && right.X >= forward.Z)
        {
            float s = MathF.Sqrt(1f + right.X - up.Y - forward.Z) * 2f;
            q = new Quaternion(0.25f * s, (up.X + right.Y) / s, (forward.X + right.Z) / s, (up.Z - forward.Y) / s);
        }
        else if (up.Y >= forward.Z)
        {
            float s = MathF.Sqrt(1f + up.Y - right.X - forward.Z) * 2f;
            q = new Quaternion((up.X + right.Y) / s, 0.25f * s, (forward.Y + up.Z) / s, (forward.X - right.Z) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + forward.Z - right.X - up.Y) * 2f;
            q = new Quaternion((forward.X + right.Z) / s, (forward.Y + up.Z) / s, 0.25f * s, (right.Y - up.X) / s);
        }

        return Quaternion.Normalize(q);
    }

    private static float WrapDegrees(double radians)
    {
        float degrees = Maths.Repeat((float)(radians * (180.0 / Math.PI)), 360f);
        // Float rounding can turn -tiny into exactly 360; keep the range half-open.
        return degrees >= 360f ? 0f : degrees;
    }
}
