using Silk.NET.OpenGL;

namespace Tolvy.Desktop.Graphics;

/// <summary>Compiles and links GLSL programs, turning failures into readable messages instead of exceptions.</summary>
public static class GlShaderCompiler
{
    /// <summary>
    /// Builds a program from vertex and fragment source. Attribute names are bound to fixed
    /// locations before linking, so every program reads the mesh buffers the same way.
    /// On failure returns 0 and the stage and info log in <paramref name="error"/>.
    /// </summary>
    public static uint TryBuild(GL gl, string vertexSource, string fragmentSource, ReadOnlySpan<(uint Location, string Name)> attributes, out string error)
    {
        uint vs = TryCompile(gl, ShaderType.VertexShader, vertexSource, out var vsError);
        if (vs == 0)
        {
            error = "vertex shader: " + vsError;
            return 0;
        }
        uint fs = TryCompile(gl, ShaderType.FragmentShader, fragmentSource, out var fsError);
        if (fs == 0)
        {
            gl.DeleteShader(vs);
            error = "fragment shader: " + fsError;
            return 0;
        }

        uint program = gl.CreateProgram();
        gl.AttachShader(program, vs);
        gl.AttachShader(program, fs);
        foreach (var (location, name) in attributes) gl.BindAttribLocation(program, location, name);
        gl.LinkProgram(program);
        gl.DetachShader(program, vs);
        gl.DetachShader(program, fs);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int linked);
        if (linked == 0)
        {
            error = "link: " + Tidy(gl.GetProgramInfoLog(program));
            gl.DeleteProgram(program);
            return 0;
        }
        error = string.Empty;
        return program;
    }

    private static uint TryCompile(GL gl, ShaderType type, string source, out string error)
    {
        if (string.IsNullOrWhiteSpace(source))
        {
            error = "the source is empty";
            return 0;
        }
        uint shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out int ok);
        if (ok == 0)
        {
            error = Tidy(gl.GetShaderInfoLog(shader));
            gl.DeleteShader(shader);
            return 0;
        }
        error = string.Empty;
        return shader;
    }

    private static string Tidy(string log)
    {
        var text = log.Trim().Replace("\r", "", StringComparison.Ordinal).Replace('\n', ' ');
        return text.Length == 0 ? "no info log" : text;
    }
}
