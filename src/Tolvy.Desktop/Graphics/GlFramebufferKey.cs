namespace Tolvy.Desktop.Graphics;

/// <summary>The textures of one framebuffer: up to four colour attachments and a depth texture (0 = none).</summary>
internal readonly record struct GlFramebufferKey(uint Color0, uint Color1, uint Color2, uint Color3, uint Depth, int ColorCount)
{
    public bool Uses(uint texture) =>
        texture != 0 && (Color0 == texture || Color1 == texture || Color2 == texture || Color3 == texture || Depth == texture);
}
