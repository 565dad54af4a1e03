/*
 * Checks the collection and the geometry of debug gizmos. In the world tests, Step calls
 * OnDrawGizmos on the nested Drawer and Thrower behaviours, and the lines gathered are read from
 * world.Gizmos. The shape tests need no world: they create a Gizmos, set its Matrix and inspect
 * the Lines or Spheres that a draw call adds. Matrices follow the row-vector order of
 * System.Numerics, so a scale written before a translation is applied first.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class GizmoTests
{
    private sealed class Drawer : Behaviour
    {
        public int Calls;

        protected internal override void OnDrawGizmos()
        {
            // Counted before the checks, so a call is seen even when one of them throws.
            Calls++;
            // The state must be fresh for each behaviour, whatever the one before left behind.
            Assert.Equal(Color.White, Gizmos.Color);
            Assert.Equal(Matrix4x4.Identity, Gizmos.Matrix);
            // Colour and matrix are left changed on purpose: without a reset, the next Drawer
            // would fail its own checks above.
            Gizmos.Color = new Color(1f, 0f, 0f);
            Gizmos.Matrix = Matrix4x4.CreateTranslation(10f, 0f, 0f);
            Gizmos.DrawLine(Vector3.Zero, Vector3.UnitY);
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnDrawGizmos() => throw new InvalidOperationException("broken gizmo");
    }

    [Fact]
    public void Gizmos_are_collected_only_while_enabled_and_anew_each_frame()
    {
        var world = TestWorlds.Create();
        var a = world.CreateObject("a").AddComponent<Drawer>();
        world.CreateObject("b").AddComponent<Drawer>();
        world.Step(0.02f);
        Assert.Equal(0, a.Calls);
        // Collection is off at first, so the first step neither calls the behaviours nor adds
        // lines.
        Assert.Equal(0, world.Gizmos.Lines.Length);

        world.Gizmos.Enabled = true;
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(2, a.Calls);
        // Two drawers add one line each. Two enabled frames have run, so lines that piled up would
        // number four.
        Assert.Equal(2, world.Gizmos.Lines.Length);
        var line = world.Gizmos.Lines[0];
        // The line was drawn from the origin to (0, 1, 0); the stored ends already include the
        // translation by 10.
        Assert.Equal(new Vector3(10f, 0f, 0f), line.From);
        Assert.Equal(new Vector3(10f, 1f, 0f), line.To);
        Assert.Equal(new Color(1f, 0f, 0f), line.Color);
    }

    [Fact]
    public void A_disabled_behaviour_draws_nothing_and_a_throwing_one_does_not_stop_the_others()
    {
        var world = TestWorlds.Create(out var log);
        world.Gizmos.Enabled = true;
        world.CreateObject("t").AddComponent<Thrower>();
        var off = world.CreateObject("off").AddComponent<Drawer>();
        off.Enabled = false;
        // Created after the thrower, so its single call shows that the exception did not end the
        // round.
        var on = world.CreateObject("on").AddComponent<Drawer>();
        world.Step(0.02f);
        Assert.Equal(0, off.Calls);
        Assert.Equal(1, on.Calls);
        Assert.Contains(log.Records, r => r.Message.Contains("broken gizmo"));
    }

    [Fact]
    public void A_wire_cube_has_twelve_edges_through_the_transform()
    {
        var g = new Gizmos { Matrix = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 5f, 0f) };
        g.DrawWireCube(Vector3.Zero, new Vector3(1f, 2f, 3f));
        Assert.Equal(12, g.Lines.Length);
        float total = 0f;
        foreach (var l in g.Lines)
        {
            total += Vector3.Distance(l.From, l.To);
            // The cube's half height of 1 is doubled to 2 and moved up by 5, so its corners lie
            // between y = 3 and y = 7.
            Assert.InRange(l.From.Y, 5f - 2f - 1e-4f, 5f + 2f + 1e-4f);
        }
        // Four edges along each axis, doubled by the scale.
        Assert.Equal(4f * 2f * (1f + 2f + 3f), total, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 96)]
    [InlineData(1f, 0f, 0f, 12)]
    [InlineData(0f, 0f, 2f, 3)]
    public void A_wire_circle_closes_on_its_radius(float nx, float ny, float nz, int segments)
    {
        var g = new Gizmos();
        var center = new Vector3(1f, 2f, 3f);
        var normal = new Vector3(nx, ny, nz);
        g.DrawWireCircle(center, normal, 4f, segments);
        Assert.Equal(segments, g.Lines.Length);
        // The last segment must end where the first began, or the ring would show a gap.
        MathAssert.Near(g.Lines[0].From, g.Lines[^1].To, 1e-4f);
        foreach (var l in g.Lines)
        {
            Assert.Equal(4f, Vector3.Distance(l.From, center), 3);
            // Each start point lies in the plane through the centre. The row with normal (0, 0, 2)
            // shows that the normal need not have unit length.
            Assert.Equal(0f, Vector3.Dot(l.From - center, Vector3.Normalize(normal)), 3);
        }
    }

    /// <summary>
    /// The start is the x axis with its part along the normal removed: for (1, 1, 0), x loses (0.5,
    /// 0.5, 0), leaving (0.5, -0.5, 0), which is then normalized. A normal along x leaves nothing,
    /// and z is used instead. The quarter direction is the start crossed with the unit normal, as
    /// in x cross y = z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> CircleStarts => new()
    {
        // Normal, the first point's direction, the direction a quarter turn on.
        { Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },
        { -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ },
        { new Vector3(0f, 0f, 3f), Vector3.UnitX, -Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(1f, 1f, 0f), Vector3.Normalize(new Vector3(1f, -1f, 0f)), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(CircleStarts))]
    public void A_wire_circle_starts_on_x_made_perpendicular_to_its_normal_and_a_level_one_turns_towards_z(Vector3 normal, Vector3 start, Vector3 quarter)
    {
        var g = new Gizmos { Matrix = Matrix4x4.CreateTranslation(5f, 0f, 0f) };
        var center = new Vector3(1f, 2f, 3f);
        g.DrawWireCircle(center, normal, 2f, 8);
        var shifted = center + new Vector3(5f, 0f, 0f);
        MathAssert.Near(shifted + 2f * start, g.Lines[0].From, 1e-4f);
        // With eight segments each spans 45 degrees, so the end of the second lies a quarter turn
        // from the start.
        MathAssert.Near(shifted + 2f * quarter, g.Lines[1].To, 1e-4f);
    }

    [Fact]
    public void A_solid_sphere_takes_the_transforms_position_and_largest_scale()
    {
        var g = new Gizmos { Matrix = Matrix4x4.CreateScale(1f, 3f, 2f) * Matrix4x4.CreateTranslation(1f, 0f, 0f) };
        g.DrawSphere(Vector3.Zero, 1.5f);
        // A sphere stays a sphere under an uneven scale: the largest factor, 3, gives the radius
        // 1.5 * 3 = 4.5.
        Assert.Equal(new GizmoSphere(new Vector3(1f, 0f, 0f), 4.5f, Color.White), g.Spheres[0]);
        g.DrawWireSphere(Vector3.Zero, 1f);
        // The wire sphere consists of three circles' worth of segments; the solid one before it
        // added no lines.
        Assert.Equal(3 * Gizmos.DefaultCircleSegments, g.Lines.Length);
    }
}
