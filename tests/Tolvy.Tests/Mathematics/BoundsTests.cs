/*
 * Checks the box type through a 2 x 4 x 6 sample box whose corners fall on whole numbers, so
 * expected values can be worked out by hand. The tests cover the link between centre, size and
 * corners, growing the box, containment and overlap, ray entry, closest points and the box of a
 * transformed box. Each test builds its own box through the shared helper, so changes made in one
 * do not reach another. The transform test also compares against limits found by moving the eight
 * corners one at a time.
 */
using System.Numerics;
using Tolvy.Mathematics;
using static Feijian.TestSupport.MathAssert;

namespace Tolvy.Tests.Mathematics;

public class BoundsTests
{
    // A 2 x 4 x 6 box around (1, 2, 3): x in 0..2, y in 0..4, z in 0..6.
    private static Bounds Box() => new(V(1f, 2f, 3f), V(2f, 4f, 6f));

    /// <summary>
    /// The constructor takes a centre and a full size, while Extents is half the size: on x, centre
    /// 1 and size 2 give extent 1, Min 0 and Max 2.
    /// </summary>
    [Fact]
    public void Corners_and_sizes_agree()
    {
        Bounds b = Box();
        Assert.Equal(V(1f, 2f, 3f), b.Extents);
        Assert.Equal(V(0f, 0f, 0f), b.Min);
        Assert.Equal(V(2f, 4f, 6f), b.Max);
        Assert.Equal(b, Bounds.FromMinMax(V(0f, 0f, 0f), V(2f, 4f, 6f)));

        // Setting Max holds Min in place and recomputes the rest, so x goes from 0..2 to 0..4 and
        // the size from 2 to 4.
        b.Max = V(4f, 4f, 6f);
        Assert.Equal(V(0f, 0f, 0f), b.Min);
        Assert.Equal(V(4f, 4f, 6f), b.Size);
    }

    /// <summary>
    /// Distances are in world units, not multiples of the direction: (10, 0, 0) from x = -5 gives
    /// 5, not 0.5. A hit needs the spans on all axes to overlap. From (3, 8, 1) along (-1, -1, 0),
    /// x is inside for steps 1 to 3 and y for steps 4 to 8, so the ray misses.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> Rays => new()
    {
        { V(-5f, 1f, 1f), V(1f, 0f, 0f), true, 5f },           // from outside, straight in
        { V(-5f, 1f, 1f), V(10f, 0f, 0f), true, 5f },          // direction length does not matter
        { V(1f, 1f, 1f), V(0f, 0f, 1f), true, 0f },            // from inside
        { V(1f, 1f, 1f), V(0f, -1f, 0f), true, 0f },           // from inside, facing the near wall
        { V(-5f, 1f, 1f), V(-1f, 0f, 0f), false, 0f },         // box behind the origin
        { V(-5f, 5f, 1f), V(1f, 0f, 0f), false, 0f },          // parallel to y walls, above the box
        { V(-1f, -1f, -1f), V(1f, 1f, 1f), true, MathF.Sqrt(3f) }, // enters at the min corner
        { V(3f, 5f, 1f), V(-1f, -1f, 0f), true, MathF.Sqrt(2f) },  // enters along the top edge of the x-max face
        { V(3f, 8f, 1f), V(-1f, -1f, 0f), false, 0f },         // passes beside the box
        { V(1f, 1f, 1f), Vector3.Zero, true, 0f },             // no direction, inside
        { V(5f, 1f, 1f), Vector3.Zero, false, 0f },            // no direction, outside
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void IntersectRay_reports_the_entry_distance(Vector3 origin, Vector3 direction, bool hit, float distance)
    {
        bool result = Box().IntersectRay(new Ray(origin, direction), out float actual);

        Assert.Equal(hit, result);
        // Compared on misses too, so a miss has to report 0.
        Near(distance, actual, 1e-5f);
    }

    [Fact]
    public void Encapsulate_and_Expand_grow_the_box()
    {
        Bounds b = Box();
        b.Encapsulate(V(-1f, 2f, 10f));
        Assert.Equal(V(-1f, 0f, 0f), b.Min);
        Assert.Equal(V(2f, 4f, 10f), b.Max);

        // This box spans 4..6 on each axis, so the x and y maxima grow to 6 while the z maximum
        // stays at 10.
        b.Encapsulate(new Bounds(V(5f, 5f, 5f), V(2f, 2f, 2f)));
        Assert.Equal(V(-1f, 0f, 0f), b.Min);
        Assert.Equal(V(6f, 6f, 10f), b.Max);

        Bounds e = Box();
        // The amount is added to the whole size, half on each side: 2 moves Min from 0 to -1. The
        // vector form then adds 1 at each y end, taking the y maximum from 5 to 6.
        e.Expand(2f);
        Assert.Equal(V(-1f, -1f, -1f), e.Min);
        e.Expand(V(0f, 2f, 0f));
        Assert.Equal(V(3f, 6f, 7f), e.Max);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(2f, 4f, 6f, true)]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(2.001f, 1f, 1f, false)]
    [InlineData(1f, -0.001f, 1f, false)]
    public void Contains_includes_the_surface(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, Box().Contains(V(x, y, z)));
    }

    /// <summary>
    /// The other box reaches 1 from its centre on each axis. Centre x = 3 starts it at 2, exactly
    /// on the face, while 3.01 leaves a gap. Both call directions must agree.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 3f, true)]    // touching the x-max face
    [InlineData(3.01f, 2f, 3f, false)]
    [InlineData(1f, 2f, 3f, true)]    // nested
    [InlineData(1f, 6f, 8f, false)]   // beside in y
    public void Intersects_counts_touching_boxes(float x, float y, float z, bool expected)
    {
        var other = new Bounds(V(x, y, z), V(2f, 2f, 2f));
        Assert.Equal(expected, Box().Intersects(other));
        Assert.Equal(expected, other.Intersects(Box()));
    }

    [Fact]
    public void ClosestPoint_and_SqrDistance_measure_to_the_surface()
    {
        Bounds b = Box();
        // The point is clamped per axis, so x goes 4 to 2 and z 9 to 6, giving 2² + 3² = 13. A
        // point inside is its own closest point, at distance 0.
        Assert.Equal(V(2f, 1f, 6f), b.ClosestPoint(V(4f, 1f, 9f)));
        Assert.Equal(4f + 9f, b.SqrDistance(V(4f, 1f, 9f)));
        Assert.Equal(V(1f, 1f, 1f), b.ClosestPoint(V(1f, 1f, 1f)));
        Assert.Equal(0f, b.SqrDistance(V(1f, 1f, 1f)));
    }

    [Fact]
    public void Transform_gives_the_tight_world_box_of_the_moved_box()
    {
        var local = new Bounds(V(1f, 0f, 0f), V(2f, 2f, 4f));
        Matrix4x4 m = Matrices.TRS(V(10f, 0f, 0f), Rotation.Euler(0f, 45f, 0f), V(1f, 3f, 1f));
        Matrix4x4 skewed = Matrices.TRS(V(-1f, 2f, 5f), Rotation.Euler(20f, 35f, -50f), V(0.5f, 2f, 1.5f));

        // Local extents are (1, 1, 2). After the 45 degree yaw, the x and z extents each collect 1
        // and 2 times √0.5, and y is only scaled by 3.
        Near(V(3f * MathF.Sqrt(0.5f), 3f, 3f * MathF.Sqrt(0.5f)), local.Transform(m).Extents, 1e-4f);
        Near(V(10f + MathF.Sqrt(0.5f), 0f, -MathF.Sqrt(0.5f)), local.Transform(m).Center, 1e-4f);
        AssertTightAroundMovedCorners(local, m);
        AssertTightAroundMovedCorners(local, skewed);
    }

    // Every moved corner lies inside, and each face of the world box is touched by one.
    private static void AssertTightAroundMovedCorners(Bounds local, Matrix4x4 m)
    {
        // Starting from the opposite extremes lets the first moved corner replace both limits.
        Vector3 min = V(float.MaxValue, float.MaxValue, float.MaxValue), max = -min;
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the side on x, y and z, so i = 5 gives +x, -y, +z and the
            // eight values visit each corner once.
            Vector3 corner = local.Center + local.Extents * V((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            Vector3 moved = Matrices.MultiplyPoint3x4(m, corner);
            min = Vector3.Min(min, moved);
            max = Vector3.Max(max, moved);
        }

        Bounds world = local.Transform(m);
        Near(min, world.Min, 1e-4f);
        Near(max, world.Max, 1e-4f);
    }
}
