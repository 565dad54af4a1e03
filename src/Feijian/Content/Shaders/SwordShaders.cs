using Tolvy.Rendering;

/// <summary>
/// The sword programs beside this file and the values the swarm sets on them: the blade draws with
/// the scene's opaque objects, the aura (also the impact shell) and the trail (also the burst lines)
/// in the combat-effect pass after the clouds.
/// </summary>
public static class SwordShaders
{
    public const string BladeTag = ShaderTags.ForwardName;
    public const string EffectTag = CombatVFXRendererFeature.CombatPass.PassTag;

    public static readonly int Tint = ShaderProperty.ToId("_Tint");
    public static readonly int Dissolve = ShaderProperty.ToId("_Dissolve");
    public static readonly int Opacity = ShaderProperty.ToId("_Opacity");

    public static ShaderPass Blade(RenderState state) =>
        ContentShaders.Pass(BladeTag, ContentShaders.SurfaceVertex, "SwordBlade", state, ContentShaders.NoiseInclude);

    public static ShaderPass Aura(RenderState state) => ContentShaders.Pass(EffectTag, ContentShaders.SurfaceVertex, "SwordAura", state);

    // Trails and burst lines take the engine's vertex program of vertex-coloured geometry.
    public static ShaderPass Trail(RenderState state) =>
        new(EffectTag, GlslLibrary.UnlitVertex, GlslLibrary.FragmentPrelude + ContentShaders.Source("SwordTrail.frag.glsl"), state, "SwordTrail");
}
