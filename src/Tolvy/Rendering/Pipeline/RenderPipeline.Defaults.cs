namespace Tolvy.Rendering;

public sealed partial class RenderPipeline
{
    private Material? defaultLit;
    private Mesh? sphereMesh;
    private Mesh? cubeMesh;
    private Mesh? quadMesh;

    /// <summary>The built-in lit material in white, shared by the primitives.</summary>
    public Material DefaultLitMaterial => defaultLit ??= new Material(Shaders.Lit, "Default lit");

    /// <summary>The shared mesh of a primitive shape, made once per pipeline.</summary>
    public Mesh GetPrimitiveMesh(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => sphereMesh ??= Primitives.CreateSphereMesh(),
        PrimitiveShape.Cube => cubeMesh ??= Primitives.CreateCubeMesh(),
        PrimitiveShape.Quad => quadMesh ??= Primitives.CreateQuadMesh(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown primitive shape."),
    };
}
