/*
 * Each shape helper creates a scene object, positions it, adds one collider, sets its dimensions
 * and returns that collider, so a test can still reach the object through it. Make gives the same
 * three shapes fixed sizes at the origin, for tests that run once per kind, and treats any unknown
 * kind as a capsule.
 */
using System.Numerics;
using Tolvy.Physics;

namespace Tolvy.Tests.Physics;

/// <summary>Small hand-made fixtures: one collider of a named kind, placed by the test.</summary>
internal static class PhysicsScenes
{
    public static SphereCollider Sphere(World world, Vector3 position, float radius, int layer = 0)
    {
        var obj = world.CreateObject("sphere");
        obj.Layer = layer;
        obj.Transform.Position = position;
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    public static BoxCollider Box(World world, Vector3 position, Vector3 size)
    {
        var obj = world.CreateObject("box");
        obj.Transform.Position = position;
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>
    /// Direction picks the long axis: 0 is X, 1 is Y, 2 is Z. Height includes the round ends, so
    /// radius 0.5 and height 3 leave a core segment 2 long.
    /// </summary>
    public static CapsuleCollider Capsule(World world, Vector3 position, float radius, float height, int direction)
    {
        var obj = world.CreateObject("capsule");
        obj.Transform.Position = position;
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    /// <summary>A unit-ish collider of the named kind at the origin: "sphere", "box" or "capsule".</summary>
    public static Collider Make(World world, string kind) => kind switch
    {
        "sphere" => Sphere(world, Vector3.Zero, 1f),
        "box" => Box(world, Vector3.Zero, new Vector3(2f)),
        _ => Capsule(world, Vector3.Zero, 0.5f, 3f, 1),
    };
}
