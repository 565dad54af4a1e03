namespace Tolvy.Rendering;

/// <summary>
/// Vertex attributes (positions, normals, colours, two uv channels, bone weights), indices split into
/// sub-meshes, bind poses and bounds. Storage grows only when a larger count arrives, so a mesh that
/// is rewritten every frame with similar counts allocates nothing.
/// Set the positions first: a new vertex count drops the other attributes and the indices.
/// Front faces wind clockwise as seen by the viewer.
/// </summary>
public sealed class Mesh : GraphicsResource
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private Vector2[] uv0 = Array.Empty<Vector2>();
    private Vector2[] uv1 = Array.Empty<Vector2>();
    private BoneWeight[] boneWeights = Array.Empty<BoneWeight>();
    private int[] indices = Array.Empty<int>();
    private SubMesh[] subMeshes = new SubMesh[1];
    private Matrix4x4[] bindPoses = Array.Empty<Matrix4x4>();
    private int vertexCount;
    private int indexCount;
    private int subMeshCount;
    private bool hasNormals, hasColors, hasUv0, hasUv1, hasBoneWeights;
    private Bounds bounds;

    public Mesh(string name = "Mesh") : base(name) { }

    /// <summary>A hint for the device: the content changes often, keep the buffers updatable.</summary>
    public bool IsDynamic { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    public int VertexCount => vertexCount;

    public int IndexCount => indexCount;

    /// <summary>16-bit when every index fits and the indices came as ushort or the format was asked for.</summary>
    public IndexFormat IndexFormat { get; set; } = IndexFormat.UInt32;

    public int SubMeshCount => subMeshCount;

    public SubMesh GetSubMesh(int index)
    {
        if ((uint)index >= (uint)subMeshCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"Mesh '{Name}' has {subMeshCount} sub-meshes.");
        return subMeshes[index];
    }

    /// <summary>Local bounds: recomputed by <see cref="SetPositions(ReadOnlySpan{Vector3})"/>, or set by hand afterwards.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, vertexCount);

    public ReadOnlySpan<Vector3> Normals => hasNormals ? normals.AsSpan(0, vertexCount) : default;

    public ReadOnlySpan<Color> Colors => hasColors ? colors.AsSpan(0, vertexCount) : default;

    public ReadOnlySpan<Vector2> Uv0 => hasUv0 ? uv0.AsSpan(0, vertexCount) : default;

    public ReadOnlySpan<Vector2> Uv1 => hasUv1 ? uv1.AsSpan(0, vertexCount) : default;

    public ReadOnlySpan<BoneWeight> BoneWeights => hasBoneWeights ? boneWeights.AsSpan(0, vertexCount) : default;

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    public ReadOnlySpan<Matrix4x4> BindPoses => bindPoses;

    public bool HasNormals => hasNormals;

    public bool HasColors => hasColors;

    public bool HasUv0 => hasUv0;

    public bool HasUv1 => hasUv1;

    public bool HasBoneWeights => hasBoneWeights;

    /// <summary>Capacity of the vertex storage; the device may size its buffers by it.</summary>
    public int VertexCapacity => positions.Length;

    public int IndexCapacity => indices.Length;

    // ---- writing ----

    public void SetPositions(ReadOnlySpan<Vector3> values)
    {
        ThrowIfDisposed();
        if (values.Length != vertexCount)
        {
            vertexCount = values.Length;
            hasNormals = hasColors = hasUv0 = hasUv1 = hasBoneWeights = false;
            indexCount = 0;
            subMeshCount = 0;
        }
        Ensure(ref positions, values.Length);
        values.CopyTo(positions);
        RecalculateBounds();
        MarkChanged();
    }

    public void SetPositions(Vector3[] values, int count) => SetPositions(values.AsSpan(0, count));

    public void SetNormals(ReadOnlySpan<Vector3> values) => SetAttribute(values, ref normals, ref hasNormals, "normals");

    public void SetColors(ReadOnlySpan<Color> values) => SetAttribute(values, ref colors, ref hasColors, "colours");

    public void SetUv0(ReadOnlySpan<Vector2> values) => SetAttribute(values, ref uv0, ref hasUv0, "uv0 entries");

    public void SetUv1(ReadOnlySpan<Vector2> values) => SetAttribute(values, ref uv1, ref hasUv1, "uv1 entries");

    public void SetBoneWeights(ReadOnlySpan<BoneWeight> values) => SetAttribute(values, ref boneWeights, ref hasBoneWeights, "bone weights");

    // One vertex attribute: same count as the positions, storage reused while it is big enough.
    private void SetAttribute<T>(ReadOnlySpan<T> values, ref T[] store, ref bool present, string what)
    {
        CheckCount(values.Length, what);
        Ensure(ref store, values.Length);
        values.CopyTo(store);
        present = true;
        MarkChanged();
    }

    /// <summary>Bind poses: the world-to-bone matrix of each bone at the time the mesh was bound.</summary>
    public void SetBindPoses(ReadOnlySpan<Matrix4x4> values)
    {
        ThrowIfDisposed();
        if (bindPoses.Length != values.Length) bindPoses = new Matrix4x4[values.Length];
        values.CopyTo(bindPoses);
        MarkChanged();
    }

    /// <summary>Replaces all indices with one sub-mesh covering them.</summary>
    public void SetIndices(ReadOnlySpan<int> values, MeshTopology topology = MeshTopology.Triangles)
    {
        ThrowIfDisposed();
        CheckIndices(values);
        Ensure(ref indices, values.Length);
        values.CopyTo(indices);
        indexCount = values.Length;
        subMeshes[0] = new SubMesh(0, values.Length, topology);
        subMeshCount = 1;
        MarkChanged();
    }

    public void SetIndices(int[] values, int count, MeshTopology topology = MeshTopology.Triangles) => SetIndices(values.AsSpan(0, count), topology);

    /// <summary>16-bit indices: the mesh is uploaded with <see cref="IndexFormat.UInt16"/>.</summary>
    public void SetIndices(ReadOnlySpan<ushort> values, MeshTopology topology = MeshTopology.Triangles)
    {
        ThrowIfDisposed();
        Ensure(ref indices, values.Length);
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i] >= vertexCount) throw BadIndex(i, values[i]);
            indices[i] = values[i];
        }
        indexCount = values.Length;
        subMeshes[0] = new SubMesh(0, values.Length, topology);
        subMeshCount = 1;
        IndexFormat = IndexFormat.UInt16;
        MarkChanged();
    }

    /// <summary>Splits the index buffer into ranges, one per material of the renderer.</summary>
    public void SetSubMeshes(ReadOnlySpan<SubMesh> ranges)
    {
        ThrowIfDisposed();
        if (ranges.Length == 0) throw new ArgumentException($"Mesh '{Name}': at least one sub-mesh is needed.", nameof(ranges));
        for (int i = 0; i < ranges.Length; i++)
        {
            var r = ranges[i];
            if (r.IndexStart < 0 || r.IndexCount < 0 || r.IndexStart + r.IndexCount > indexCount)
                throw new ArgumentOutOfRangeException(nameof(ranges), $"Mesh '{Name}': sub-mesh {i} ({r.IndexStart}+{r.IndexCount}) lies outside its {indexCount} indices.");
        }
        if (subMeshes.Length < ranges.Length) subMeshes = new SubMesh[ranges.Length];
        ranges.CopyTo(subMeshes);
        subMeshCount = ranges.Length;
        MarkChanged();
    }

    /// <summary>Empties the mesh but keeps its storage.</summary>
    public void Clear()
    {
        ThrowIfDisposed();
        vertexCount = indexCount = subMeshCount = 0;
        hasNormals = hasColors = hasUv0 = hasUv1 = hasBoneWeights = false;
        bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (vertexCount == 0)
        {
            bounds = default;
            return;
        }
        Vector3 min = positions[0], max = positions[0];
        for (int i = 1; i < vertexCount; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted), for clockwise front faces.</summary>
    public void RecalculateNormals()
    {
        ThrowIfDisposed();
        Ensure(ref normals, vertexCount);
        Array.Clear(normals, 0, vertexCount);
        for (int s = 0; s < subMeshCount; s++)
        {
            var sub = subMeshes[s];
            if (sub.Topology != MeshTopology.Triangles) continue;
            int end = sub.IndexStart + sub.IndexCount - 2;
            for (int i = sub.IndexStart; i < end; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                // Clockwise seen from the front in a left-handed frame: (b - a) x (c - a) points towards the viewer.
                var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (int i = 0; i < vertexCount; i++) normals[i] = Vec.Normalize(normals[i]);
        hasNormals = true;
        MarkChanged();
    }

    private void CheckCount(int count, string what)
    {
        ThrowIfDisposed();
        if (count != vertexCount)
            throw new ArgumentException($"Mesh '{Name}': {count} {what} for {vertexCount} vertices; set the positions first.");
    }

    private void CheckIndices(ReadOnlySpan<int> values)
    {
        for (int i = 0; i < values.Length; i++)
            if ((uint)values[i] >= (uint)vertexCount) throw BadIndex(i, values[i]);
    }

    private ArgumentOutOfRangeException BadIndex(int at, int value) =>
        new("values", $"Mesh '{Name}': index {at} is {value}, but the mesh has {vertexCount} vertices.");

    private static void Ensure<T>(ref T[] array, int count)
    {
        if (array.Length >= count) return;
        int size = Math.Max(count, Math.Min(array.Length * 2, count + 4096));
        array = new T[size];
    }
}
