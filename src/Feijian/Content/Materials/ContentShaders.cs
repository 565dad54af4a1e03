using Tolvy.Rendering;

/// <summary>
/// Makes shader passes from the GLSL programs embedded from Content/Shaders: a vertex program
/// "Name.vert.glsl" and a fragment program "Name.frag.glsl", each after the engine's prelude, the
/// fragment preceded by the shared includes it uses.
/// </summary>
public static class ContentShaders
{
    /// <summary>The vertex program of every solid surface: world position and normal, object position, vertex colour.</summary>
    public const string SurfaceVertex = "Surface";

    /// <summary>Smooth value noise, <c>Noise(vec3)</c> in 0..1.</summary>
    public const string NoiseInclude = "value_noise.glsl";

    public static ShaderPass Pass(string tag, string vertex, string fragment, RenderState state, params string[] includes)
    {
        string shared = "";
        foreach (var include in includes) shared += Source(include);
        return new ShaderPass(tag, GlslLibrary.VertexPrelude + Source(vertex + ".vert.glsl"),
            GlslLibrary.FragmentPrelude + shared + Source(fragment + ".frag.glsl"), state, fragment);
    }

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
