using Tolvy.Rendering;

namespace Tolvy.Desktop.Graphics;

/// <summary>
/// GL buffers of one mesh. Attributes sit in one vertex buffer as consecutive blocks sized by the
/// vertex capacity, so a rewrite that fits is a few sub-data uploads and no reallocation.
/// </summary>
internal sealed class GlMeshData
{
    public const int BytesPerVertex = 12 + 12 + 16 + 8 + 8;

    public uint VertexArray;
    public uint VertexBuffer;
    public uint IndexBuffer;
    public int VertexCapacity;
    public int IndexCapacity;
    public IndexFormat IndexFormat;
    public bool Dynamic;

    public static nint NormalOffset(int capacity) => capacity * 12;
    public static nint ColorOffset(int capacity) => capacity * 24;
    public static nint Uv0Offset(int capacity) => capacity * 40;
    public static nint Uv1Offset(int capacity) => capacity * 48;
}
