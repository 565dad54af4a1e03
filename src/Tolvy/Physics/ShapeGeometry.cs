namespace Tolvy.Physics;

/// <summary>Bounds, contact and closest-point tests of world shapes.</summary>
internal static class ShapeGeometry
{
    public static void GetBounds(in WorldShape s, out Vector3 min, out Vector3 max)
    {
        Vector3 extents;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                extents = new Vector3(s.Radius);
                break;
            case ShapeKind.Capsule:
                extents = Vector3.Abs(s.Axis) * s.HalfLength + new Vector3(s.Radius);
                break;
            default:
                extents = Vector3.Abs(s.AxisX) * s.HalfExtents.X
                    + Vector3.Abs(s.AxisY) * s.HalfExtents.Y
                    + Vector3.Abs(s.AxisZ) * s.HalfExtents.Z;
                break;
        }
        min = s.Center - extents;
        max = s.Center + extents;
    }

    /// <summary>
    /// Whether a sphere of the given radius at p touches or overlaps the shape (radius 0: p lies in
    /// or on it). Overlap queries and the start-inside rule of casts share this one test, so a cast
    /// never starts inside what an overlap at the same place did not find.
    /// </summary>
    public static bool Touches(in WorldShape s, Vector3 p, float radius)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                float reach = s.Radius + radius;
                return Vector3.DistanceSquared(p, s.Center) <= reach * reach;
            }
            case ShapeKind.Capsule:
            {
                float reach = s.Radius + radius;
                return Vector3.DistanceSquared(p, ClosestOnSegment(s, p)) <= reach * reach;
            }
            default:
            {
                // Measured in the box frame, so a point inside gives exactly 0.
                var outside = Vector3.Max(Vector3.Abs(s.ToBoxFrame(p)) - s.HalfExtents, Vector3.Zero);
                return outside.LengthSquared() <= radius * radius;
            }
        }
    }

    /// <summary>The point of the solid shape nearest to p; p itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return ClampToBall(p, s.Center, s.Radius);
            case ShapeKind.Capsule:
                return ClampToBall(p, ClosestOnSegment(s, p), s.Radius);
            default:
            {
                var local = s.ToBoxFrame(p);
                var clamped = Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents);
                return clamped == local ? p : s.PointFromBoxFrame(clamped);
            }
        }
    }

    /// <summary>The point of a capsule's inner segment nearest to p.</summary>
    public static Vector3 ClosestOnSegment(in WorldShape s, Vector3 p)
    {
        float along = Math.Clamp(Vector3.Dot(p - s.Center, s.Axis), -s.HalfLength, s.HalfLength);
        return s.Center + s.Axis * along;
    }

    private static Vector3 ClampToBall(Vector3 p, Vector3 center, float radius)
    {
        var offset = p - center;
        float lengthSquared = offset.LengthSquared();
        if (lengthSquared <= radius * radius) return p;
        return center + offset * (radius / MathF.Sqrt(lengthSquared));
    }
}
