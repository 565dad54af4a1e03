/*
 * Carries one draw without a mesh to IGraphicsDevice.DrawProcedural; the constructor copies its
 * arguments into get-only properties and checks none of them, so the counts must be right before
 * it is built.
 */
namespace Tolvy.Rendering;

/// <summary>A draw without a mesh: the vertex shader makes positions from gl_VertexID (full-screen triangles).</summary>
public readonly struct ProceduralDrawCommand
{
    /// <summary>
    /// The matrix is passed by reference to spare a copy at the call; the property stores its own
    /// value.
    /// </summary>
    public ProceduralDrawCommand(Material material, ShaderPass pass, in Matrix4x4 objectToWorld, MeshTopology topology, int vertexCount, int instanceCount, PropertySheet? properties, RenderState state)
    {
        Material = material;
        Pass = pass;
        ObjectToWorld = objectToWorld;
        Topology = topology;
        VertexCount = vertexCount;
        InstanceCount = instanceCount;
        Properties = properties;
        State = state;
    }

    public Material Material { get; }

    public ShaderPass Pass { get; }

    public Matrix4x4 ObjectToWorld { get; }

    public MeshTopology Topology { get; }

    public int VertexCount { get; }

    public int InstanceCount { get; }

    public PropertySheet? Properties { get; }

    public RenderState State { get; }
}
