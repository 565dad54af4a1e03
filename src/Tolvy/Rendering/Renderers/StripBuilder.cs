namespace Tolvy.Rendering;

/// <summary>
/// Builds a camera-facing ribbon through a polyline into reusable buffers: a vertex pair per point
/// (more at corners when corner vertices are asked for), half-disc caps at both ends, uv x running
/// 0..1 along the length (the texture stretched once) and uv y 0..1 across. The points are the
/// strip's own; the vertices are written through the world's shared <see cref="StripVertices"/>
/// into the mesh. Storage grows to the largest ribbon seen, or is reserved for it at once, and is
/// then reused, so rebuilding every frame allocates nothing.
/// </summary>
internal sealed class StripBuilder
{
    private Vector3[] points = new Vector3[16];
    private float[] widths = new float[16];
    private Color[] colors = new Color[16];
    private float[] lengths = new float[16];
    private Vector3[] positions = Array.Empty<Vector3>();
    private Color[] vertexColors = Array.Empty<Color>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private int[] indices = Array.Empty<int>();
    private int pointCount;
    private int reservedVertices;
    private int vertexCount;
    private int indexCount;
    private Vector3 viewer;

    public int PointCount => pointCount;

    /// <summary>Starts a ribbon with room for <paramref name="capacity"/> points.</summary>
    public void Begin(int capacity)
    {
        pointCount = 0;
        GrowPoints(capacity);
    }

    /// <summary>
    /// Makes room, once, for ribbons of up to <paramref name="pointCapacity"/> points: in this
    /// builder, in the shared vertices and in <paramref name="mesh"/>, which is left empty.
    /// </summary>
    public void Reserve(int pointCapacity, int cornerVertices, int endCapVertices, StripVertices shared, Mesh mesh)
    {
        GrowPoints(pointCapacity);
        int vertices = MaxVertices(Math.Max(pointCapacity, 2), cornerVertices, endCapVertices);
        if (vertices <= reservedVertices) return;
        reservedVertices = vertices;
        shared.Reserve(vertices);
        // Writing the largest ribbon once leaves the mesh its storage (and the device its buffer size).
        mesh.SetPositions(shared.Positions.AsSpan(0, vertices));
        mesh.SetColors(shared.Colors.AsSpan(0, vertices));
        mesh.SetUv0(shared.Uvs.AsSpan(0, vertices));
        Array.Clear(shared.Indices, 0, vertices * 3);
        mesh.SetIndices(shared.Indices.AsSpan(0, vertices * 3));
        mesh.Clear();
    }

    private void GrowPoints(int capacity)
    {
        Grow(ref points, capacity);
        Grow(ref widths, capacity);
        Grow(ref colors, capacity);
        Grow(ref lengths, capacity);
    }

    // Vertices of a ribbon of that many points at most: a pair per point, more at corners, and the two caps.
    private static int MaxVertices(int points, int cornerVertices, int endCapVertices)
    {
        int corners = Math.Clamp(cornerVertices, 0, 90);
        int pairsPerCorner = corners == 0 ? 1 : corners + 1;
        return 2 * (2 + (points - 2) * pairsPerCorner) + 2 * (Math.Clamp(endCapVertices, 0, 90) + 1);
    }

    public void Add(Vector3 point)
    {
        if (pointCount == points.Length) GrowPoints(pointCount * 2);
        points[pointCount++] = point;
    }

    /// <summary>Length fraction (0 at the first point, 1 at the last) of every point; 0 for all when the line has no length.</summary>
    public float TotalLength { get; private set; }

    public void MeasureLengths()
    {
        float total = 0f;
        if (pointCount > 0) lengths[0] = 0f;
        for (int i = 1; i < pointCount; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
            lengths[i] = total;
        }
        TotalLength = total;
        for (int i = 0; i < pointCount; i++) lengths[i] = total > 0f ? lengths[i] / total : 0f;
    }

    public float Fraction(int index) => lengths[index];

    public void SetStyle(int index, float width, Color color)
    {
        widths[index] = width;
        colors[index] = color;
    }

    /// <summary>Bounds of the points grown by half the widest width; false with fewer than two points.</summary>
    public bool TryGetBounds(out Bounds bounds)
    {
        if (pointCount < 2)
        {
            bounds = default;
            return false;
        }
        Vector3 min = points[0], max = points[0];
        float w = 0f;
        for (int i = 0; i < pointCount; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
            w = MathF.Max(w, MathF.Abs(widths[i]));
        }
        var pad = new Vector3(w * 0.5f);
        bounds = Bounds.FromMinMax(min - pad, max + pad);
        return true;
    }

    /// <summary>
    /// Writes the ribbon facing <paramref name="cameraPosition"/> through <paramref name="shared"/>
    /// into <paramref name="mesh"/>; false (mesh emptied) with fewer than two points.
    /// </summary>
    public bool Build(Mesh mesh, StripVertices shared, Vector3 cameraPosition, int cornerVertices, int endCapVertices)
    {
        viewer = cameraPosition;
        vertexCount = 0;
        indexCount = 0;
        if (pointCount < 2)
        {
            if (mesh.VertexCount != 0) mesh.Clear();
            return false;
        }
        cornerVertices = Math.Clamp(cornerVertices, 0, 90);
        endCapVertices = Math.Clamp(endCapVertices, 0, 90);
        shared.Reserve(MaxVertices(pointCount, cornerVertices, endCapVertices));
        positions = shared.Positions;
        vertexColors = shared.Colors;
        uvs = shared.Uvs;
        indices = shared.Indices;

        int previousPair = -1;
        Vector3 lastSide = Vector3.Zero;
        for (int i = 0; i < pointCount; i++)
        {
            var p = points[i];
            float half = widths[i] * 0.5f;
            if (i == 0 || i == pointCount - 1)
            {
                var dir = i == 0 ? points[1] - points[0] : points[i] - points[i - 1];
                var side = Side(dir, p, ref lastSide);
                previousPair = AddPair(p, side * half, i, previousPair);
                continue;
            }
            var sideIn = Side(points[i] - points[i - 1], p, ref lastSide);
            var sideOut = Side(points[i + 1] - points[i], p, ref lastSide);
            if (cornerVertices == 0)
            {
                var mid = Vec.Normalize(sideIn + sideOut);
                if (mid == Vector3.Zero) mid = sideOut;
                previousPair = AddPair(p, mid * half, i, previousPair);
                continue;
            }
            for (int j = 0; j <= cornerVertices; j++)
            {
                var s = Vec.Normalize(Vector3.Lerp(sideIn, sideOut, j / (float)cornerVertices));
                if (s == Vector3.Zero) s = j * 2 < cornerVertices ? sideIn : sideOut;
                previousPair = AddPair(p, s * half, i, previousPair);
            }
        }

        if (endCapVertices > 0)
        {
            int lastPair = previousPair;
            AddCap(0, points[0] - points[1], 0, endCapVertices);
            AddCap(pointCount - 1, points[pointCount - 1] - points[pointCount - 2], lastPair, endCapVertices);
        }

        mesh.SetPositions(positions.AsSpan(0, vertexCount));
        mesh.SetColors(vertexColors.AsSpan(0, vertexCount));
        mesh.SetUv0(uvs.AsSpan(0, vertexCount));
        mesh.SetIndices(indices.AsSpan(0, indexCount));
        return true;
    }

    // The side direction of a segment as seen from the viewer; keeps the last good one when the segment points at the viewer.
    private Vector3 Side(Vector3 direction, Vector3 at, ref Vector3 last)
    {
        var side = Vec.Normalize(Vector3.Cross(direction, viewer - at));
        if (side == Vector3.Zero) side = last == Vector3.Zero ? Vector3.UnitY : last;
        last = side;
        return side;
    }

    private int AddPair(Vector3 point, Vector3 offset, int pointIndex, int previousPair)
    {
        int at = vertexCount;
        float u = lengths[pointIndex];
        var c = colors[pointIndex];
        positions[at] = point + offset;
        positions[at + 1] = point - offset;
        vertexColors[at] = c;
        vertexColors[at + 1] = c;
        uvs[at] = new Vector2(u, 0f);
        uvs[at + 1] = new Vector2(u, 1f);
        vertexCount += 2;
        if (previousPair >= 0)
        {
            AddTriangle(previousPair, at, previousPair + 1);
            AddTriangle(previousPair + 1, at, at + 1);
        }
        return at;
    }

    // A half disc beyond an end point, fanned from its centre between the end's two ribbon vertices.
    private void AddCap(int pointIndex, Vector3 outward, int pair, int count)
    {
        var centre = points[pointIndex];
        var plus = positions[pair] - centre;
        float radius = plus.Length();
        if (radius <= 0f) return;
        var o = Vec.Normalize(Vec.ProjectOnPlane(outward, plus));
        if (o == Vector3.Zero) return;
        int c = vertexCount++;
        positions[c] = centre;
        vertexColors[c] = colors[pointIndex];
        float u = lengths[pointIndex];
        uvs[c] = new Vector2(u, 0.5f);
        int previous = pair;
        for (int j = 1; j <= count; j++)
        {
            float a = MathF.PI * j / (count + 1);
            int v = vertexCount++;
            positions[v] = centre + plus * MathF.Cos(a) + o * (radius * MathF.Sin(a));
            vertexColors[v] = colors[pointIndex];
            uvs[v] = new Vector2(u, 0.5f - 0.5f * MathF.Cos(a));
            AddTriangle(c, previous, v);
            previous = v;
        }
        AddTriangle(c, previous, pair + 1);
    }

    // Front faces wind clockwise as seen by the viewer: flip any triangle that would face away.
    private void AddTriangle(int a, int b, int c)
    {
        var pa = positions[a];
        var n = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (Vector3.Dot(n, viewer - pa) < 0f) (b, c) = (c, b);
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    internal static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count) Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }
}

/// <summary>
/// The vertex storage every strip of a world is written through on its way into its mesh: strips
/// are built one after another, so one set of buffers, as large as the largest strip, serves all.
/// </summary>
internal sealed class StripVertices
{
    public Vector3[] Positions = new Vector3[64];
    public Color[] Colors = new Color[64];
    public Vector2[] Uvs = new Vector2[64];
    public int[] Indices = new int[192];

    /// <summary>Room for <paramref name="vertices"/> vertices and three indices per vertex.</summary>
    public void Reserve(int vertices)
    {
        StripBuilder.Grow(ref Positions, vertices);
        StripBuilder.Grow(ref Colors, vertices);
        StripBuilder.Grow(ref Uvs, vertices);
        StripBuilder.Grow(ref Indices, vertices * 3);
    }
}
