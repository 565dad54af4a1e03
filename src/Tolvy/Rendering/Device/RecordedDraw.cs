namespace Tolvy.Rendering;

/// <summary>One draw as the recording device saw it. <see cref="Mesh"/> and <see cref="Renderer"/> are null for procedural draws.</summary>
public readonly record struct RecordedDraw(
    string PassName,
    Camera? Camera,
    Renderer? Renderer,
    Mesh? Mesh,
    int SubMesh,
    Material Material,
    ShaderPass ShaderPass,
    RenderState State,
    Matrix4x4 ObjectToWorld,
    PropertySheet? Properties,
    RenderTexture? Target,
    RenderTexture? DepthTarget,
    bool DepthReadOnly,
    bool Procedural,
    int VertexCount,
    int InstanceCount)
{
    /// <summary>The shader pass tag drawn.</summary>
    public string PassTag => ShaderPass.Tag;
}
