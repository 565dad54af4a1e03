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

    // Each vertex's influences, strongest first, renormalised and checked against the bone count:
    // made again only when the mesh, its version, the skin-weight setting or the bone count changes,
    // so a frame only blends matrices.
    private int[] influenceCounts = Array.Empty<int>();
    private int[] influenceBones = Array.Empty<int>();
    private float[] influenceWeights = Array.Empty<float>();
    private Mesh? influencesFrom;
    private int influencesVersion;
    private int influencesLimit;
    private int influencesBoneCount;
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
        bool withNormals = srcNormals.Length == n;
        bool skin = source.BoneWeights.Length == n && boneMatrices.Length > 0;
        var toWorld = Transform.LocalToWorld;
        if (skin) PrepareInfluences(source);
        var counts = influenceCounts;
        var bonesOf = influenceBones;
        var weightsOf = influenceWeights;
        var matrices = boneMatrices;
        for (int i = 0; i < n; i++)
        {
            Matrix4x4 m;
            int c = skin ? counts[i] : 0;
            if (c == 0) m = toWorld;
            else
            {
                int o = i * 4;
                m = c == 1 ? matrices[bonesOf[o]] : matrices[bonesOf[o]] * weightsOf[o];
                for (int k = 1; k < c; k++) m += matrices[bonesOf[o + k]] * weightsOf[o + k];
            }
            positions[i] = Vector3.Transform(src[i], m);
            if (withNormals) normals[i] = Vec.Normalize(Vector3.TransformNormal(srcNormals[i], m));
        }
        skinned.SetPositions(positions.AsSpan(0, n));
        if (withNormals) skinned.SetNormals(normals.AsSpan(0, n));
        CopyAttributes(source);
        bounds = skinned.Bounds;
        hasShape = true;
    }

    internal override Mesh? GetDrawMesh() => hasShape ? skinned : null;

    internal override Mesh? DeviceMesh => skinned;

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

    private void PrepareInfluences(Mesh source)
    {
        int limit = Math.Min(4, (int)Application.SkinWeights);
        int boneCount = boneMatrices.Length;
        if (ReferenceEquals(influencesFrom, source) && influencesVersion == source.Version && influencesLimit == limit && influencesBoneCount == boneCount) return;
        var weights = source.BoneWeights;
        int n = weights.Length;
        if (influenceCounts.Length < n)
        {
            influenceCounts = new int[n];
            influenceBones = new int[n * 4];
            influenceWeights = new float[n * 4];
        }
        Span<int> index = stackalloc int[4];
        Span<float> weight = stackalloc float[4];
        for (int i = 0; i < n; i++)
        {
            var w = weights[i];
            index[0] = w.Bone0; index[1] = w.Bone1; index[2] = w.Bone2; index[3] = w.Bone3;
            weight[0] = w.Weight0; weight[1] = w.Weight1; weight[2] = w.Weight2; weight[3] = w.Weight3;
            if (limit < 4)
            {
                // Keep the strongest influences: a small selection sort over four entries.
                for (int a = 0; a < limit; a++)
                {
                    int best = a;
                    for (int b = a + 1; b < 4; b++)
                        if (weight[b] > weight[best]) best = b;
                    (weight[a], weight[best]) = (weight[best], weight[a]);
                    (index[a], index[best]) = (index[best], index[a]);
                }
                for (int a = limit; a < 4; a++) weight[a] = 0f;
            }
            int o = i * 4, c = 0;
            float total = 0f;
            for (int k = 0; k < 4; k++)
            {
                if (weight[k] <= 0f || (uint)index[k] >= (uint)boneCount) continue;
                influenceBones[o + c] = index[k];
                influenceWeights[o + c] = weight[k];
                total += weight[k];
                c++;
            }
            // A single whole influence is used as it stands; the rest are scaled to sum to one.
            if (c == 1) influenceWeights[o] = 1f;
            else for (int k = 0; k < c; k++) influenceWeights[o + k] /= total;
            influenceCounts[i] = c;
        }
        influencesFrom = source;
        influencesVersion = source.Version;
        influencesLimit = limit;
        influencesBoneCount = boneCount;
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
