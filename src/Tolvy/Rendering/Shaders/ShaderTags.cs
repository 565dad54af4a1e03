namespace Tolvy.Rendering;

/// <summary>The pass tags the forward pipeline draws in its own opaque and transparent stages.</summary>
public static class ShaderTags
{
    public const string UnlitName = "Unlit";
    public const string ForwardName = "Forward";
    public const string ForwardOnlyName = "ForwardOnly";

    /// <summary>The pipeline's default tag for passes that declare none.</summary>
    public static readonly ShaderTagId Unlit = new(UnlitName);

    public static readonly ShaderTagId Forward = new(ForwardName);

    public static readonly ShaderTagId ForwardOnly = new(ForwardOnlyName);
}
