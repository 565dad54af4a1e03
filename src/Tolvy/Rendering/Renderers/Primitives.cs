/*
 * Assembles primitive scene objects and generates the geometry of a sphere, a cube and a quad. The
 * object methods all lead to Create, which takes its mesh and material from the world's rendering
 * instead of generating them. The mesh methods fill vertex and index lists, settle each triangle's
 * winding through AddFacing, and hand the lists to Build, which returns a new Mesh on every call.
 * No state is kept between calls.
 */
namespace Tolvy.Rendering;

/// <summary>
/// Ready-made objects: a mesh filter with a shared primitive mesh, a mesh renderer with the
/// world's default lit material and the matching collider (sphere of radius 0.5, unit box; a quad
/// gets none).
/// </summary>
public static class Primitives
{
    public static SceneObject CreateSphere(World world, string name = "Sphere", Transform? parent = null) => Create(world, name, parent, PrimitiveShape.Sphere);

    public static SceneObject CreateCube(World world, string name = "Cube", Transform? parent = null) => Create(world, name, parent, PrimitiveShape.Cube);

    public static SceneObject CreateQuad(World world, string name = "Quad", Transform? parent = null) => Create(world, name, parent, PrimitiveShape.Quad);

    public static SceneObject Create(World world, string name, Transform? parent, PrimitiveShape shape)
    {
        ArgumentNullException.ThrowIfNull(world);
        var rendering = world.Rendering;
        var obj = world.CreateObject(name, parent);
        // The mesh and material are assigned by reference, so editing either one's contents
        // affects whatever else uses it.
        obj.AddComponent<MeshFilter>().SharedMesh = rendering.GetPrimitiveMesh(shape);
        obj.AddComponent<MeshRenderer>().SharedMaterial = rendering.DefaultLitMaterial;
        switch (shape)
        {
            case PrimitiveShape.Sphere: obj.AddComponent<Physics.SphereCollider>().Radius = 0.5f; break;
            case PrimitiveShape.Cube: obj.AddComponent<Physics.BoxCollider>().Size = Vector3.One; break;
        }
        return obj;
    }

    /// <summary>A new UV sphere mesh of radius 0.5 (normals outward, uv wrapped around).</summary>
    public static Mesh CreateSphereMesh(int longitudeSegments = 32, int latitudeSegments = 16)
    {
        // With two longitude segments the sphere would fold flat, and with one latitude segment
        // both triangle conditions below would be false, leaving no indices.
        if (longitudeSegments < 3 || latitudeSegments < 2) throw new ArgumentOutOfRangeException(nameof(longitudeSegments), "A sphere needs at least 3 longitude and 2 latitude segments.");
        // One extra column repeats the seam: u = 0 and u = 1 share a place but need separate uvs.
        // The defaults give 33 × 17 = 561 vertices.
        int columns = longitudeSegments + 1;
        int rows = latitudeSegments + 1;
        var positions = new Vector3[columns * rows];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (int y = 0; y < rows; y++)
        {
            float v = y / (float)latitudeSegments;
            float theta = v * MathF.PI;
            for (int x = 0; x < columns; x++)
            {
                float u = x / (float)longitudeSegments;
                float phi = u * 2f * MathF.PI;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                int i = y * columns + x;
                positions[i] = n * 0.5f;
                normals[i] = n;
                uvs[i] = new Vector2(u, 1f - v);
            }
        }
        var indices = new List<int>(longitudeSegments * latitudeSegments * 6);
        for (int y = 0; y < latitudeSegments; y++)
        {
            for (int x = 0; x < longitudeSegments; x++)
            {
                int a = y * columns + x, b = a + 1, c = a + columns, d = c + 1;
                // In the top row a and b meet at the pole, and in the bottom row c and d do, so
                // the triangle using both is skipped. The defaults yield 960 triangles, 2880
                // indices, within the 3072 reserved.
                if (y > 0) AddOutward(indices, positions, a, b, c);
                if (y < latitudeSegments - 1) AddOutward(indices, positions, b, d, c);
            }
        }
        return Build("Sphere", positions, normals, uvs, indices);
    }

    /// <summary>A new cube mesh of edge 1 centred on the origin, with flat normals per face.</summary>
    public static Mesh CreateCubeMesh()
    {
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var indices = new List<int>(36);
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // The tangent must not be parallel to n or the cross product would be zero, so the Y
            // faces use X and the others Y.
            var t = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var s = Vector3.Cross(n, t);
            int start = positions.Count;
            for (int k = 0; k < 4; k++)
            {
                // The corners run around the face's edge, so the fan 0-1-2, 0-2-3 covers it
                // without overlap. For n = +X, s is +Z and t is +Y, which puts k = 0 at (0.5,
                // -0.5, -0.5).
                float su = (k == 1 || k == 2) ? 0.5f : -0.5f;
                float tv = k >= 2 ? 0.5f : -0.5f;
                positions.Add(n * 0.5f + s * su + t * tv);
                normals.Add(n);
                uvs.Add(new Vector2(su + 0.5f, tv + 0.5f));
            }
            // Indices count from the start of the whole list, so the copy holds the earlier faces
            // too.
            var p = positions.ToArray();
            AddOutward(indices, p, start, start + 1, start + 2);
            AddOutward(indices, p, start, start + 2, start + 3);
        }
        return Build("Cube", positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices);
    }

    /// <summary>A new 1 × 1 quad in the XY plane whose front faces -z (towards a camera looking along +z).</summary>
    public static Mesh CreateQuadMesh()
    {
        var positions = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) };
        var normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uvs = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) };
        var indices = new List<int>(6);
        // The facing is passed explicitly because the quad lies through the origin: its triangles'
        // centroids have z = 0, which would make AddOutward's test zero for either winding.
        AddFacing(indices, positions, 0, 1, 2, -Vector3.UnitZ);
        AddFacing(indices, positions, 0, 2, 3, -Vector3.UnitZ);
        return Build("Quad", positions, normals, uvs, indices);
    }

    private static Mesh Build(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, List<int> indices)
    {
        var mesh = new Mesh(name);
        mesh.SetPositions(positions);
        mesh.SetNormals(normals);
        mesh.SetUv0(uvs);
        mesh.SetIndices(indices.ToArray());
        return mesh;
    }

    // Convex shapes around the origin: a face is front when its clockwise normal points away from the centre.
    private static void AddOutward(List<int> indices, Vector3[] p, int a, int b, int c) =>
        AddFacing(indices, p, a, b, c, (p[a] + p[b] + p[c]) / 3f);

    /// <summary>
    /// Adds one triangle wound so that (b - a) × (c - a) does not point against outward, letting
    /// callers list corners in either order. Only the sign of the dot product matters, so outward
    /// need not be unit length.
    /// </summary>
    private static void AddFacing(List<int> indices, Vector3[] p, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        // For the quad's corners 0, 1, 2 the cross product is (0, 0, -1) and its dot with -Z is 1,
        // so the order stays. A zero dot keeps the order too.
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
