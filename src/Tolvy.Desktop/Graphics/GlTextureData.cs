using Silk.NET.OpenGL;

namespace Tolvy.Desktop.Graphics;

/// <summary>The GL texture behind a Texture2D or Texture3D.</summary>
internal sealed class GlTextureData(uint handle, TextureTarget target)
{
    public uint Handle { get; } = handle;

    public TextureTarget Target { get; } = target;

    public int Width;
    public int Height;
    public int Depth;
}
