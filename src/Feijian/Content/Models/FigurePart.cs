using Tolvy;
using Tolvy.Rendering;

/// <summary>
/// Puts a mesh on a part of a figure (a bone or a joint): drawn lit, casting and catching no shadow
/// and taking no probe light, as the game's figures are lit by the sun and sky alone.
/// </summary>
public static class FigurePart
{
    public static MeshRenderer Draw(SceneObject part, Mesh mesh, Material material)
    {
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCasting.Off;
        renderer.ReceiveShadows = false;
        renderer.UseLightProbes = false;
        renderer.UseReflectionProbes = false;
        return renderer;
    }
}
