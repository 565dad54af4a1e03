/*
 * Pins down the order and the truncation of multi-hit queries. Row registers five spheres out of
 * distance order, so results sorted by distance would be noticed. The tests then check buffers
 * shorter and longer than the hit count, the allocating overloads, and how switching a collider
 * off and on moves it in the order.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Physics;
using static Tolvy.Tests.Physics.PhysicsScenes;

namespace Tolvy.Tests.Physics;

public class ResultBufferTests
{
    private static readonly LayerMask All = LayerMask.All;
    private const QueryTriggers Solid = QueryTriggers.Ignore;

    // Five spheres on the x axis, registered in an order that is not their distance order.
    private static List<SphereCollider> Row(World world)
    {
        var row = new List<SphereCollider>();
        foreach (float x in new[] { 10f, 2f, 6f, 4f, 8f }) row.Add(Sphere(world, new Vector3(x, 0f, 0f), 0.5f));
        return row;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(8)]
    public void A_buffer_gets_the_first_hits_in_registration_order(int length)
    {
        var world = TestWorlds.Create();
        var row = Row(world);
        // All five spheres are hit, so a buffer of 3 gets 3 and a buffer of 8 gets 5.
        int expected = Math.Min(length, row.Count);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        var hits = new RaycastHit[length];
        Assert.Equal(expected, world.Physics.RaycastAll(ray, 100f, hits, All, Solid));
        Assert.Equal(row.Take(expected), hits.Take(expected).Select(h => (SphereCollider)h.Collider!));
        // Slots past the returned count stay at their default.
        Assert.All(hits.Skip(expected), h => Assert.Null(h.Collider));
        // The first entry is the sphere at x = 10, entered at 9.5, although the one at x = 2 is
        // nearer.
        Assert.Equal(row[0].Transform.Position.X - 0.5f, hits[0].Distance);

        hits = new RaycastHit[length];
        // The path runs 0.5 above the row, within the combined radius of 0.7, so the sweep touches
        // all five.
        Assert.Equal(expected, world.Physics.SphereCastAll(new Vector3(0f, 0.5f, 0f), 0.2f, Vector3.UnitX, 100f, hits, All, Solid));
        Assert.Equal(row.Take(expected), hits.Take(expected).Select(h => (SphereCollider)h.Collider!));

        var colliders = new Collider[length];
        // The outermost centres, at 2 and 10, are 4 away from the query centre, inside the
        // combined reach of 5.
        Assert.Equal(expected, world.Physics.OverlapSphere(new Vector3(6f, 0f, 0f), 4.5f, colliders, All, Solid));
        Assert.Equal(row.Take(expected), colliders.Take(expected));
        Assert.All(colliders.Skip(expected), Assert.Null);
    }

    [Fact]
    public void The_allocating_queries_return_every_hit_in_registration_order()
    {
        var world = TestWorlds.Create();
        var row = Row(world);

        Assert.Equal(row, world.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), 100f, All, Solid).Select(h => h.Collider));
        Assert.Equal(row, world.Physics.SphereCastAll(Vector3.Zero, 0.3f, Vector3.UnitX, 100f, All, Solid).Select(h => h.Collider));
        Assert.Equal(row, world.Physics.OverlapSphere(new Vector3(6f, 0f, 0f), 4.5f, All, Solid));
        Assert.Empty(world.Physics.RaycastAll(new Ray(Vector3.Zero, -Vector3.UnitX), 100f, All, Solid));
        // An empty buffer gives a count of 0 although five spheres lie on the ray: the count is
        // what was written, not what was hit.
        Assert.Equal(0, world.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), 100f, Span<RaycastHit>.Empty, All, Solid));
    }

    [Fact]
    public void Registration_order_is_the_order_colliders_became_active()
    {
        var world = TestWorlds.Create();
        var row = Row(world);
        // Each off-and-on switch moves the collider to the end, so the third, fourth and fifth
        // keep their order and lead, followed by the first and then the second.
        row[0].Enabled = false;
        row[0].Enabled = true;
        row[1].SceneObject.SetActive(false);
        row[1].SceneObject.SetActive(true);

        var order = world.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), 100f, All, Solid).Select(h => h.Collider);
        Assert.Equal(new Collider[] { row[2], row[3], row[4], row[0], row[1] }, order);
    }
}
