/*
 * Checks the physics queries by asking each question twice: once of the engine and once of a slow
 * double-precision reference built from the same colliders. The reference sorts each collider into
 * hit, miss or too close to call, and the last group is excused from the comparison because float
 * rounding may tip it either way. RunCasts drives both rays and swept spheres through one body,
 * the overlap test does the same for a resting sphere, and a separate test aims sweeps at box
 * corners and edges. CheckContact verifies the geometry of single hits, and each test ends by
 * demanding enough hits for the agreement to mean something.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Physics;

namespace Tolvy.Tests.Physics;

/// <summary>
/// Every query kind against the brute-force reference on seeded random scenes: which colliders are
/// hit, in which order, at which distance, and whether each reported point and normal really lie
/// on and face out of the collider's surface.
/// </summary>
public class QueryAgreementTests
{
    private const int Queries = 400;
    /// <summary>
    /// Allowed error in metres for distances and surface positions. It has the same size as the
    /// reference's Margin, below which a touch is left undecided.
    /// </summary>
    private const float Tolerance = 1e-3f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Ray_casts_agree_with_the_reference(int seed) => RunCasts(seed, sphere: false);

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Sphere_casts_agree_with_the_reference(int seed) => RunCasts(seed, sphere: true);

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Sphere_overlaps_agree_with_the_reference(int seed)
    {
        var scene = new RandomScene(seed);
        var physics = scene.World.Physics;
        // Larger than the scene's 60 colliders, so the buffer never cuts a result short and can be
        // compared whole with the allocating overload.
        var buffer = new Collider[64];
        var hitsByShape = new Dictionary<Type, int>();
        for (int q = 0; q < Queries; q++)
        {
            var center = scene.Point(7f);
            // One query in six has radius 0, which turns the overlap into a test of whether a
            // point lies inside a collider.
            float radius = scene.Random.Next(6) == 0 ? 0f : scene.Range(0.05f, 3f);
            var mask = scene.Mask();
            var triggers = scene.Triggers();
            string where = $"seed {seed}, query {q}";

            var expected = new List<Collider>();
            var undecided = new HashSet<Collider>();
            foreach (var shape in scene.Shapes)
            {
                // Layer and trigger filtering happens before any geometry, so a filtered collider
                // is neither expected nor undecided, and reporting it makes the test fail.
                if (!scene.Counts(shape.Collider, mask, triggers)) continue;
                var verdict = ReferenceQueries.Overlap(shape, center, radius);
                if (verdict == Verdict.Hit) expected.Add(shape.Collider);
                else if (verdict == Verdict.TooClose) undecided.Add(shape.Collider);
            }

            int n = physics.OverlapSphere(center, radius, buffer, mask, triggers);
            var all = physics.OverlapSphere(center, radius, mask, triggers);
            // The buffer and allocating overloads must return the same colliders in the same
            // order.
            Assert.Equal(buffer.AsSpan(0, n).ToArray(), all);
            // The order is compared too: expected follows scene.Shapes, which is in registration
            // order. Undecided colliders are removed from the engine's answer only, so reporting
            // or omitting them both pass.
            Assert.Equal(expected, all.Where(c => !undecided.Contains(c)).ToList());
            // This covers the undecided colliders as well, which the line above leaves out: even a
            // borderline hit must pass the mask and trigger filter.
            Assert.All(all, c => Assert.True(scene.Counts(c, mask, triggers), where));
            foreach (var c in expected) hitsByShape[c.GetType()] = hitsByShape.GetValueOrDefault(c.GetType()) + 1;
        }
        AssertEveryShapeHit(hitsByShape);
    }

    // Sweeps that arrive near a box's corners, where the contact may fall on any of the three edges
    // meeting there or on the corner itself, and near its edges.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    public void Sphere_casts_at_box_corners_and_edges_agree_with_the_reference(float radius)
    {
        var world = TestWorlds.Create();
        var obj = world.CreateObject("box");
        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.5f, 0.2f);
        obj.Transform.LocalScale = new Vector3(1f, 2f, 0.5f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 3f);
        // Reads the box's pose and size once, so it has to come after the rotation, scale and size
        // are set.
        var shape = new ReferenceShape(box);
        var random = new Random(11);
        // A value from -1 up to 1, used for picking signs and for jitter.
        float R() => (float)random.NextDouble() * 2f - 1f;
        int hits = 0;
        for (int q = 0; q < 2000; q++)
        {
            // A corner (or, one time in three, the middle of an edge) of the box, then a start beyond it.
            var corner = new Vector3(Math.Sign(R()), Math.Sign(R()), Math.Sign(R())) * box.Size * 0.5f;
            // With X at 0 the point is the middle of an edge parallel to the box's X axis.
            if (q % 3 == 0) corner.X = 0f;
            // Size and scale both apply here: half extents (1, 0.5, 1.5) times scale (1, 2, 0.5)
            // put the corners at (±1, ±1, ±0.75) along the rotated axes.
            var cornerWorld = obj.Transform.TransformPoint(corner);
            var outward = Vector3.Normalize(cornerWorld - obj.Transform.Position);
            // The base start is radius + 0.5 to radius + 2.5 beyond the corner. The jitter of up
            // to 0.8 per axis can bring it closer, so a sweep may already overlap the box at its
            // start.
            var origin = cornerWorld + outward * (radius + 0.5f + (float)random.NextDouble() * 2f) + new Vector3(R(), R(), R()) * 0.8f;
            // Aims at the corner with some scatter, so that contacts spread over the corner and
            // the edges and faces around it, and some sweeps miss.
            var direction = Vector3.Normalize(cornerWorld - origin + new Vector3(R(), R(), R()) * 0.6f);
            string where = $"radius {radius}, query {q}";

            var verdict = ReferenceQueries.Cast(shape, origin, direction, radius, 10f, out double distance);
            if (verdict == Verdict.TooClose) continue;
            bool found = world.Physics.SphereCast(origin, radius, direction, out var hit, 10f, LayerMask.All, QueryTriggers.Ignore);
            Assert.True((verdict == Verdict.Hit) == found, $"{where}: reference {verdict} at {distance}, got {hit}");
            if (!found) continue;
            hits++;
            Assert.True(Math.Abs(hit.Distance - distance) < Tolerance, $"{where}: {hit}, reference {distance}");
            // At distance 0 the sweep began in overlap and the hit carries no surface contact, so
            // only real contacts are checked for point and normal.
            if (hit.Distance > 0f)
            {
                Assert.True(Math.Abs(shape.Distance(hit.Point)) < Tolerance, $"{where}: {hit} is off the surface");
                // At first touch the sphere's centre lies exactly one radius from the contact
                // point along the normal. This ties distance, point and normal together, so an
                // error in any one of them shows.
                Assert.True(Vector3.Distance(origin + direction * hit.Distance, hit.Point + hit.Normal * radius) < 2 * Tolerance, $"{where}: {hit} normal");
            }
        }
        // Out of 2000 sweeps. Without this floor, a setup that mostly missed would pass while
        // testing almost nothing.
        Assert.True(hits > 500, $"only {hits} of the sweeps hit");
    }

    /// <summary>
    /// Shared body of the ray and sphere cast tests; a ray is handled by the reference as a sphere
    /// of radius 0.
    /// </summary>
    private static void RunCasts(int seed, bool sphere)
    {
        var scene = new RandomScene(seed);
        var physics = scene.World.Physics;
        var buffer = new RaycastHit[64];
        var hitsByShape = new Dictionary<Type, int>();
        int insideSeen = 0;
        for (int q = 0; q < Queries; q++)
        {
            var origin = scene.Point(8f);
            var direction = scene.Direction() * scene.Range(0.2f, 3f); // any length: the queries normalise it
            // One sphere cast in six has radius 0 and must then behave like a ray.
            float radius = sphere ? (scene.Random.Next(6) == 0 ? 0f : scene.Range(0.05f, 1.5f)) : 0f;
            // One cast in five is unlimited, one in five is very short (down to 0) and the rest
            // reach 0.5 to 30 m, so colliders beyond the end of the cast are tested too.
            float maxDistance = scene.Random.Next(5) switch
            {
                0 => float.PositiveInfinity,
                1 => scene.Range(0f, 2f),
                _ => scene.Range(0.5f, 30f),
            };
            var mask = scene.Mask();
            var triggers = scene.Triggers();
            string where = $"seed {seed}, query {q}";

            var expected = new List<(Collider Collider, double Distance)>();
            var undecided = new HashSet<Collider>();
            foreach (var shape in scene.Shapes)
            {
                if (!scene.Counts(shape.Collider, mask, triggers)) continue;
                var verdict = ReferenceQueries.Cast(shape, origin, direction, radius, maxDistance, out double distance);
                // The distance is 0 when the cast starts inside the collider, otherwise the first
                // contact along the normalised direction.
                if (verdict == Verdict.Hit) expected.Add((shape.Collider, distance));
                else if (verdict == Verdict.TooClose) undecided.Add(shape.Collider);
            }

            bool found;
            RaycastHit nearest;
            int n;
            RaycastHit[] all;
            if (sphere)
            {
                found = physics.SphereCast(origin, radius, direction, out nearest, maxDistance, mask, triggers);
                n = physics.SphereCastAll(origin, radius, direction, maxDistance, buffer, mask, triggers);
                all = physics.SphereCastAll(origin, radius, direction, maxDistance, mask, triggers);
            }
            else
            {
                var ray = new Ray(origin, direction);
                found = physics.Raycast(ray, maxDistance, out nearest, mask, triggers);
                n = physics.RaycastAll(ray, maxDistance, buffer, mask, triggers);
                all = physics.RaycastAll(ray, maxDistance, mask, triggers);
            }

            // Every hit, in registration order, at the reference distance, on the surface.
            Assert.Equal(buffer.AsSpan(0, n).ToArray(), all);
            // Drops the borderline colliders, so what remains must match expected one to one and
            // in the same order.
            var decided = all.Where(h => !undecided.Contains(h.Collider!)).ToList();
            // Comparing the counts first keeps the indexing below in range and lets the message
            // list both sides.
            Assert.True(expected.Count == decided.Count,
                $"{where}: expected [{string.Join(", ", expected.Select(e => $"{e.Collider.Name} at {e.Distance:0.####}"))}], got [{string.Join(", ", decided)}]");
            for (int i = 0; i < expected.Count; i++)
            {
                Assert.Same(expected[i].Collider, decided[i].Collider);
                Assert.True(Math.Abs(expected[i].Distance - decided[i].Distance) < Tolerance,
                    $"{where}: {decided[i]} but the reference says {expected[i].Distance}");
            }
            // Undecided hits are checked too: the engine may choose to report a near touch, but
            // then its point and normal must be right. The direction is normalised because hit
            // distances are in metres, whatever length was passed in.
            foreach (var hit in all) CheckContact(scene, hit, origin, Vector3.Normalize(direction), radius, where);

            // The nearest is the smallest of them.
            Assert.Equal(expected.Count > 0 || (found && undecided.Contains(nearest.Collider!)), found);
            if (found)
            {
                CheckContact(scene, nearest, origin, Vector3.Normalize(direction), radius, where);
                double least = expected.Count > 0 ? expected.Min(e => e.Distance) : double.PositiveInfinity;
                // Only an upper bound, since an undecided collider may rightly be nearer than the
                // closest certain hit. With no certain hit, least is infinite and this always
                // holds.
                Assert.True(nearest.Distance <= least + Tolerance, $"{where}: nearest {nearest} but a hit at {least} exists");
                // A decided nearest hit has no such excuse and must match the reference minimum
                // from both sides.
                if (!undecided.Contains(nearest.Collider!))
                    Assert.True(Math.Abs(nearest.Distance - least) < Tolerance, $"{where}: nearest {nearest}, reference {least}");
            }

            foreach (var e in expected) hitsByShape[e.Collider.GetType()] = hitsByShape.GetValueOrDefault(e.Collider.GetType()) + 1;
            // The reference leaves exactly 0 only for a cast that starts inside; a later contact
            // is always positive, so the exact comparison works.
            insideSeen += expected.Count(e => e.Distance == 0);
        }
        AssertEveryShapeHit(hitsByShape);
        Assert.True(insideSeen > 3, $"some casts should start inside a collider, got {insideSeen}");
    }

    // The comparison means something only when every kind of shape was hit often enough.
    private static void AssertEveryShapeHit(Dictionary<Type, int> hitsByShape)
    {
        foreach (var type in new[] { typeof(SphereCollider), typeof(BoxCollider), typeof(CapsuleCollider) })
            Assert.True(hitsByShape.GetValueOrDefault(type) >= 10, $"{type.Name} was hit only {hitsByShape.GetValueOrDefault(type)} times");
    }

    /// <summary>The hit point lies on the surface, the normal faces out of it and against the cast.</summary>
    private static void CheckContact(RandomScene scene, RaycastHit hit, Vector3 origin, Vector3 direction, float radius, string where)
    {
        // Active and Shapes are filled in step, so the index in one is valid in the other. A
        // disabled or inactive collider is absent from Active, gives -1 and fails here.
        int index = scene.Active.IndexOf(hit.Collider!);
        Assert.True(index >= 0, $"{where}: {hit} is not a collider the query may see");
        var shape = scene.Shapes[index];
        // A cast that starts inside has no entry point: the hit reports the origin itself and a
        // normal straight back along the cast, both compared exactly.
        if (hit.Distance == 0f)
        {
            Assert.Equal(origin, hit.Point);
            Assert.Equal(-direction, hit.Normal);
            return;
        }
        string about = $"{where}: {hit}";
        Assert.True(Math.Abs(hit.Normal.Length() - 1f) < 1e-4f, about);
        Assert.True(Math.Abs(shape.Distance(hit.Point)) < Tolerance, $"{about} is off the surface by {shape.Distance(hit.Point)}");
        // Stepping 1 cm along the normal must raise the distance by 1 cm. On a flat face an inward
        // normal gives -0.01, and one tilted by 45 degrees about 0.007; both fall outside the
        // tolerance.
        Assert.True(Math.Abs(shape.Distance(hit.Point + hit.Normal * 0.01f) - 0.01) < Tolerance, $"{about}: the normal is not an outward normal");
        // A first contact is met head on, so the dot product is negative; the small allowance is
        // for grazing hits, where it is close to 0.
        Assert.True(Vector3.Dot(hit.Normal, direction) < 1e-3f, $"{about}: the normal faces along the cast");
        // Centre of the swept sphere at the moment of contact; for a ray the radius is 0 and this
        // must be the hit point itself.
        var centre = origin + direction * hit.Distance;
        Assert.True(Vector3.Distance(centre, hit.Point + hit.Normal * radius) < 2 * Tolerance, $"{about}: the swept sphere at that distance does not touch the point");
    }
}
