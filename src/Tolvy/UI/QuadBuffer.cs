using Tolvy.Rendering;

namespace Tolvy.UI;

/// <summary>
/// Vertex and index storage for UI quads in the object's local plane (x right, y up, z 0), kept and
/// reused so rebuilding a text or image allocates only when it needs more quads than ever before.
/// </summary>
internal sealed class QuadBuffer
{
    private Vector3[] positions = new Vector3[16];
    private Vector2[] uvs = new Vector2[16];
    private Color[] colors = new Color[16];
    private int[] indices = new int[24];

    public int QuadCount { get; private set; }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, QuadCount * 4);

    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, QuadCount * 4);

    public void Clear() => QuadCount = 0;

    /// <summary>A quad from (x0, y0) to (x1, y1) with texture coordinates (u0, v0) to (u1, v1).</summary>
    public void Add(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        int v = QuadCount * 4, i = QuadCount * 6;
        if (v + 4 > positions.Length)
        {
            int size = positions.Length * 2;
            Array.Resize(ref positions, size);
            Array.Resize(ref uvs, size);
            Array.Resize(ref colors, size);
            Array.Resize(ref indices, size / 4 * 6);
        }
        positions[v] = new Vector3(x0, y0, 0);
        positions[v + 1] = new Vector3(x0, y1, 0);
        positions[v + 2] = new Vector3(x1, y1, 0);
        positions[v + 3] = new Vector3(x1, y0, 0);
        uvs[v] = new Vector2(u0, v0);
        uvs[v + 1] = new Vector2(u0, v1);
        uvs[v + 2] = new Vector2(u1, v1);
        uvs[v + 3] = new Vector2(u1, v0);
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = color;
        // Clockwise as seen from the camera side (looking along +z).
        indices[i] = v;
        indices[i + 1] = v + 1;
        indices[i + 2] = v + 2;
        indices[i + 3] = v;
        indices[i + 4] = v + 2;
        indices[i + 5] = v + 3;
        QuadCount++;
    }

    /// <summary>Writes the quads into <paramref name="mesh"/>, reusing its storage.</summary>
    public void WriteTo(Mesh mesh)
    {
        int vertices = QuadCount * 4;
        if (vertices == 0)
        {
            mesh.Clear();
            return;
        }
        mesh.SetPositions(positions.AsSpan(0, vertices));
        mesh.SetUv0(uvs.AsSpan(0, vertices));
        mesh.SetColors(colors.AsSpan(0, vertices));
        mesh.SetIndices(indices.AsSpan(0, QuadCount * 6));
    }
}
