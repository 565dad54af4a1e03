/*
 * Checks the generated meshes by their geometry. The solid ones share a theory: SolidMeshes lists
 * names, Make builds the mesh and MeshChecks tests it. The sword, lock marker and stone platform
 * also have tests of their own, because their axis, facing, size or ground height must suit the
 * code that turns or places them.
 */
using System.Numerics;
using Tolvy.Rendering;

namespace Feijian.Tests.Content;

public class ContentMeshTests
{
    /// <summary>
    /// Each name must have an arm in Make, or its case throws. The lock marker is left out because
    /// it is a flat ring and not a closed solid.
    /// </summary>
    public static TheoryData<string> SolidMeshes => new()
    {
        "sword", "tengu body", "tengu head", "tengu wing right", "tengu wing left", "tengu upper arm",
        "tengu forearm", "tengu hand right", "tengu hand left", "stone platform",
        "palm left", "palm right", "finger bone", "fingertip", "rider skirt", "rider waist", "rider chest",
        "rider neck", "rider head", "rider upper arm", "rider forearm", "rider thigh", "rider shin", "rider foot",
        "crane body", "crane inner wing right", "crane inner wing left", "crane outer wing right", "crane outer wing left",
    };

    /// <summary>
    /// An argument of 1 or -1 picks the right or left side. Both sides are built and tested,
    /// because mirroring a mesh reverses its winding and can turn one side inside out while the
    /// other stays right.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "sword" => SwordMesh.Create(),
        "tengu body" => TenguMeshes.Body(),
        "tengu head" => TenguMeshes.Head(),
        "tengu wing right" => TenguMeshes.Wing(1f),
        "tengu wing left" => TenguMeshes.Wing(-1f),
        "tengu upper arm" => TenguMeshes.UpperArm(),
        "tengu forearm" => TenguMeshes.Forearm(),
        "tengu hand right" => TenguMeshes.Hand(1f),
        "tengu hand left" => TenguMeshes.Hand(-1f),
        "stone platform" => StonePlatformMesh.Create(),
        "palm left" => HandMeshes.Palm(-1f),
        "palm right" => HandMeshes.Palm(1f),
        "finger bone" => HandMeshes.Segment(0.045f, 0.0095f, 0.0088f, fingertip: false),
        "fingertip" => HandMeshes.Segment(0.021f, 0.0081f, 0.0075f, fingertip: true),
        "rider skirt" => RiderMeshes.Skirt(),
        "rider waist" => RiderMeshes.Waist(),
        "rider chest" => RiderMeshes.Chest(),
        "rider neck" => RiderMeshes.Neck(),
        "rider head" => RiderMeshes.Head(),
        "rider upper arm" => RiderMeshes.UpperArm(),
        "rider forearm" => RiderMeshes.Forearm(),
        "rider thigh" => RiderMeshes.Thigh(),
        "rider shin" => RiderMeshes.Shin(),
        "rider foot" => RiderMeshes.Foot(),
        "crane body" => CraneMeshes.Body(),
        "crane inner wing right" => CraneMeshes.InnerWing(1f),
        "crane inner wing left" => CraneMeshes.InnerWing(-1f),
        "crane outer wing right" => CraneMeshes.OuterWing(1f),
        "crane outer wing left" => CraneMeshes.OuterWing(-1f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(SolidMeshes))]
    public void Solid_meshes_are_closed_consistent_and_face_outward(string name)
    {
        var mesh = Make(name);
        MeshChecks.AssertConsistent(mesh);
        MeshChecks.AssertClosedOutward(mesh);
    }

    [Fact]
    public void Sword_runs_from_hilt_to_tip_along_the_swarm_model_forward()
    {
        var mesh = SwordMesh.Create();
        // Normalised, so the dot products below are true distances along the sword.
        var axis = Vector3.Normalize(SwordSwarmFX.SwordSwarmController.DefaultModelForward);
        float min = float.MaxValue, max = float.MinValue;
        Vector3 tip = default;
        // Projects each vertex onto the axis. The extremes give the length, and the vertex
        // farthest along is taken as the tip.
        foreach (var p in mesh.Positions)
        {
            float u = Vector3.Dot(p, axis);
            min = MathF.Min(min, u);
            if (u > max) { max = u; tip = p; }
        }
        float length = max - min;
        Assert.InRange(length, 0.95f, 1.05f);

        // The tip is a point on the axis, and nothing lies farther from the axis than the guard's half span.
        Assert.True((tip - axis * max).Length() < 1e-4f, $"The tip {tip} is off the hilt-to-tip axis.");
        float widest = 0f, widestAt = 0f;
        foreach (var p in mesh.Positions)
        {
            // Removing the part along the axis leaves the vertex's distance from it. For a sword
            // of length 1 the limit is 0.15.
            float side = (p - axis * Vector3.Dot(p, axis)).Length();
            Assert.True(side < 0.15f * length, $"Vertex {p} lies {side} from the axis: the sword is not modelled along modelForward.");
            // Kept as a fraction of the length, 0 at the hilt end and 1 at the tip. A sword
            // modelled backwards would put its guard near 0.75 and fail the range below.
            if (side > widest) { widest = side; widestAt = (Vector3.Dot(p, axis) - min) / length; }
        }
        // The guard, the widest part, sits near the hilt end, so hilt-to-tip is +modelForward, not its opposite.
        Assert.InRange(widestAt, 0.15f, 0.35f);

        // Turned as the swarm turns it, the tip points along the sword's forward axis.
        var turn = Tolvy.Mathematics.Rotation.FromToRotation(axis, Vector3.UnitZ);
        var forwardTip = Vector3.Transform(tip, turn);
        // The tip lies on the axis, so its z after the turn is its distance from the mesh origin.
        // Above 0.7 of a length near 1, the origin must sit towards the hilt.
        Assert.True(forwardTip.Z > 0.7f && MathF.Abs(forwardTip.X) < 1e-3f && MathF.Abs(forwardTip.Y) < 1e-3f, $"Turned tip at {forwardTip}.");
    }

    [Fact]
    public void Sword_blade_shows_its_flat_sideways_of_the_flight_direction()
    {
        // After the swarm's turn (hilt-to-tip onto +z, about the vertical axis) the blade's width is vertical,
        // so a sword circling the rider turns its broad side towards the centre of the ring.
        var mesh = SwordMesh.Create();
        var axis = SwordMesh.ModelForward;
        float width = 0f, thickness = 0f;
        // The horizontal direction square to the blade, along which its thickness is measured. The
        // axis must not be vertical, or the cross product is zero and cannot be normalised.
        var across = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY));
        foreach (var p in mesh.Positions)
        {
            float u = Vector3.Dot(p, axis);
            // Keeps to a middle stretch of the blade, since the guard would swamp the width. If no
            // vertex fell in the stretch, both sizes would stay 0 and the check would fail, not
            // pass unnoticed.
            if (u < 0.4f || u > 0.8f) continue;
            width = MathF.Max(width, MathF.Abs(p.Y));
            thickness = MathF.Max(thickness, MathF.Abs(Vector3.Dot(p, across)));
        }
        Assert.True(width > 3f * thickness, $"Blade half width {width}, half thickness {thickness}.");
    }

    [Fact]
    public void Lock_marker_is_a_flat_ring_of_unit_diameter_facing_minus_z_with_bounds_for_any_turn()
    {
        var mesh = LockMarkerMesh.Create();
        MeshChecks.AssertConsistent(mesh);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        // Neighbours that face the same way run along their shared edge in opposite directions.
        // The same directed edge seen twice therefore means a doubled or flipped triangle.
        // Positions are used instead of indices, so separate vertices at one point count as the
        // same corner.
        var directed = new HashSet<(Vector3, Vector3)>();
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]]; var b = p[idx[t + 1]]; var c = p[idx[t + 2]];
            // A triangle with no area gives 0 here and fails as well.
            Assert.True(Vector3.Cross(b - a, c - a).Z < 0f, $"Triangle {t / 3} does not face -z.");
            Assert.True(directed.Add((a, b)) && directed.Add((b, c)) && directed.Add((c, a)), $"Triangle {t / 3} overlaps another.");
        }
        float ring = 0f, reach = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            Assert.Equal(0f, p[i].Z);
            Assert.Equal(-1f, mesh.Normals[i].Z, 5);
            float r = new Vector2(p[i].X, p[i].Y).Length();
            reach = MathF.Max(reach, r);
            // Only vertices with a Uv0.X of exactly 1 measure the ring, whose radius of 0.5 makes
            // the unit diameter. reach takes in every vertex, including any that stand out beyond
            // the ring.
            if (mesh.Uv0[i].X == 1f) ring = MathF.Max(ring, r);
        }
        Assert.Equal(0.5f, ring, 3);
        // The shader turns the marker towards the camera: its bounds must hold it in every direction.
        var e = mesh.Bounds.Extents;
        // The mesh is flat, so bounds taken from its vertices alone would have a z extent of 0 and
        // fail. They have to be widened to at least reach on every axis.
        Assert.True(e.X >= reach && e.Y >= reach && e.Z >= reach, $"Bounds {mesh.Bounds} do not hold a turned marker of reach {reach}.");
    }

    [Fact]
    public void Stone_platform_top_is_level_at_zero_and_the_rock_hangs_below()
    {
        var mesh = StonePlatformMesh.Create();
        var b = mesh.Bounds;
        Assert.Equal(-StonePlatformMesh.Depth, b.Min.Y, 3);
        // The highest point is not the floor: what stands on the paving rises 1 to 1.3 above it.
        Assert.InRange(b.Max.Y, 1f, 1.3f);
        // The range below the nominal radius leaves room for an uneven rim, while at most 1
        // percent may stick out past it.
        Assert.InRange(b.Extents.X, StonePlatformMesh.Radius * 0.92f, StonePlatformMesh.Radius * 1.01f);
        Assert.InRange(b.Extents.Z, StonePlatformMesh.Radius * 0.92f, StonePlatformMesh.Radius * 1.01f);
        // The paving at the rim, away from the dais and the posts, is at height 0 so a rider can stand on it.
        int level = 0;
        var n = mesh.Normals;
        // A normal with y above 0.999 is within about 2.6 degrees of straight up, so sloping rock
        // that merely crosses height 0 is not counted.
        for (int i = 0; i < mesh.VertexCount; i++)
            if (n[i].Y > 0.999f && MathF.Abs(mesh.Positions[i].Y) < 1e-5f) level++;
        Assert.True(level > 0, "No upward face at height 0.");
    }
}
