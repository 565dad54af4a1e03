/*
 * Covers how trails and lines turn positions into camera-facing ribbon meshes. Each trail test
 * moves an object, steps the scene, then reads either the trail's stored points or the mesh found
 * in the fake device's recorded draws. Tests that look at a mesh must use scene.Step and fetch the
 * mesh afterwards. Ribbon vertices come in pairs, one on each side of a point, and trail meshes
 * start at the newest point, which the index arithmetic in the assertions relies on.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class TrailRendererTests
{
    /// <summary>
    /// Returns a trail that hasn't been stepped yet, so the caller's first position is the first
    /// point recorded. Time is in seconds and minDistance in world units.
    /// </summary>
    private static (RenderScene Scene, TrailRenderer Trail) MakeTrail(float time = 0.5f, float minDistance = 0.1f)
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", new Vector3(0, 10, -20));
        var trail = scene.World.CreateObject("sword").AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = minDistance;
        trail.WidthMultiplier = 0.2f;
        trail.SharedMaterial = RenderScene.Transparent();
        return (scene, trail);
    }

    [Fact]
    public void Points_follow_the_path_and_expire_after_their_time()
    {
        var (scene, trail) = MakeTrail(time: 0.5f);
        var dt = 0.1f;
        for (int i = 0; i < 4; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            // An explicit step makes the ages exact: the points at x = 0, 1, 2, 3 are recorded at
            // t = 0.1, 0.2, 0.3 and 0.4.
            scene.World.Step(dt);
        }
        Assert.Equal(4, trail.PositionCount);
        for (int i = 0; i < 4; i++) Assert.Equal(new Vector3(i, 0, 0), trail.GetPosition(i));

        // Stops new points from being added, so the count from here on changes only through
        // expiry.
        trail.Emitting = false;
        scene.World.Step(dt); // t = 0.5: the first point (t = 0.1) is 0.4 s old
        Assert.Equal(4, trail.PositionCount);
        scene.World.Step(dt); // t = 0.6: it reached 0.5 s and is gone
        Assert.Equal(3, trail.PositionCount);
        Assert.Equal(new Vector3(1, 0, 0), trail.GetPosition(0));
        // Now t = 1.1, and even the newest point, from t = 0.4, is 0.7 s old, past the 0.5 s
        // limit.
        scene.World.Step(0.5f);
        Assert.Equal(0, trail.PositionCount);
        Assert.DoesNotContain(scene.Device.Draws, d => d.Renderer == trail);
    }

    [Fact]
    public void Points_closer_than_the_minimum_distance_only_move_the_live_head()
    {
        var (scene, trail) = MakeTrail(time: 5f, minDistance: 1f);
        trail.Transform.Position = Vector3.Zero;
        scene.Step();
        // 0.4 is under the minimum distance of 1, so no point is stored and only the live end of
        // the ribbon moves.
        trail.Transform.Position = new Vector3(0.4f, 0, 0);
        scene.Step();
        Assert.Equal(1, trail.PositionCount);
        // The head still draws at the object: two points, one quad.
        var mesh = Assert.Single(scene.Device.Draws, d => d.Renderer == trail).Mesh!;
        Assert.Equal(4, mesh.VertexCount);
        Assert.Contains(mesh.Positions.ToArray(), p => MathF.Abs(p.X - 0.4f) < 1e-4f);

        // Distance is measured from the last stored point at x = 0, giving 1.2 and a new point.
        // Measured from the live head at 0.4 it would be 0.8, and none would be added.
        trail.Transform.Position = new Vector3(1.2f, 0, 0);
        scene.Step();
        Assert.Equal(2, trail.PositionCount);
    }

    [Fact]
    public void The_ribbon_faces_the_camera_narrows_along_the_width_curve_and_stretches_its_texture_once()
    {
        var (scene, trail) = MakeTrail(time: 5f, minDistance: 0.01f);
        // The curve is read from head to tail: 1 at the newest point and 0 at the oldest.
        trail.WidthCurve = Curve.Linear(0f, 1f, 1f, 0f);
        var gradient = new Gradient();
        gradient.SetKeys(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Red, 1f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        trail.ColorGradient = gradient;
        // Each step of 1 exceeds the minimum distance, so three points are stored. Vertices 0 and
        // 1 lie at x = 2, 2 and 3 at x = 1, 4 and 5 at x = 0.
        foreach (var x in new[] { 0f, 1f, 2f })
        {
            trail.Transform.Position = new Vector3(x, 0, 0);
            scene.Step();
        }
        var mesh = Assert.Single(scene.Device.Draws, d => d.Renderer == trail).Mesh!;
        var p = mesh.Positions.ToArray();
        var uv = mesh.Uv0.ToArray();
        var c = mesh.Colors.ToArray();

        // Head pair at x = 2 (the newest point): full width 0.2, white, uv x 0.
        Assert.Equal(0.2f, Vector3.Distance(p[0], p[1]), 3);
        Assert.Equal(0f, uv[0].X);
        Assert.Equal(Color.White, c[0]);
        // Tail pair at x = 0: zero width, red, transparent, uv x 1.
        Assert.Equal(0f, Vector3.Distance(p[4], p[5]), 3);
        Assert.Equal(1f, uv[4].X);
        Assert.Equal(0f, c[4].A, 3);
        Assert.Equal(1f, c[4].R, 3);
        // Every triangle is front-facing (clockwise) for the camera that drew it.
        var cam = new Vector3(0, 10, -20);
        var idx = mesh.Indices.ToArray();
        for (int i = 0; i < idx.Length; i += 3)
        {
            var n = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            // Zero has to pass: the tail pair coincides because its width is 0, so a triangle
            // using both of its vertices has no area and a zero normal.
            Assert.True(Vector3.Dot(n, cam - p[idx[i]]) >= 0f);
        }
    }

    /// <summary>
    /// The plain ribbon has 3 × 2 = 6 vertices. Two corner vertices add two pairs at the single
    /// bend, 4 more; caps of three add 2 × (1 + 3) = 8. Together that is 6 + 4 + 8 = 18.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 6)]  // 3 points, a pair each
    [InlineData(2, 0, 10)] // the middle point gets three pairs, turning from the incoming to the outgoing side
    [InlineData(0, 3, 14)] // two caps of a centre and three arc vertices
    [InlineData(2, 3, 18)]
    public void Corner_and_end_cap_vertices_add_their_vertices(int corners, int caps, int expectedVertices)
    {
        var (scene, trail) = MakeTrail(time: 5f, minDistance: 0.01f);
        trail.CornerVertices = corners;
        trail.EndCapVertices = caps;
        // The path turns by a right angle at its middle point, the only place where corner
        // vertices can apply.
        foreach (var pos in new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 1, 0) })
        {
            trail.Transform.Position = pos;
            scene.Step();
        }
        var mesh = Assert.Single(scene.Device.Draws, d => d.Renderer == trail).Mesh!;
        Assert.Equal(expectedVertices, mesh.VertexCount);
    }

    [Fact]
    public void Clear_drops_every_point_and_emitting_starts_again_from_the_object()
    {
        var (scene, trail) = MakeTrail(time: 5f);
        for (int i = 0; i < 3; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            scene.Step();
        }
        // With a lifetime of 5 s and a handful of frames, the empty trail comes from Clear and not
        // from expiry.
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        trail.Transform.Position = new Vector3(10, 0, 0);
        scene.Step();
        // Point 0 is the object's new position, so no ribbon stretches from the old path to x =
        // 10.
        Assert.Equal(new Vector3(10, 0, 0), trail.GetPosition(0));
        Assert.Equal(1, trail.PositionCount);
    }

    [Fact]
    public void A_line_in_local_space_moves_with_its_object_and_blends_start_to_end_colour()
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", new Vector3(0, 0, -10));
        var obj = scene.World.CreateObject("ring");
        obj.Transform.Position = new Vector3(5, 0, 0);
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.StartColor = Color.Black;
        line.EndColor = Color.White;
        line.WidthMultiplier = 0.1f;
        line.SharedMaterial = RenderScene.Transparent();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(4, 0, 0) });

        scene.Step();

        var mesh = Assert.Single(scene.Device.Draws, d => d.Renderer == line).Mesh!;
        var p = mesh.Positions.ToArray();
        // Averaging a pair cancels the ribbon's width and gives the centre line: local x = 0 plus
        // the object's 5 is 5, and local 4 becomes 9.
        Assert.Equal(5f, (p[0].X + p[1].X) / 2f, 4);
        Assert.Equal(9f, (p[4].X + p[5].X) / 2f, 4);
        // Vertex 2 opens the middle pair, at 2 of 4 units along the line, so black to white gives
        // 0.5.
        Assert.Equal(0.5f, mesh.Colors[2].R, 4);
        // Three positions make 0 to 2 the valid indices; setting index 3 throws instead of growing
        // the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
    }
}
