/*
 * Checks mesh storage rules, the built-in primitive shapes and when meshes reach the graphics
 * device. The first tests fill a mesh directly, positions first because normals, UVs, colours and
 * indices are checked against the vertex count, and then read back counts, bounds and error
 * messages. The primitive tests look at winding, normals and the components of a ready-made
 * sphere. The upload test steps a RenderScene and compares the device's upload counter between
 * frames.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Rewriting_with_counts_that_fit_keeps_the_storage_and_raises_the_version()
    {
        var mesh = new Mesh("dynamic");
        var points = new Vector3[100];
        mesh.SetPositions(points, 100);
        // These indices are in range for 100 vertices and for 60, so their loss further down comes
        // from the changed count alone.
        mesh.SetIndices(new int[] { 0, 1, 2 });
        int capacity = mesh.VertexCapacity;
        int version = mesh.Version;

        // Takes only the first 60 elements of the array; the room made for 100 is enough, so the
        // capacity stays.
        mesh.SetPositions(points, 60);
        mesh.SetColors(new Color[60]);

        Assert.Equal(capacity, mesh.VertexCapacity);
        Assert.Equal(60, mesh.VertexCount);
        Assert.True(mesh.Version > version);
        Assert.Equal(0, mesh.IndexCount); // a new vertex count drops the old indices
    }

    [Fact]
    public void Attributes_matching_the_vertex_count_survive_a_position_update()
    {
        var mesh = new Mesh();
        mesh.SetPositions(new Vector3[4]);
        mesh.SetUv0(new Vector2[4]);
        mesh.SetIndices(new int[] { 0, 1, 2, 0, 2, 3 });

        // Still four vertices, so the UVs and all six indices are kept. The bounds follow the new
        // points: the minimum is the origin, and the largest x, y and z are 1, 2 and 1.
        mesh.SetPositions(new[] { Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY * 2 });

        Assert.True(mesh.HasUv0);
        Assert.Equal(6, mesh.IndexCount);
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(1, 2, 1)), mesh.Bounds);
    }

    [Fact]
    public void Mismatched_counts_and_indices_out_of_range_get_clear_errors()
    {
        var mesh = new Mesh("broken");
        mesh.SetPositions(new Vector3[3]);
        Assert.Contains("set the positions first", Assert.Throws<ArgumentException>(() => mesh.SetNormals(new Vector3[2])).Message);
        // The message gives the place in the array and the value: place 1 holds 3, while three
        // vertices allow only 0 to 2.
        Assert.Contains("index 1 is 3", Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices(new[] { 0, 3, 1 })).Message);
        mesh.SetIndices(new[] { 0, 1, 2 });
        // Asks for six indices from 0 when only three are set.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetSubMeshes(new[] { new SubMesh(0, 6) }));
        mesh.Dispose();
        Assert.Throws<ObjectDisposedException>(() => mesh.SetPositions(new Vector3[3]));
    }

    [Fact]
    public void Sixteen_bit_indices_set_the_format()
    {
        var mesh = new Mesh();
        mesh.SetPositions(new Vector3[3]);
        mesh.SetIndices(new ushort[] { 2, 1, 0 });
        Assert.Equal(IndexFormat.UInt16, mesh.IndexFormat);
        Assert.Equal(new[] { 2, 1, 0 }, mesh.Indices.ToArray());
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cube)]
    public void Primitives_face_outward_with_clockwise_front_faces_and_have_radius_half(PrimitiveShape shape)
    {
        var mesh = shape == PrimitiveShape.Sphere ? Primitives.CreateSphereMesh() : Primitives.CreateCubeMesh();
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // The sum of the corners is three times the triangle's centre, which points outward
            // because the shape sits around the origin. A positive dot product means the winding
            // gives an outward face normal.
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            Assert.True(Vector3.Dot(face, p[idx[i]] + p[idx[i + 1]] + p[idx[i + 2]]) > 0f);
        }
        for (int i = 0; i < p.Length; i++) Assert.True(Vector3.Dot(n[i], p[i]) > 0f);
        Assert.Equal(new Vector3(0.5f), mesh.Bounds.Extents, new Vector3Tolerance(1e-5f));
    }

    [Fact]
    public void Create_sphere_makes_a_renderer_with_the_default_lit_material_and_a_half_metre_collider()
    {
        var scene = new RenderScene();

        var sphere = Primitives.CreateSphere(scene.World, "ball");
        sphere.Transform.Position = new Vector3(0f, 0f, 10f);

        Assert.Same(scene.Pipeline.DefaultLitMaterial, sphere.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(scene.Pipeline.GetPrimitiveMesh(PrimitiveShape.Sphere), sphere.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(0.5f, sphere.GetComponent<Tolvy.Physics.SphereCollider>()!.Radius);
        Assert.True(scene.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit, LayerMask.All, Tolvy.Physics.QueryTriggers.Ignore));
        // The sphere's centre is 10 away and its radius is 0.5, so the ray meets it at 9.5. No
        // frame runs after the move, so the query has to see the new position by itself.
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.Null(Primitives.CreateQuad(scene.World).GetComponent<Tolvy.Physics.Collider>());
    }

    [Fact]
    public void A_mesh_changed_between_frames_is_uploaded_once_and_an_unchanged_one_never()
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", Vector3.Zero);
        var quad = scene.AddQuad("q", new Vector3(0, 0, 5), RenderScene.Opaque());
        scene.Step();
        // The first frame has already uploaded the quad, so this is the baseline for the five idle
        // frames.
        int uploads = scene.Device.MeshUploads;
        scene.Step(5);
        Assert.Equal(uploads, scene.Device.MeshUploads);

        var mesh = Primitives.CreateQuadMesh();
        mesh.MarkDynamic();
        quad.GetComponent<MeshFilter>()!.SharedMesh = mesh;
        scene.Step();
        // Writing back equal positions still counts as a change: one upload for the swapped-in
        // mesh and one for this edit make two.
        mesh.SetPositions(mesh.Positions.ToArray());
        scene.Step();
        Assert.Equal(uploads + 2, scene.Device.MeshUploads);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash, which one constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
