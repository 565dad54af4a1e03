namespace Tolvy.Physics;

/// <summary>
/// A collider's shape posed in world space, as the queries test it: a sphere (centre, radius), a
/// capsule (centre, unit axis, half length of its inner segment, radius) or an oriented box
/// (centre, three unit axes, half extents along them).
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public float Radius;
    public Vector3 Axis;
    public float HalfLength;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, Center = center, Radius = radius };

    public static WorldShape Capsule(Vector3 center, Vector3 axis, float halfLength, float radius) =>
        new() { Kind = ShapeKind.Capsule, Center = center, Axis = axis, HalfLength = halfLength, Radius = radius };

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = axisX,
        AxisY = axisY,
        AxisZ = axisZ,
        HalfExtents = halfExtents,
    };

    /// <summary>p in the box's frame (centre at the origin, box axes as x, y, z).</summary>
    public readonly Vector3 ToBoxFrame(Vector3 p)
    {
        var m = p - Center;
        return new Vector3(Vector3.Dot(m, AxisX), Vector3.Dot(m, AxisY), Vector3.Dot(m, AxisZ));
    }

    public readonly Vector3 DirectionToBoxFrame(Vector3 d) =>
        new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 PointFromBoxFrame(Vector3 local) => Center + DirectionFromBoxFrame(local);

    public readonly Vector3 DirectionFromBoxFrame(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}
