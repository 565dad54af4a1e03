using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// Collects the vertices and triangles of a procedural model and turns them into a <see cref="Mesh"/>.
/// Every triangle is turned so that its front (clockwise as seen by the viewer) faces away from an
/// inside point or along a direction, so shapes never rely on hand-written winding and a mirrored
/// part comes out right. Smooth vertices share one normal with every vertex at the same place in
/// their smoothing group (seams and poles stay smooth); flat triangles get their own vertices.
/// </summary>
public sealed class MeshBuilder
{
    // Twice the area below which a triangle counts as degenerate and is left out.
    private const float MinimumDoubleArea = 1e-9f;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> groups = new();
    private readonly List<Vector3> normals = new();
    private readonly List<int> indices = new();
    private int nextGroup;

    /// <summary>Colour of vertices added from now on, unless <see cref="ColorAt"/> is set.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When set, gives the colour of each new vertex from its position.</summary>
    public Func<Vector3, Color>? ColorAt { get; set; }

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>A new smoothing group: smooth vertices of different groups never share normals.</summary>
    public int NewSmoothGroup() => nextGroup++;

    /// <summary>A vertex whose normal is smoothed over its group's triangles at the same position.</summary>
    public int AddSmoothVertex(Vector3 position, Vector2 uv, int smoothGroup)
    {
        if (smoothGroup < 0 || smoothGroup >= nextGroup)
            throw new ArgumentOutOfRangeException(nameof(smoothGroup), smoothGroup, "Use a group from NewSmoothGroup.");
        return Add(position, uv, smoothGroup, Vector3.Zero);
    }

    /// <summary>Adds a triangle of existing vertices, turned so its front faces away from <paramref name="inside"/>.</summary>
    public bool AddTriangle(int a, int b, int c, Vector3 inside)
    {
        var centroid = (positions[a] + positions[b] + positions[c]) / 3f;
        return AddTriangleFacing(a, b, c, centroid - inside);
    }

    /// <summary>Adds a triangle of existing vertices, turned so its front faces along <paramref name="outward"/>.</summary>
    public bool AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (n.Length() < MinimumDoubleArea) return false;
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
        return true;
    }

    /// <summary>A triangle with vertices of its own and the face normal, facing away from <paramref name="inside"/>.</summary>
    public bool AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector3 inside) =>
        AddFlatTriangleFacing(a, b, c, uvA, uvB, uvC, (a + b + c) / 3f - inside);

    /// <summary>A triangle with vertices of its own and the face normal, facing along <paramref name="outward"/>.</summary>
    public bool AddFlatTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.Length() < MinimumDoubleArea) return false;
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
            n = -n;
        }
        n = Vector3.Normalize(n);
        indices.Add(Add(a, uvA, -1, n));
        indices.Add(Add(b, uvB, -1, n));
        indices.Add(Add(c, uvC, -1, n));
        return true;
    }

    /// <summary>
    /// A tube through rings of points: ring i lies around <paramref name="centres"/>[i] and every ring
    /// has the same number of points, in the same order round the axis. Faces point away from the
    /// axis; the caps close the ends (a ring of one repeated point needs no cap: it is a tip).
    /// </summary>
    public void AddLoft(ReadOnlySpan<Vector3> centres, IReadOnlyList<Vector3[]> rings, bool smooth, bool capStart = true, bool capEnd = true)
    {
        if (centres.Length < 2 || rings.Count != centres.Length)
            throw new ArgumentException("A loft needs at least two rings and one centre per ring.", nameof(rings));
        int sides = rings[0].Length;
        if (sides < 3) throw new ArgumentException("A loft ring needs at least three points.", nameof(rings));
        for (int i = 1; i < rings.Count; i++)
            if (rings[i].Length != sides) throw new ArgumentException($"Loft ring {i} has {rings[i].Length} points, ring 0 has {sides}.", nameof(rings));

        int last = centres.Length - 1;
        if (smooth)
        {
            int group = NewSmoothGroup();
            var start = new int[centres.Length];
            for (int i = 0; i <= last; i++)
            {
                start[i] = positions.Count;
                float v = i / (float)last;
                for (int k = 0; k <= sides; k++) Add(rings[i][k % sides], new Vector2(k / (float)sides, v), group, Vector3.Zero);
            }
            for (int i = 0; i < last; i++)
            {
                for (int k = 0; k < sides; k++)
                {
                    int a = start[i] + k, b = a + 1, c = start[i + 1] + k + 1, d = start[i + 1] + k;
                    var inside = AxisPoint(centres[i], centres[i + 1], (positions[a] + positions[c]) * 0.5f);
                    AddTriangle(a, b, c, inside);
                    AddTriangle(a, c, d, inside);
                }
            }
        }
        else
        {
            for (int i = 0; i < last; i++)
            {
                float v0 = i / (float)last, v1 = (i + 1) / (float)last;
                for (int k = 0; k < sides; k++)
                {
                    var a = rings[i][k];
                    var b = rings[i][(k + 1) % sides];
                    var c = rings[i + 1][(k + 1) % sides];
                    var d = rings[i + 1][k];
                    float u0 = k / (float)sides, u1 = (k + 1) / (float)sides;
                    var inside = AxisPoint(centres[i], centres[i + 1], (a + c) * 0.5f);
                    AddFlatTriangle(a, b, c, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), inside);
                    AddFlatTriangle(a, c, d, new Vector2(u0, v0), new Vector2(u1, v1), new Vector2(u0, v1), inside);
                }
            }
        }
        if (capStart) AddCap(centres[0], rings[0], centres[0] - centres[1]);
        if (capEnd) AddCap(centres[last], rings[last], centres[last] - centres[last - 1]);
    }

    /// <summary>A flat fan closing a ring, facing along <paramref name="outward"/>.</summary>
    public void AddCap(Vector3 centre, Vector3[] ring, Vector3 outward)
    {
        int sides = ring.Length;
        for (int k = 0; k < sides; k++)
        {
            float a0 = k / (float)sides * MathF.Tau, a1 = (k + 1) / (float)sides * MathF.Tau;
            AddFlatTriangleFacing(centre, ring[k], ring[(k + 1) % sides],
                new Vector2(0.5f, 0.5f),
                new Vector2(0.5f + 0.5f * MathF.Cos(a0), 0.5f + 0.5f * MathF.Sin(a0)),
                new Vector2(0.5f + 0.5f * MathF.Cos(a1), 0.5f + 0.5f * MathF.Sin(a1)),
                outward);
        }
    }

    /// <summary>
    /// A closed ellipsoid round <paramref name="centre"/> with the given radii along the three axes
    /// (<paramref name="axisX"/>, <paramref name="axisY"/>, <paramref name="axisZ"/>, unit and at right angles), poles on the y axis.
    /// </summary>
    public void AddEllipsoid(Vector3 centre, Vector3 radii, int sides, int stacks, Vector3? axisX = null, Vector3? axisY = null, Vector3? axisZ = null)
    {
        if (stacks < 2) throw new ArgumentOutOfRangeException(nameof(stacks), stacks, "An ellipsoid needs at least two stacks.");
        var ax = axisX ?? Vector3.UnitX;
        var ay = axisY ?? Vector3.UnitY;
        var az = axisZ ?? Vector3.UnitZ;
        var centres = new Vector3[stacks + 1];
        var rings = new Vector3[stacks + 1][];
        for (int i = 0; i <= stacks; i++)
        {
            float theta = i / (float)stacks * MathF.PI;
            float y = -MathF.Cos(theta) * radii.Y;
            // Exactly zero at the poles, so each pole is one point and the surface is closed.
            float s = i == 0 || i == stacks ? 0f : MathF.Sin(theta);
            centres[i] = centre + ay * y;
            rings[i] = Ring(centres[i], ax, az, radii.X * s, radii.Z * s, sides);
        }
        // The poles are rings of one repeated point: the loft closes on them without caps.
        AddLoft(centres, rings, smooth: true, capStart: false, capEnd: false);
    }

    /// <summary>
    /// A closed slab from a fan outline: the polygon hub, outline[0], ..., outline[n-1], back to hub,
    /// star-shaped round <paramref name="kernel"/>, thickened along <paramref name="normal"/> by
    /// <paramref name="thickness"/>(point) each way.
    /// </summary>
    public void AddFanSlab(Vector3 hub, ReadOnlySpan<Vector3> outline, Vector3 normal, Vector3 kernel, Func<Vector3, float> thickness)
    {
        if (outline.Length < 2) throw new ArgumentException("A fan slab needs at least two outline points.", nameof(outline));
        int n = outline.Length + 1;
        var loop = new Vector3[n];
        loop[0] = hub;
        outline.CopyTo(loop.AsSpan(1));
        var top = new Vector3[n];
        var bottom = new Vector3[n];
        var uv = new Vector2[n];
        var lo = loop[0];
        var hi = loop[0];
        for (int i = 0; i < n; i++)
        {
            lo = Vector3.Min(lo, loop[i]);
            hi = Vector3.Max(hi, loop[i]);
        }
        var span = Vector3.Max(hi - lo, new Vector3(1e-6f));
        for (int i = 0; i < n; i++)
        {
            float h = thickness(loop[i]);
            top[i] = loop[i] + normal * h;
            bottom[i] = loop[i] - normal * h;
            var t = (loop[i] - lo) / span;
            uv[i] = new Vector2(t.X, t.Y);
        }
        for (int i = 1; i < n - 1; i++)
        {
            AddFlatTriangleFacing(top[0], top[i], top[i + 1], uv[0], uv[i], uv[i + 1], normal);
            AddFlatTriangleFacing(bottom[0], bottom[i], bottom[i + 1], uv[0], uv[i], uv[i + 1], -normal);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            AddFlatTriangle(top[i], top[j], bottom[j], uv[i], uv[j], uv[j], kernel);
            AddFlatTriangle(top[i], bottom[j], bottom[i], uv[i], uv[j], uv[i], kernel);
        }
    }

    /// <summary>Points on an ellipse round centre in the plane of two unit axes, starting on <paramref name="axisA"/>.</summary>
    public static Vector3[] Ring(Vector3 centre, Vector3 axisA, Vector3 axisB, float radiusA, float radiusB, int sides, float phase = 0f)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), sides, "A ring needs at least three points.");
        var ring = new Vector3[sides];
        for (int k = 0; k < sides; k++)
        {
            float a = phase + k / (float)sides * MathF.Tau;
            ring[k] = centre + axisA * (MathF.Cos(a) * radiusA) + axisB * (MathF.Sin(a) * radiusB);
        }
        return ring;
    }

    /// <summary>The mesh: positions, normals, uv, colours and triangles; bounds from the positions.</summary>
    public Mesh ToMesh(string name)
    {
        if (indices.Count == 0) throw new InvalidOperationException($"Mesh '{name}' has no triangles.");
        var finalNormals = ResolveNormals();
        var mesh = new Mesh(name);
        mesh.SetPositions(CollectionsMarshalSpan(positions));
        mesh.SetNormals(finalNormals);
        mesh.SetUv0(CollectionsMarshalSpan(uvs));
        mesh.SetColors(CollectionsMarshalSpan(colors));
        mesh.SetIndices(CollectionsMarshalSpan(indices));
        return mesh;
    }

    private static ReadOnlySpan<T> CollectionsMarshalSpan<T>(List<T> list) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);

    private Vector3[] ResolveNormals()
    {
        // Area-weighted face normals summed per (group, position), so vertices that share a place share a normal.
        var sums = new Dictionary<(int, Vector3), Vector3>();
        for (int t = 0; t < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            Accumulate(sums, a, n);
            Accumulate(sums, b, n);
            Accumulate(sums, c, n);
        }
        var result = new Vector3[positions.Count];
        for (int i = 0; i < result.Length; i++)
        {
            if (groups[i] < 0)
            {
                result[i] = normals[i];
                continue;
            }
            var n = sums.TryGetValue((groups[i], positions[i]), out var s) ? Vec.Normalize(s) : Vector3.Zero;
            // A lone vertex touched by no triangle still needs a unit normal.
            result[i] = n == Vector3.Zero ? Vector3.UnitY : n;
        }
        return result;
    }

    private void Accumulate(Dictionary<(int, Vector3), Vector3> sums, int vertex, Vector3 n)
    {
        if (groups[vertex] < 0) return;
        var key = (groups[vertex], positions[vertex]);
        sums[key] = sums.TryGetValue(key, out var s) ? s + n : n;
    }

    private int Add(Vector3 position, Vector2 uv, int group, Vector3 normal)
    {
        positions.Add(position);
        uvs.Add(uv);
        colors.Add(ColorAt?.Invoke(position) ?? Color);
        groups.Add(group);
        normals.Add(normal);
        return positions.Count - 1;
    }

    // The point of the axis segment nearest to p: the inside reference of a loft face.
    private static Vector3 AxisPoint(Vector3 from, Vector3 to, Vector3 p)
    {
        var d = to - from;
        float lengthSquared = d.LengthSquared();
        if (lengthSquared < 1e-12f) return from;
        float t = Math.Clamp(Vector3.Dot(p - from, d) / lengthSquared, 0f, 1f);
        return from + d * t;
    }
}
