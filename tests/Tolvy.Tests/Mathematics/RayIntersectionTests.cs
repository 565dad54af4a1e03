using System.Numerics;
using Tolvy.Mathematics;
using static Feijian.TestSupport.MathAssert;

namespace Tolvy.Tests.Mathematics;

/// <summary>The one ray-box and ray-sphere test; the box's plain entries are covered through <see cref="Bounds"/>.</summary>
public class RayIntersectionTests
{
    public static TheoryData<Vector3, Vector3, float, bool, float, int> BoxRays => new()
    {
        // origin, direction, the length that counts, hit, entry, axis whose planes set the entry
        { V(-5f, 1f, 1f), V(1f, 0f, 0f), 100f, true, 4f, 0 },
        { V(1f, 9f, 1f), V(0f, -1f, 0f), 100f, true, 7f, 1 },
        { V(-1f, 0.5f, -8f), V(0.1f, 0f, 1f), 100f, true, 7f, 2 },
        { V(-5f, 1f, 1f), V(1f, 0f, 0f), 3.9f, false, 0f, -1 },   // the box lies beyond the length
        { V(0.5f, 0.5f, 0.5f), V(0f, 0f, 1f), 100f, true, 0f, -1 }, // inside: no plane sets the entry
    };

    [Theory]
    [MemberData(nameof(BoxRays))]
    public void A_ray_enters_a_box_through_the_planes_of_one_axis_within_its_length(Vector3 o, Vector3 d, float length, bool hit, float entry, int axis)
    {
        float enter = 0f, exit = length;
        int enterAxis = -1;
        bool result = RayIntersection.Box(o, d, V(-1f, -2f, -1f), V(1f, 2f, 1f), ref enter, ref exit, ref enterAxis);

        Assert.Equal(hit, result);
        if (!hit) return;
        Near(entry, enter, 1e-5f);
        Assert.Equal(axis, enterAxis);
    }

    public static TheoryData<Vector3, Vector3, bool, float> SphereRays => new()
    {
        // A unit sphere at the origin.
        { V(0f, 0f, -10f), V(0f, 0f, 1f), true, 9f },
        { V(0f, 0.6f, -10f), V(0f, 0f, 1f), true, 10f - 0.8f },
        { V(0f, 1f, -4f), V(0f, 0f, 1f), true, 4f },              // grazing: touches at the foot of the perpendicular
        { V(0f, 0.5f, 0f), V(0f, 0f, -1f), true, 0f },           // inside
        { V(1f, 0f, 0f), V(1f, 0f, 0f), true, 0f },              // on the surface, leaving
        { V(0f, 0f, 5f), V(0f, 0f, 1f), false, float.PositiveInfinity },  // behind
        { V(0f, 1.01f, -10f), V(0f, 0f, 1f), false, float.PositiveInfinity }, // beside
        { V(0f, 0f, -10f), Vector3.Zero, false, float.PositiveInfinity },     // going nowhere
    };

    [Theory]
    [MemberData(nameof(SphereRays))]
    public void A_ray_enters_a_sphere_at_its_nearer_crossing_or_at_once_from_inside(Vector3 o, Vector3 d, bool hit, float entry)
    {
        bool result = RayIntersection.Sphere(o, d, Vector3.Zero, 1f, out float distance);

        Assert.Equal(hit, result);
        if (hit) Near(entry, distance, 1e-4f);
        else Assert.True(float.IsPositiveInfinity(distance), $"a miss reports {distance}");
    }

    [Fact]
    public void The_entry_root_of_a_slow_crossing_is_the_nearer_root_of_its_quadratic()
    {
        // a t² + 2b t + c = 0 with a = 0.25, b = -2, c = 12: roots 4 and 12.
        Assert.True(RayIntersection.EntryRoot(0.25f, -2f, 12f, out float t));
        Near(4f, t, 1e-5f);
        Assert.False(RayIntersection.EntryRoot(0.25f, 2f, 12f, out _));
        Assert.False(RayIntersection.EntryRoot(1f, -2f, 12f, out _));
    }
}
