/*
 * Exercises ray and sphere casts where the answer hangs on a boundary: starting inside or touching
 * a shape, grazing it, having no direction, ending exactly at the surface, or finding two
 * colliders at one distance. Each test builds a fresh world, places colliders through the
 * PhysicsScenes helpers and queries world.Physics directly, without stepping the world. Ray and
 * sphere casts are often run on the same scene, because a ray has to behave like a sphere cast of
 * radius zero. Many coordinates are chosen so that the expected distances can be compared exactly.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Physics;
using static Tolvy.Tests.Physics.PhysicsScenes;

namespace Tolvy.Tests.Physics;

public class CastEdgeCaseTests
{
    private static readonly LayerMask All = LayerMask.All;
    private const QueryTriggers Solid = QueryTriggers.Ignore;

    /// <summary>
    /// An inside start has no entry point on the surface, so the hit is made up from the cast
    /// itself: distance 0, the start as its point and the reversed unit direction as its normal.
    /// The start is 0.37 from the origin, inside each of the three shapes even at radius 0.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0f)]
    [InlineData("sphere", 0.3f)]
    [InlineData("box", 0f)]
    [InlineData("box", 0.3f)]
    [InlineData("capsule", 0f)]
    [InlineData("capsule", 0.3f)]
    public void A_cast_that_starts_inside_reports_distance_zero_at_the_start(string kind, float radius)
    {
        var world = TestWorlds.Create();
        var collider = Make(world, kind);
        var start = new Vector3(0.1f, 0.2f, 0.3f);
        var direction = new Vector3(0f, 0f, 2f); // not unit: the normal is the normalised reverse

        Assert.True(world.Physics.SphereCast(start, radius, direction, out var hit, 10f, All, Solid));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(start, hit.Point);
        Assert.Equal(new Vector3(0f, 0f, -1f), hit.Normal);

        var all = world.Physics.SphereCastAll(start, radius, direction, 10f, All, Solid);
        Assert.Equal(hit, Assert.Single(all));
        // A sphere of radius zero is a ray, so both queries must return equal hits.
        if (radius == 0f)
        {
            Assert.True(world.Physics.Raycast(start, direction, 10f, out var rayHit, All, Solid));
            Assert.Equal(hit, rayHit);
        }
    }

    [Fact]
    public void A_sphere_cast_that_starts_touching_counts_as_inside()
    {
        var world = TestWorlds.Create();
        Sphere(world, Vector3.Zero, 1f);
        var start = new Vector3(1.5f, 0f, 0f);

        // The gap is 1.5 - 1 - 0.5 = 0 and the cast heads away from the sphere, so only the rule
        // that touching counts as inside can give a hit. Starting 0.001 further out, the same cast
        // finds nothing.
        Assert.True(world.Physics.SphereCast(start, 0.5f, Vector3.UnitX, out var hit, 10f, All, Solid));
        Assert.Equal(0f, hit.Distance);
        Assert.False(world.Physics.SphereCast(start + new Vector3(0.001f, 0f, 0f), 0.5f, Vector3.UnitX, out _, 10f, All, Solid));
    }

    /// <summary>
    /// The rows fit a sphere of radius 1, a box reaching 1 from its centre on each axis, and an
    /// upright capsule of radius 0.5 with its top at 1.5. In the corner row the sphere's centre
    /// passes 0.375 above and 0.5 beside the corner, and √(0.375² + 0.5²) = 0.625 is just its
    /// radius. Dividing the offsets by it gives the normal (0, 0.6, 0.8).
    /// </summary>
    public static TheoryData<string, Vector3, float, float, Vector3, Vector3> Grazing => new()
    {
        // kind, ray origin (direction +x), radius, distance, point, normal
        { "sphere", new Vector3(-5f, 1f, 0f), 0f, 5f, new Vector3(0f, 1f, 0f), Vector3.UnitY },          // tangent
        { "sphere", new Vector3(-5f, 1.5f, 0f), 0.5f, 5f, new Vector3(0f, 1f, 0f), Vector3.UnitY },      // sphere grazing sphere
        { "box", new Vector3(-5f, 1f, 0f), 0f, 4f, new Vector3(-1f, 1f, 0f), -Vector3.UnitX },            // along the top face's plane
        { "box", new Vector3(-5f, 1.5f, 0f), 0.5f, 4f, new Vector3(-1f, 1f, 0f), Vector3.UnitY },        // grazing the top edge
        { "box", new Vector3(-5f, 1.375f, 1.5f), 0.625f, 4f, new Vector3(-1f, 1f, 1f), new Vector3(0f, 0.6f, 0.8f) }, // grazing a corner (3-4-5 offsets)
        { "capsule", new Vector3(-5f, 0f, 0.5f), 0f, 5f, new Vector3(0f, 0f, 0.5f), Vector3.UnitZ },      // tangent to the side
        { "capsule", new Vector3(-5f, 1.5f, 0f), 0f, 5f, new Vector3(0f, 1.5f, 0f), Vector3.UnitY },      // tangent to the top cap
    };

    [Theory]
    [MemberData(nameof(Grazing))]
    public void A_grazing_cast_hits_at_the_touching_point(string kind, Vector3 origin, float radius, float distance, Vector3 point, Vector3 normal)
    {
        var world = TestWorlds.Create();
        Make(world, kind);

        Assert.True(world.Physics.SphereCast(origin, radius, Vector3.UnitX, out var hit, 20f, All, Solid));
        Assert.Equal(distance, hit.Distance, 1e-5f);
        Assert.True(Vector3.Distance(point, hit.Point) < 1e-5f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-5f, $"normal {hit.Normal}");

        // A hair further out it misses.
        var beside = origin + normal * 1e-3f + (normal == -Vector3.UnitX ? new Vector3(0f, 1e-3f, 0f) : Vector3.Zero);
        // The start was pushed out along the normal. The row whose normal is -x also gets a lift
        // in y, because moving back along the ray alone would leave it in the plane of the top
        // face and it would still hit.
        Assert.False(world.Physics.SphereCast(beside, radius, Vector3.UnitX, out _, 20f, All, Solid));
    }

    /// <summary>
    /// A direction of length 1e-6 counts as zero. The casts start at the centre of a sphere, so
    /// this rule has to come before the one that reports an inside start at distance zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f)]
    public void A_zero_direction_hits_nothing_even_from_inside(float x, float y, float z)
    {
        var world = TestWorlds.Create();
        Sphere(world, Vector3.Zero, 1f);
        var direction = new Vector3(x, y, z);
        var buffer = new RaycastHit[4];

        Assert.False(world.Physics.Raycast(Vector3.Zero, direction, 10f, out var hit, All, Solid));
        // A miss leaves no collider in the out value.
        Assert.Null(hit.Collider);
        Assert.False(world.Physics.Raycast(new Ray(Vector3.Zero, direction), 10f, out _, All, Solid));
        Assert.Equal(0, world.Physics.RaycastAll(new Ray(Vector3.Zero, direction), 10f, buffer, All, Solid));
        Assert.Empty(world.Physics.RaycastAll(new Ray(Vector3.Zero, direction), 10f, All, Solid));
        Assert.False(world.Physics.SphereCast(Vector3.Zero, 0.5f, direction, out _, 10f, All, Solid));
        Assert.Equal(0, world.Physics.SphereCastAll(Vector3.Zero, 0.5f, direction, 10f, buffer, All, Solid));
        Assert.Empty(world.Physics.SphereCastAll(Vector3.Zero, 0.5f, direction, 10f, All, Solid));
    }

    /// <summary>
    /// The limit is inclusive: a ray of length 5 reaches the surface at 5 and a sphere cast of
    /// length 4.5 reaches its touch at 4.5. Infinity is a valid length, while zero, negative and
    /// NaN lengths find nothing here and don't throw.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false, false)]
    [InlineData(4.5f, false, true)]
    [InlineData(4.9f, false, true)]
    [InlineData(5f, true, true)]
    [InlineData(float.PositiveInfinity, true, true)]
    [InlineData(0f, false, false)]
    [InlineData(-1f, false, false)]
    [InlineData(float.NaN, false, false)]
    public void The_cast_length_bounds_the_hit_distance(float maxDistance, bool rayHits, bool sphereHits)
    {
        // The ray meets the sphere at 5, a sphere of radius 0.5 at 4.5.
        var world = TestWorlds.Create();
        Sphere(world, new Vector3(6f, 0f, 0f), 1f);
        var buffer = new RaycastHit[2];

        Assert.Equal(rayHits, world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, maxDistance, out _, All, Solid));
        Assert.Equal(rayHits ? 1 : 0, world.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), maxDistance, buffer, All, Solid));
        Assert.Equal(sphereHits, world.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out _, maxDistance, All, Solid));
        Assert.Equal(sphereHits ? 1 : 0, world.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitX, maxDistance, All, Solid).Length);
    }

    [Fact]
    public void The_nearest_hit_prefers_the_earliest_registered_on_a_tie()
    {
        var world = TestWorlds.Create();
        // Registered before the boxes but further away, so the first cast also shows that distance
        // outranks registration order.
        var far = Sphere(world, new Vector3(10f, 0f, 0f), 1f);
        var first = Box(world, new Vector3(5f, 0f, 0f), new Vector3(2f));
        var twin = Box(world, new Vector3(5f, 0f, 0f), new Vector3(2f));

        // Both boxes have their near face at 5 - 1 = 4, an exact tie that the earlier one must
        // win.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var hit, All, Solid));
        Assert.Same(first, hit.Collider);
        Assert.Equal(4f, hit.Distance);
        Assert.Same(first.Transform, hit.Transform);

        // Seen from x = 20 the sphere is met at distance 9 and the boxes at 14, so the winner
        // changes with the side the ray comes from.
        Assert.True(world.Physics.Raycast(new Vector3(20f, 0f, 0f), -Vector3.UnitX, 100f, out hit, All, Solid));
        Assert.Same(far, hit.Collider);
        Assert.NotSame(twin, hit.Collider);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_query_radius_is_refused_with_a_message(float radius)
    {
        var world = TestWorlds.Create();
        var buffer = new Collider[2];

        // The world has no collider added, so the radius has to be checked before the search and
        // not only when a shape is tested. The single-hit, all-hits, buffer and array queries all
        // refuse it alike.
        var cast = Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.SphereCast(Vector3.Zero, radius, Vector3.UnitX, out _, 1f, All, Solid));
        Assert.Contains("radius must be a finite number of zero or more", cast.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.SphereCastAll(Vector3.Zero, radius, Vector3.UnitX, 1f, All, Solid));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.OverlapSphere(Vector3.Zero, radius, buffer, All, Solid));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.OverlapSphere(Vector3.Zero, radius, All, Solid));
    }
}
