/*
 * Stores shader values in four separate tables, one per kind, each a pair of parallel arrays plus
 * a count. Setters check the id, then go through the shared Set, which overwrites or appends;
 * getters and Has search with IndexOf. Only entries below the count are live, and the public spans
 * are cut to it. Material and MaterialPropertyBlock fill sheets, and CopyFrom carries a shader's
 * defaults into a new material.
 */
namespace Tolvy.Rendering;

/// <summary>
/// Named shader values by property id: floats, vectors (colours are vectors), matrices and textures.
/// Small linear tables: a set finds its id or appends; storage grows once and is then reused, so
/// clearing and refilling every frame allocates nothing. Devices read the tables through the spans.
/// </summary>
public sealed class PropertySheet
{
    /// <summary>
    /// The id and value arrays of a kind start at equal length and grow together, so index i in one
    /// belongs to index i in the other.
    /// </summary>
    private int[] floatIds = new int[4];
    private float[] floats = new float[4];
    private int floatCount;
    private int[] vectorIds = new int[4];
    private Vector4[] vectors = new Vector4[4];
    private int vectorCount;
    private int[] matrixIds = new int[2];
    private Matrix4x4[] matrices = new Matrix4x4[2];
    private int matrixCount;
    private int[] textureIds = new int[2];
    private Texture?[] textures = new Texture?[2];
    private int textureCount;

    /// <summary>Rises with every change.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => floatCount == 0 && vectorCount == 0 && matrixCount == 0 && textureCount == 0;

    /// <summary>
    /// Spans view the current arrays and count. Take them again after a set, since growth moves the
    /// table to new arrays and an older span keeps showing the old ones.
    /// </summary>
    public ReadOnlySpan<int> FloatIds => floatIds.AsSpan(0, floatCount);
    public ReadOnlySpan<float> Floats => floats.AsSpan(0, floatCount);
    public ReadOnlySpan<int> VectorIds => vectorIds.AsSpan(0, vectorCount);
    public ReadOnlySpan<Vector4> Vectors => vectors.AsSpan(0, vectorCount);
    public ReadOnlySpan<int> MatrixIds => matrixIds.AsSpan(0, matrixCount);
    public ReadOnlySpan<Matrix4x4> Matrices => matrices.AsSpan(0, matrixCount);
    public ReadOnlySpan<int> TextureIds => textureIds.AsSpan(0, textureCount);
    public ReadOnlySpan<Texture?> Textures => textures.AsSpan(0, textureCount);

    public void SetFloat(int id, float value) { Check(id); Set(ref floatIds, ref floats, ref floatCount, id, value); Version++; }

    public void SetVector(int id, Vector4 value) { Check(id); Set(ref vectorIds, ref vectors, ref vectorCount, id, value); Version++; }

    public void SetMatrix(int id, in Matrix4x4 value) { Check(id); Set(ref matrixIds, ref matrices, ref matrixCount, id, value); Version++; }

    /// <summary>
    /// A null texture is stored as an entry: Has and TryGetTexture then return true, the latter
    /// with a null value.
    /// </summary>
    public void SetTexture(int id, Texture? value) { Check(id); Set(ref textureIds, ref textures, ref textureCount, id, value); Version++; }

    public bool TryGetFloat(int id, out float value) => TryGet(floatIds, floats, floatCount, id, out value);

    public bool TryGetVector(int id, out Vector4 value) => TryGet(vectorIds, vectors, vectorCount, id, out value);

    public bool TryGetMatrix(int id, out Matrix4x4 value) => TryGet(matrixIds, matrices, matrixCount, id, out value);

    public bool TryGetTexture(int id, out Texture? value) => TryGet(textureIds, textures, textureCount, id, out value);

    /// <summary>
    /// The tables are independent, so one id may sit in several of them at once.
    /// </summary>
    public bool Has(int id) =>
        IndexOf(floatIds, floatCount, id) >= 0 || IndexOf(vectorIds, vectorCount, id) >= 0 ||
        IndexOf(matrixIds, matrixCount, id) >= 0 || IndexOf(textureIds, textureCount, id) >= 0;

    /// <summary>Forgets every value but keeps the storage.</summary>
    public void Clear()
    {
        // Clearing an empty sheet leaves Version as it was.
        if (IsEmpty) return;
        floatCount = vectorCount = matrixCount = 0;
        // Texture references are wiped so the sheet doesn't keep the objects alive; the other
        // tables hold plain values and need only a zero count. This must run before textureCount
        // is reset, because the count bounds the range.
        Array.Clear(textures, 0, textureCount);
        textureCount = 0;
        Version++;
    }

    /// <summary>Makes this sheet hold exactly the values of <paramref name="source"/>.</summary>
    public void CopyFrom(PropertySheet source)
    {
        // Without this return, Clear would empty the source before it was read.
        if (ReferenceEquals(source, this)) return;
        Clear();
        // Calls Set directly: the source's ids were checked when they entered it, and Version
        // isn't raised for each value.
        for (int i = 0; i < source.floatCount; i++) Set(ref floatIds, ref floats, ref floatCount, source.floatIds[i], source.floats[i]);
        for (int i = 0; i < source.vectorCount; i++) Set(ref vectorIds, ref vectors, ref vectorCount, source.vectorIds[i], source.vectors[i]);
        for (int i = 0; i < source.matrixCount; i++) Set(ref matrixIds, ref matrices, ref matrixCount, source.matrixIds[i], source.matrices[i]);
        for (int i = 0; i < source.textureCount; i++) Set(ref textureIds, ref textures, ref textureCount, source.textureIds[i], source.textures[i]);
        Version++;
    }

    /// <summary>
    /// Zero is refused too, which is also what unused id slots contain.
    /// </summary>
    private static void Check(int id)
    {
        if (id <= 0) throw new ArgumentOutOfRangeException(nameof(id), id, "Not a shader property id; use ShaderProperty.ToId.");
    }

    /// <summary>
    /// The search stops at count, as slots beyond it may still hold ids from before a Clear.
    /// </summary>
    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++)
            if (ids[i] == id) return i;
        return -1;
    }

    private static void Set<T>(ref int[] ids, ref T[] values, ref int count, int id, T value)
    {
        int at = IndexOf(ids, count, id);
        if (at < 0)
        {
            // Checking ids alone is enough because both arrays share a length. A fifth float finds
            // count 4 equal to length 4, grows both arrays to 8 and goes in at index 4.
            if (count == ids.Length)
            {
                Array.Resize(ref ids, count * 2);
                Array.Resize(ref values, count * 2);
            }
            at = count++;
            ids[at] = id;
        }
        // Reached for new and known ids alike; an overwrite keeps the entry's position, so order
        // follows the first set.
        values[at] = value;
    }

    private static bool TryGet<T>(int[] ids, T[] values, int count, int id, out T value)
    {
        int at = IndexOf(ids, count, id);
        if (at < 0)
        {
            // A missing id yields the type's default, so callers must use the result to tell it
            // from a stored zero or null.
            value = default!;
            return false;
        }
        value = values[at];
        return true;
    }
}
