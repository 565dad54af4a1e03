namespace Tolvy.Rendering;

/// <summary>
/// A texture the device renders into: colour (or depth only) with an optional depth buffer, 2D or 3D.
/// Its storage lives on the device only; read it back through the render pipeline's ReadPixels.
/// </summary>
public sealed class RenderTexture : Texture
{
    private TextureDescriptor descriptor;

    public RenderTexture(int width, int height, int depthBufferBits = 0, TextureFormat format = TextureFormat.RGBA8, string name = "RenderTexture")
        : this(new TextureDescriptor(width, height, format, depthBufferBits), name)
    {
    }

    public RenderTexture(in TextureDescriptor descriptor, string name = "RenderTexture") : base(name)
    {
        descriptor.Validate();
        this.descriptor = descriptor;
        if (this.descriptor.VolumeDepth < 1) this.descriptor.VolumeDepth = 1;
        if (this.descriptor.MsaaSamples < 1) this.descriptor.MsaaSamples = 1;
        Wrap = WrapMode.Clamp;
    }

    public TextureDescriptor Descriptor => descriptor;

    public override int Width => descriptor.Width;

    public override int Height => descriptor.Height;

    public int VolumeDepth => descriptor.VolumeDepth;

    public override TextureDimension Dimension => descriptor.Dimension;

    public TextureFormat Format => descriptor.ColorFormat;

    public int DepthBufferBits => descriptor.DepthBufferBits;

    public bool IsDepth => descriptor.ColorFormat == TextureFormat.Depth;

    /// <summary>True between <see cref="Create"/> (or the first render into it) and <see cref="Release"/>.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>Asks for device storage; the pipeline makes it before the texture is first used.</summary>
    public void Create()
    {
        ThrowIfDisposed();
        IsCreated = true;
    }

    /// <summary>Frees the device storage; the texture can be created again.</summary>
    public void Release()
    {
        ReleaseDeviceCopy();
        IsCreated = false;
    }

    /// <summary>Changes the size; the device storage is made again at the next use.</summary>
    public void Resize(int width, int height)
    {
        ThrowIfDisposed();
        if (width == descriptor.Width && height == descriptor.Height) return;
        var d = descriptor;
        d.Width = width;
        d.Height = height;
        d.Validate();
        descriptor = d;
        MarkChanged();
    }

    internal void MarkCreated() => IsCreated = true;
}
