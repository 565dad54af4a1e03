using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// The eastern dragon's two lit materials: the scaled body (scales on the back, plates on the belly,
/// each shading from its vertex colour to a darker rim) and the plain one of the head and legs.
/// Colours are in the vertices; the dragon keeps its colour further into the haze than the figures.
/// </summary>
public static class DragonMaterials
{
    /// <summary>Free edges of scales and plates: the vertex colour times this.</summary>
    public static readonly Color ScaleRim = new(0.42f, 0.58f, 0.55f);

    public static Material Body()
    {
        var material = new Material(ContentMaterials.LitShader("Feijian/Dragon body"), "Dragon body");
        Dragon(material);
        material.SetFloat(FigureShader.Scales, 1f);
        material.SetColor(FigureShader.ScaleRim, ScaleRim);
        return material;
    }

    public static Material Parts()
    {
        var material = new Material(ContentMaterials.LitShader("Feijian/Dragon parts"), "Dragon parts");
        Dragon(material);
        return material;
    }

    private static void Dragon(Material material)
    {
        ContentMaterials.SetLit(material, detail: 0f, detailScale: 1f, grout: 0f, gloss: 0.45f, rim: 0.5f);
        material.SetFloat(FigureShader.Haze, 0.0018f);
    }
}
