using Silk.NET.OpenGL;
using Tolvy.Rendering;

namespace Tolvy.Desktop.Graphics;

/// <summary>
/// The GL storage of a render texture: its colour (or depth) texture, the depth texture beside a
/// colour target, and a framebuffer holding just this texture for read-back, blits and copies.
/// </summary>
internal sealed class GlRenderTextureData
{
    /// <summary>The colour texture, or the depth texture of a depth-only target.</summary>
    public uint Texture;

    /// <summary>Depth texture beside a colour target; 0 when it has none.</summary>
    public uint DepthBuffer;

    public TextureDescriptor Descriptor;
    public uint Framebuffer;
    public TextureTarget Target;
    public int Width;
    public int Height;
    public TextureFormat Format;

    public bool IsDepth => Format == TextureFormat.Depth;

    /// <summary>The depth texture draws test against: the depth-only texture itself or the buffer beside the colour.</summary>
    public uint DepthTexture => IsDepth ? Texture : DepthBuffer;
}
