namespace Tolvy.Rendering;

/// <summary>How the indices of a sub-mesh (or the vertices of a procedural draw) form primitives.</summary>
public enum MeshTopology
{
    Triangles,
    Lines,
}
