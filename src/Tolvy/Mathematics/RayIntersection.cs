using System.Runtime.CompilerServices;

namespace Tolvy.Mathematics;

/// <summary>
/// Where a ray o + d·t, t ≥ 0, meets a box or a sphere. Bounds, the collider registry, the shape
/// casts and the game's own sweeps all ask here, so each test is written and explained once.
/// </summary>
public static class RayIntersection
{
    /// <summary>
    /// The slab test of an axis-aligned box [min, max]: on each axis the ray lies between the two
    /// planes for one interval of t, and the box is crossed where the three intervals overlap.
    /// [enter, exit] comes in as the part of the ray that counts (0 and a length, say) and leaves
    /// narrowed to the part inside the box; false when nothing of it is. An axis the ray does not
    /// move along either holds the whole ray or none of it. <paramref name="enterAxis"/> becomes the
    /// axis (0, 1, 2) whose planes set the entry, and stays as it was when the ray starts inside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Box(Vector3 o, Vector3 d, Vector3 min, Vector3 max, ref float enter, ref float exit, ref int enterAxis) =>
        Slab(o.X, d.X, min.X, max.X, 0, ref enter, ref exit, ref enterAxis)
        && Slab(o.Y, d.Y, min.Y, max.Y, 1, ref enter, ref exit, ref enterAxis)
        && Slab(o.Z, d.Z, min.Z, max.Z, 2, ref enter, ref exit, ref enterAxis);

    /// <inheritdoc cref="Box(Vector3, Vector3, Vector3, Vector3, ref float, ref float, ref int)"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Box(Vector3 o, Vector3 d, Vector3 min, Vector3 max, ref float enter, ref float exit)
    {
        int axis = -1;
        return Box(o, d, min, max, ref enter, ref exit, ref axis);
    }

    /// <summary>
    /// First entry of the ray into a sphere, for a unit direction: distance 0 when the origin is
    /// already inside or on it; false when the ray misses or the sphere lies behind.
    /// </summary>
    public static bool Sphere(Vector3 o, Vector3 d, Vector3 center, float radius, out float distance)
    {
        var m = o - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f)
        {
            distance = 0f;
            return true;
        }
        return EntryRoot(1f, Vector3.Dot(m, d), c, out distance);
    }

    /// <summary>
    /// The smaller root of a t² + 2b t + c = 0 for a start outside the surface (c &gt; 0): the entry
    /// of a ray into a sphere (a = 1) or an infinite cylinder (a = the squared speed across its axis).
    /// With b ≥ 0 the ray heads away and never enters; a negative discriminant misses.
    /// </summary>
    public static bool EntryRoot(float a, float b, float c, out float t)
    {
        t = float.PositiveInfinity;
        if (b >= 0f) return false;
        float q = b * b - a * c;
        if (q < 0f) return false;
        // c / (-b + sqrt q) is (-b - sqrt q) / a without the cancellation of two close numbers,
        // which would lose the digits of a far, small target, and without dividing by a.
        t = c / (-b + MathF.Sqrt(q));
        return true;
    }

    // Narrows [enter, exit] to where the ray lies between the two planes of one axis.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float o, float d, float min, float max, int axis, ref float enter, ref float exit, ref int enterAxis)
    {
        if (d == 0f) return o >= min && o <= max;
        float inverse = 1f / d;
        float near = (min - o) * inverse;
        float far = (max - o) * inverse;
        if (near > far) (near, far) = (far, near);
        if (near > enter)
        {
            enter = near;
            enterAxis = axis;
        }
        if (far < exit) exit = far;
        return enter <= exit;
    }
}
