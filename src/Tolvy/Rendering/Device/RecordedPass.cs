namespace Tolvy.Rendering;

/// <summary>A pass as the recording device saw it: its name, camera, last bound targets and its draws.</summary>
public readonly record struct RecordedPass(
    string Name,
    Camera? Camera,
    int ColorCount,
    RenderTexture? Color0,
    RenderTexture? Color1,
    RenderTexture? Color2,
    RenderTexture? Color3,
    RenderTexture? Depth,
    bool DepthReadOnly,
    bool IsBackBuffer,
    int FirstDraw,
    int DrawCount)
{
    public RenderTexture? GetColor(int index) => index switch
    {
        0 => Color0,
        1 => Color1,
        2 => Color2,
        3 => Color3,
        _ => null,
    };
}
