namespace Tolvy.Rendering;

/// <summary>
/// One mesh draw: sub-mesh, material and the pass of its shader, object-to-world matrix, the
/// renderer's own values (laid over the material's) and the final render state (overrides applied).
/// </summary>
public readonly struct DrawCommand
{
    public DrawCommand(Mesh mesh, int subMesh, Material material, ShaderPass pass, in Matrix4x4 objectToWorld, PropertySheet? properties, RenderState state, Renderer? renderer)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        Pass = pass;
        ObjectToWorld = objectToWorld;
        Properties = properties;
        State = state;
        Renderer = renderer;
    }

    public Mesh Mesh { get; }

    public int SubMesh { get; }

    public Material Material { get; }

    public ShaderPass Pass { get; }

    public Matrix4x4 ObjectToWorld { get; }

    /// <summary>Values that win over the material's; null when there are none.</summary>
    public PropertySheet? Properties { get; }

    public RenderState State { get; }

    /// <summary>The renderer drawn, or null for a direct mesh draw.</summary>
    public Renderer? Renderer { get; }
}
