using Tolvy.Rendering;

/// <summary>
/// The combat effects beside this file, all drawn by the combat-effect pass after the clouds: the
/// energy glow (palm charge, orb core), the orb's lightning and the lock marker, tinted by "_Color"
/// at "_Intensity"; the glow also flickers at "_Pulse".
/// </summary>
public static class EffectShaders
{
    public const string Tag = CombatVFXRendererFeature.CombatPass.PassTag;

    public static readonly int Color = BuiltinShaders.ColorId;
    public static readonly int Intensity = ShaderProperty.ToId("_Intensity");
    public static readonly int Pulse = ShaderProperty.ToId("_Pulse");

    public static ShaderPass EnergyGlow(RenderState state) => ContentShaders.Pass(Tag, ContentShaders.SurfaceVertex, "EnergyGlow", state);

    public static ShaderPass OrbLightning(RenderState state) => ContentShaders.Pass(Tag, "OrbLightning", "OrbLightning", state);

    public static ShaderPass LockMarker(RenderState state) => ContentShaders.Pass(Tag, "LockMarker", "LockMarker", state);
}
