namespace Tolvy.Rendering;

/// <summary>
/// Draws a mesh bent by bones, skinned on the CPU once per frame into a world-space copy: each
/// vertex is moved by up to four bones (fewer when the application's skin-weight setting says so,
/// the strongest kept and renormalised) through their bind poses.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Setting] private Mesh? sharedMesh;
    [Setting] private Transform?[] bones = Array.Empty<Transform?>();

    private Mesh? skinned;
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Matrix4x4[] boneMatrices = Array.Empty<Matrix4x4>();
    private Mesh? copiedFrom;
    private int copiedVersion;
    private bool hasShape;
    private Bounds bounds;

    /// <summary>The mesh with bone weights and bind poses.</summary>
    public Mesh? SharedMesh { get => sharedMesh; set => sharedMesh = value; }

    /// <summary>Bone transforms by index (as the mesh's bone weights and bind poses count them).</summary>
    public Transform?[] Bones
    {
        get => bones;
        set => bones = value ?? Array.Empty<Transform?>();
    }

    internal override void PrepareFrame()
    {
        var source = sharedMesh;
        hasShape = false;
        if (source is null || source.IsDisposed || source.VertexCount == 0) return;
        skinned ??= CreateMesh();
        int n = source.VertexCount;
        if (positions.Length < n)
        {
            positions = new Vector3[n];
            normals = new Vector3[n];
        }
        PoseBones(source);
        var src = source.Positions;
        var srcNormals = source.Normals;
        var weights = source.BoneWeights;
        bool skin = weights.Length == n && boneMatrices.Length > 0;
        var toWorld = Transform.LocalToWorld;
        int influences = Math.Min(4, (int)Application.SkinWeights);
        for (int i = 0; i < n; i++)
        {
            var m = skin ? Blend(weights[i], influences) : toWorld;
            positions[i] = Vector3.Transform(src[i], m);
            if (srcNormals.Length == n) normals[i] = Vec.Normalize(Vector3.TransformNormal(srcNormals[i], m));
        }
        skinned.SetPositions(positions.AsSpan(0, n));
        if (srcNormals.Length == n) skinned.SetNormals(normals.AsSpan(0, n));
        CopyAttributes(source);
        bounds = skinned.Bounds;
        hasShape = true;
    }

    internal override Mesh? GetDrawMesh() => hasShape ? skinned : null;

    internal override Matrix4x4 GetObjectToWorld() => Matrix4x4.Identity;

    internal override bool TryGetWorldBounds(out Bounds result)
    {
        result = bounds;
        return hasShape;
    }

    protected internal override void OnDestroyed() => skinned?.Dispose();

    private void PoseBones(Mesh source)
    {
        var bind = source.BindPoses;
        int count = Math.Min(bind.Length, bones.Length);
        if (boneMatrices.Length != count) boneMatrices = new Matrix4x4[count];
        var fallback = Transform.LocalToWorld;
        for (int b = 0; b < count; b++)
        {
            var bone = bones[b];
            boneMatrices[b] = bind[b] * (bone is not null && !bone.SceneObject.IsDestroyed ? bone.LocalToWorld : fallback);
        }
    }

    private Matrix4x4 Blend(in BoneWeight w, int influences)
    {
        Span<int> index = stackalloc int[4] { w.Bone0, w.Bone1, w.Bone2, w.Bone3 };
        Span<float> weight = stackalloc float[4] { w.Weight0, w.Weight1, w.Weight2, w.Weight3 };
        if (influences < 4)
        {
            // Keep the strongest influences: a small selection sort over four entries.
            for (int a = 0; a < influences; a++)
            {
                int best = a;
                for (int b = a + 1; b < 4; b++)
                    if (weight[b] > weight[best]) best = b;
                (weight[a], weight[best]) = (weight[best], weight[a]);
                (index[a], index[best]) = (index[best], index[a]);
            }
            for (int a = influences; a < 4; a++) weight[a] = 0f;
        }
        float total = 0f;
        var sum = default(Matrix4x4);
        for (int k = 0; k < 4; k++)
        {
            float wk = weight[k];
            if (wk <= 0f || (uint)index[k] >= (uint)boneMatrices.Length) continue;
            sum += boneMatrices[index[k]] * wk;
            total += wk;
        }
        return total > 0f ? sum * (1f / total) : Transform.LocalToWorld;
    }

    // Colours, uvs and indices follow the source mesh; copied again only when it changed.
    private void CopyAttributes(Mesh source)
    {
        if (ReferenceEquals(copiedFrom, source) && copiedVersion == source.Version) return;
        var m = skinned!;
        if (source.HasColors) m.SetColors(source.Colors);
        if (source.HasUv0) m.SetUv0(source.Uv0);
        if (source.HasUv1) m.SetUv1(source.Uv1);
        m.SetIndices(source.Indices);
        if (source.SubMeshCount > 1)
        {
            var ranges = new SubMesh[source.SubMeshCount];
            for (int i = 0; i < ranges.Length; i++) ranges[i] = source.GetSubMesh(i);
            m.SetSubMeshes(ranges);
        }
        copiedFrom = source;
        copiedVersion = source.Version;
    }

    private Mesh CreateMesh()
    {
        var m = new Mesh(Name + " skinned");
        m.MarkDynamic();
        return m;
    }
}
