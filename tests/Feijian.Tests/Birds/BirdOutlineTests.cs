/*
 * Checks the debug outline of the flight cylinder by stepping a small rig and reading back the
 * lines its world collected. Each line is sorted by its change in height into post or circle
 * segment, snapped by angle to one of 96 positions and compared with the point calculated there. A
 * second test leaves the gizmos off and expects no lines.
 */
using System.Numerics;
using BirdFlight;
using Tolvy.Mathematics;

namespace Feijian.Tests.Birds;

public class BirdOutlineTests
{
    [Theory]
    [InlineData(1000f, 50f)]
    [InlineData(12f, 3f)]
    public void The_outline_is_two_circles_of_96_segments_joined_by_eight_posts_in_world_axes(float radius, float half)
    {
        var centre = new Vector3(5f, 20f, -7f);
        var rig = new BirdRig(birdCount: 2, f =>
        {
            f.horizontalRadius = radius;
            f.verticalHalfHeight = half;
        }, crane: false, centre: centre);
        // The centre's turn and scale play no part.
        rig.Centre.Rotation = Rotation.Euler(20f, 45f, 10f);
        rig.Centre.LocalScale = new Vector3(2f, 3f, 4f);
        rig.World.Gizmos.Enabled = true;
        rig.Step();

        var lines = rig.World.Gizmos.Lines;
        // With the eight posts and the 192 filled slots checked below, this total of 200 shows
        // that no segment is missing or drawn twice.
        Assert.Equal(2 * 96 + 8, lines.Length);
        Vector3 Point(int k, float height) =>
            centre + new Vector3(MathF.Cos(MathF.Tau * k / 96) * radius, height, MathF.Sin(MathF.Tau * k / 96) * radius);

        // The allowance grows with the radius because float rounding does: 0.01 at radius 1000,
        // 0.00012 at 12.
        float tolerance = radius * 1e-5f;
        var posts = new List<int>();
        var top = new bool[96];
        var bottom = new bool[96];
        foreach (var line in lines)
        {
            Assert.Equal(BirdFlightController.OutlineColor, line.Color);
            // Circle segments are level, while a post spans twice the half height, here 100 or 6.
            if (MathF.Abs(line.From.Y - line.To.Y) > 1e-3f)
            {
                int k = Nearest(line.From, centre);
                MathAssert.Near(Point(k, half), line.From, tolerance);
                MathAssert.Near(Point(k, -half), line.To, tolerance);
                posts.Add(k);
                continue;
            }
            int from = Nearest(line.From, centre);
            bool upper = line.From.Y > centre.Y;
            float height = upper ? half : -half;
            MathAssert.Near(Point(from, height), line.From, tolerance);
            // The last segment starts at 95, and Point(96) is a full turn on, back at angle 0
            // within the tolerance.
            MathAssert.Near(Point(from + 1, height), line.To, tolerance);
            (upper ? top : bottom)[from] = true;
        }
        Assert.All(top, Assert.True);
        Assert.All(bottom, Assert.True);
        posts.Sort();
        Assert.Equal(new[] { 0, 12, 24, 36, 48, 60, 72, 84 }, posts);

        // The first segment leaves angle 0, on +x.
        MathAssert.Near(centre + new Vector3(radius, half, 0f), lines[0].From, tolerance);
    }

    [Fact]
    public void Nothing_is_drawn_while_the_debug_drawing_is_off()
    {
        var rig = new BirdRig(birdCount: 2, crane: false);
        rig.Step();
        Assert.Equal(0, rig.World.Gizmos.Lines.Length);
    }

    private static int Nearest(Vector3 point, Vector3 centre)
    {
        float angle = MathF.Atan2(point.Z - centre.Z, point.X - centre.X);
        int k = (int)MathF.Round(angle / MathF.Tau * 96);
        // Atan2 also returns negative angles, so k can be below zero: a point straight towards -z
        // gives -24, which wraps to 72.
        return (k % 96 + 96) % 96;
    }
}
