using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// The materials of the game's own models, each on a new shader (a shader's programs belong to one
/// world's device): the lit tengu, rider, crane and stone platform, and the effects drawn after the clouds by the
/// combat-effect pass: the palm charge, the orb's core and lightning, and the lock marker.
/// </summary>
public static class ContentMaterials
{
    /// <summary>The electric blue of the orbs and the palm charge.</summary>
    public static readonly Color Electric = new(0.4f, 0.7f, 1f);

    /// <summary>The lock marker's red-orange.</summary>
    public static readonly Color Lock = new(1f, 0.34f, 0.12f);

    public static Material Tengu()
    {
        var material = new Material(LitShader("Feijian/Tengu"), "Tengu");
        SetLit(material, detail: 0f, detailScale: 1f, grout: 0f, gloss: 0.25f, rim: 0.55f);
        return material;
    }

    /// <summary>The rider's body and hands, lit like the tengu with a softer highlight.</summary>
    public static Material Rider()
    {
        var material = new Material(LitShader("Feijian/Rider"), "Rider");
        SetLit(material, detail: 0f, detailScale: 1f, grout: 0f, gloss: 0.15f, rim: 0.45f);
        return material;
    }

    /// <summary>White plumage keeps a little sheen and a bright rim against the evening sky.</summary>
    public static Material Crane()
    {
        var material = new Material(LitShader("Feijian/Crane"), "Crane");
        SetLit(material, detail: 0f, detailScale: 1f, grout: 0f, gloss: 0.15f, rim: 0.6f);
        return material;
    }

    public static Material StonePlatform()
    {
        var material = new Material(LitShader("Feijian/Stone"), "Stone platform");
        SetLit(material, detail: 1f, detailScale: 1.6f, grout: 1.5f, gloss: 0.05f, rim: 0.2f);
        return material;
    }

    public static Material PalmCharge()
    {
        var material = new Material(GlowShader("Feijian/Palm charge"), "Palm charge");
        material.SetColor(EffectShaders.Color, Electric);
        material.SetFloat(EffectShaders.Intensity, 1.6f);
        material.SetFloat(EffectShaders.Pulse, 3f);
        return material;
    }

    public static Material OrbCore()
    {
        var material = new Material(GlowShader("Feijian/Orb core"), "Orb core");
        material.SetColor(EffectShaders.Color, Electric);
        material.SetFloat(EffectShaders.Intensity, 1.3f);
        material.SetFloat(EffectShaders.Pulse, 5f);
        return material;
    }

    /// <summary>For the lightning mesh: vertex alpha as strength, uv across and along each segment, second uv x 0 core, 1 bolt.</summary>
    public static Material OrbLightning()
    {
        var state = new RenderState(BlendMode.Premultiplied, CompareFunction.LessEqual, false, CullMode.Off);
        var shader = new Shader("Feijian/Orb lightning", RenderQueues.Transparent, EffectShaders.OrbLightning(state));
        var material = new Material(shader, "Orb lightning");
        material.SetColor(EffectShaders.Color, Electric);
        material.SetFloat(EffectShaders.Intensity, 1f);
        return material;
    }

    /// <summary>Drawn over everything, so the lock shows through clouds and the enemy's own body.</summary>
    public static Material LockMarker()
    {
        var state = new RenderState(BlendMode.Alpha, CompareFunction.Always, false, CullMode.Off);
        var shader = new Shader("Feijian/Lock marker", RenderQueues.Transparent + 10, EffectShaders.LockMarker(state));
        var material = new Material(shader, "Lock marker");
        material.SetColor(EffectShaders.Color, Lock);
        material.SetFloat(EffectShaders.Intensity, 1f);
        return material;
    }

    internal static Shader LitShader(string name) =>
        new(name, FigureShader.Pass(RenderState.Opaque with { Cull = CullMode.Back }));

    private static Shader GlowShader(string name)
    {
        var state = new RenderState(BlendMode.Premultiplied, CompareFunction.LessEqual, false, CullMode.Back);
        return new Shader(name, RenderQueues.Transparent, EffectShaders.EnergyGlow(state));
    }

    internal static void SetLit(Material material, float detail, float detailScale, float grout, float gloss, float rim)
    {
        material.SetColor(FigureShader.Color, Color.White);
        material.SetFloat(FigureShader.Detail, detail);
        material.SetFloat(FigureShader.DetailScale, detailScale);
        material.SetFloat(FigureShader.Grout, grout);
        material.SetFloat(FigureShader.Gloss, gloss);
        material.SetFloat(FigureShader.Rim, rim);
        material.SetFloat(FigureShader.Haze, 0.0035f);
    }
}
