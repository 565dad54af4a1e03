namespace Tolvy.Rendering;

/// <summary>Thrown by a device when a pass's GLSL does not compile or link; the message carries the driver's log.</summary>
public sealed class ShaderCompileException : Exception
{
    public ShaderCompileException(string passName, string log)
        : base($"Shader pass '{passName}' failed to compile: {log}")
    {
        PassName = passName;
        Log = log;
    }

    public string PassName { get; }

    public string Log { get; }
}
