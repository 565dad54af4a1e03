using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace SwordSwarmFX;

/// <summary>
/// Builds the swarm's three materials from the embedded sword shaders: the opaque blade, the
/// additive aura (also the impact shell) and the additive trail (also the burst lines). The aura and
/// trail passes carry the combat-effect tag so they are drawn over the clouds.
/// </summary>
public static class SwordMaterials
{
    /// <summary>The swarm's materials, one set per world.</summary>
    public sealed record Set(Material Sword, Material Glow, Material Trail);

    /// <summary>New shaders and materials (each world compiles its own).</summary>
    public static Set Create() => new(CreateSwordMaterial(), CreateGlowMaterial(), CreateTrailMaterial());

    /// <summary>Fills the swarm's three material settings.</summary>
    public static void AssignTo(SwordSwarmController swarm)
    {
        ArgumentNullException.ThrowIfNull(swarm);
        var set = Create();
        swarm.swordMaterial = set.Sword;
        swarm.glowMaterial = set.Glow;
        swarm.trailMaterial = set.Trail;
    }

    public static Material CreateSwordMaterial()
    {
        var shader = new Shader("Feijian/Sword Blade", SwordShaders.Blade(RenderState.Opaque));
        var material = new Material(shader, "Sword blade");
        material.SetColor(SwordShaders.Tint, new Color(0.68f, 0.88f, 1f, 1f));
        material.SetFloat(SwordShaders.Dissolve, 0f);
        return material;
    }

    public static Material CreateGlowMaterial()
    {
        var state = new RenderState(BlendMode.Additive, CompareFunction.LessEqual, false, CullMode.Back);
        var shader = new Shader("Feijian/Sword Aura", SwordShaders.Aura(state));
        var material = new Material(shader, "Sword aura");
        material.SetColor(SwordShaders.Tint, new Color(0.45f, 0.75f, 1f, 1f));
        material.SetFloat(SwordShaders.Dissolve, 0f);
        material.SetFloat(SwordShaders.Opacity, 0.45f);
        return material;
    }

    public static Material CreateTrailMaterial()
    {
        var shader = new Shader("Feijian/Sword Trail", SwordShaders.Trail(RenderState.AdditiveBlended));
        return new Material(shader, "Sword trail");
    }
}
