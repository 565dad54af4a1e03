namespace Tolvy.Physics;

/// <summary>
/// Exact ray and swept-sphere tests against world shapes. A sphere of radius r swept along a ray
/// meets a shape where the ray meets the shape grown by r: a larger sphere, a fatter capsule, or a
/// rounded box (faces pushed out by r, edges turned into capsules, corners into spheres).
/// Every test here assumes the start lies outside the grown shape; the caller checks that first.
/// </summary>
internal static class ShapeCasts
{
    /// <summary>
    /// Casts a sphere of radius r (0 for a ray) from o along the unit direction d, at most
    /// maxDistance far. point is the contact on the shape's surface, normal the unit normal there.
    /// </summary>
    public static bool Cast(in WorldShape s, Vector3 o, Vector3 d, float r, float maxDistance,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                if (!RayIntersection.Sphere(o, d, s.Center, s.Radius + r, out distance) || distance > maxDistance) return false;
                normal = UnitOr(o + d * distance - s.Center, -d);
                point = s.Center + normal * s.Radius;
                return true;
            }
            case ShapeKind.Capsule:
            {
                if (!RayCapsule(o, d, s.Center, s.Axis, s.HalfLength, s.Radius + r, out distance) || distance > maxDistance) return false;
                var centre = o + d * distance;
                var onSegment = ShapeGeometry.ClosestOnSegment(s, centre);
                normal = UnitOr(centre - onSegment, -d);
                point = onSegment + normal * s.Radius;
                return true;
            }
            default:
                return CastBox(s, o, d, r, maxDistance, out distance, out point, out normal);
        }
    }

    /// <summary>First entry of the ray into a capsule (segment centre ± axis·halfLength, radius) that does not contain its origin.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 center, Vector3 axis, float halfLength, float radius, out float distance)
    {
        float best = float.PositiveInfinity;

        // Side: the infinite cylinder, solved in the plane across the axis, kept where it lies along the segment.
        var m = o - center;
        float mAlong = Vector3.Dot(m, axis);
        float dAlong = Vector3.Dot(d, axis);
        var mAcross = m - axis * mAlong;
        var dAcross = d - axis * dAlong;
        float c = mAcross.LengthSquared() - radius * radius;
        if (c > 0f && RayIntersection.EntryRoot(dAcross.LengthSquared(), Vector3.Dot(mAcross, dAcross), c, out float t))
        {
            float along = mAlong + t * dAlong;
            if (along >= -halfLength && along <= halfLength) best = t;
        }

        // Ends: the origin is outside the capsule, so outside both end spheres too.
        if (RayIntersection.Sphere(o, d, center - axis * halfLength, radius, out float t0) && t0 < best) best = t0;
        if (halfLength > 0f && RayIntersection.Sphere(o, d, center + axis * halfLength, radius, out float t1) && t1 < best) best = t1;

        distance = best;
        return best < float.PositiveInfinity;
    }

    private static bool CastBox(in WorldShape s, Vector3 o, Vector3 d, float r, float maxDistance,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        var lo = s.ToBoxFrame(o);
        var ld = s.DirectionToBoxFrame(d);
        var h = s.HalfExtents;
        var grown = h + new Vector3(r);
        distance = 0f;
        point = default;
        normal = default;

        // The box grown by r on every face (corners still square) holds the rounded box.
        float enter = 0f;
        float exit = maxDistance;
        int enterAxis = -1;
        if (!RayIntersection.Box(lo, ld, -grown, grown, ref enter, ref exit, ref enterAxis)) return false;

        float t = enter;
        var p = lo + ld * t;
        Vector3 localNormal;
        if (r > 0f)
        {
            // Which faces' outsides the entry lies beyond decides: one is a face hit; two, an
            // edge, whose capsule decides; three, a corner, where the three edges meeting there do.
            bool outX = enterAxis == 0 || MathF.Abs(p.X) > h.X;
            bool outY = enterAxis == 1 || MathF.Abs(p.Y) > h.Y;
            bool outZ = enterAxis == 2 || MathF.Abs(p.Z) > h.Z;
            int outside = (outX ? 1 : 0) + (outY ? 1 : 0) + (outZ ? 1 : 0);
            if (outside >= 2)
            {
                var corner = new Vector3(SignOf(p.X) * h.X, SignOf(p.Y) * h.Y, SignOf(p.Z) * h.Z);
                t = float.PositiveInfinity;
                if (!outX || outside == 3) EdgeHit(lo, ld, new Vector3(0f, corner.Y, corner.Z), Vector3.UnitX, h.X, r, ref t);
                if (!outY || outside == 3) EdgeHit(lo, ld, new Vector3(corner.X, 0f, corner.Z), Vector3.UnitY, h.Y, r, ref t);
                if (!outZ || outside == 3) EdgeHit(lo, ld, new Vector3(corner.X, corner.Y, 0f), Vector3.UnitZ, h.Z, r, ref t);
                if (float.IsPositiveInfinity(t) || t > maxDistance) return false;
                p = lo + ld * t;
                localNormal = UnitOr(p - Vector3.Clamp(p, -h, h), -ld);
            }
            else if (outside == 1)
            {
                localNormal = outX ? new Vector3(SignOf(p.X), 0f, 0f)
                    : outY ? new Vector3(0f, SignOf(p.Y), 0f)
                    : new Vector3(0f, 0f, SignOf(p.Z));
            }
            else
            {
                localNormal = -ld; // rounding put the entry on the box itself: touching there
            }
        }
        else
        {
            localNormal = enterAxis switch
            {
                0 => new Vector3(-SignOf(ld.X), 0f, 0f),
                1 => new Vector3(0f, -SignOf(ld.Y), 0f),
                2 => new Vector3(0f, 0f, -SignOf(ld.Z)),
                _ => -ld,
            };
        }

        distance = t;
        point = s.PointFromBoxFrame(Vector3.Clamp(p, -h, h));
        normal = s.DirectionFromBoxFrame(localNormal);
        return true;
    }

    private static void EdgeHit(Vector3 o, Vector3 d, Vector3 center, Vector3 axis, float halfLength, float r, ref float best)
    {
        if (RayCapsule(o, d, center, axis, halfLength, r, out float t) && t < best) best = t;
    }

    private static float SignOf(float v) => v < 0f ? -1f : 1f;

    private static Vector3 UnitOr(Vector3 v, Vector3 fallback)
    {
        float length = v.Length();
        return length > 0f ? v / length : fallback;
    }
}
