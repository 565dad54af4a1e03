using Tolvy.Rendering;

/// <summary>
/// Makes shader passes from the GLSL programs embedded from Content/Shaders: each program is a pair
/// "Name.vert.glsl" / "Name.frag.glsl" that follows the engine's preludes.
/// </summary>
public static class ContentShaders
{
    /// <summary>The pass tag the combat-effect pass draws after the clouds.</summary>
    public const string CombatEffectTag = "TessavinCombatFX";

    public static ShaderPass Pass(string tag, string program, RenderState state) =>
        new(tag, GlslLibrary.VertexPrelude + Source(program + ".vert.glsl"), GlslLibrary.FragmentPrelude + Source(program + ".frag.glsl"), state, program);

    /// <summary>The text of an embedded shader file, by file name.</summary>
    public static string Source(string file)
    {
        var assembly = typeof(ContentShaders).Assembly;
        string suffix = ".Shaders." + file;
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.EndsWith(suffix, StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        throw new InvalidOperationException($"The shader source '{file}' is not embedded in {assembly.GetName().Name}.");
    }
}
