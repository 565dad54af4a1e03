/*
 * Copies render textures to one another or to the window, and reads pixels back into CPU memory.
 * Each method checks its arguments first, lets EnsureCreated supply the GL objects of the engine
 * textures it is given, and then binds read and draw framebuffers directly. That replaces the
 * framebuffer the device was drawing to, so each method ends by binding boundFramebuffer again; a
 * new copy path must do the same or later draws land in the wrong target. Framebuffers made for
 * blit destinations are kept in the shared framebuffers cache.
 */
using Silk.NET.OpenGL;
using Tolvy.Rendering;

namespace Tolvy.Desktop.Graphics;

public sealed partial class GlGraphicsDevice
{
    /// <summary>
    /// Stretches the whole source over destinationRect with linear filtering, colour only. The
    /// sizes may differ, unlike in CopyTexture.
    /// </summary>
    public void Blit(RenderTexture source, in RenderTargetSetup destination, RectInt destinationRect)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(source);
        var src = EnsureCreated(source);
        if (src.IsDepth) throw new ArgumentException($"Blit copies colour; '{source.Name}' is a depth texture (use CopyTexture).", nameof(source));
        // Zero is GL's name for the window's own framebuffer, so it stands unless the destination
        // has textures.
        uint drawFbo = 0;
        if (!destination.IsBackBuffer)
        {
            var key = KeyOf(destination);
            // One framebuffer is made per distinct set of attachments and reused by later blits
            // with an equal key.
            if (!framebuffers.TryGetValue(key, out drawFbo))
            {
                drawFbo = MakeFramebuffer(key);
                framebuffers.Add(key, drawFbo);
            }
        }
        state.OpenWriteMasks();
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, src.Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, drawFbo);
        // The draw buffer is part of each framebuffer's own state, so the back buffer is chosen
        // only while framebuffer 0 is bound.
        if (drawFbo == 0) gl.DrawBuffer(DrawBufferMode.Back);
        var r = destinationRect;
        // GL takes opposite corners, not a size: X 10 with Width 100 fills columns 10 up to, not
        // including, 110.
        gl.BlitFramebuffer(0, 0, src.Width, src.Height, r.X, r.Y, r.X + r.Width, r.Y + r.Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Linear);
        // The Framebuffer target sets both the read and the draw binding, so this one call undoes
        // both binds above.
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, boundFramebuffer);
    }

    public void CopyTexture(RenderTexture source, RenderTexture destination)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        // Equal size makes the copy one texel to one texel, and equal format lets the source alone
        // decide below between colour and depth.
        if (source.Width != destination.Width || source.Height != destination.Height || source.Format != destination.Format)
            throw new ArgumentException($"CopyTexture needs equal size and format: '{source.Name}' is {source.Width}x{source.Height} {source.Format}, '{destination.Name}' {destination.Width}x{destination.Height} {destination.Format}.");
        var src = EnsureCreated(source);
        var dst = EnsureCreated(destination);
        state.OpenWriteMasks();
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, src.Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, dst.Framebuffer);
        var mask = src.IsDepth ? ClearBufferMask.DepthBufferBit : ClearBufferMask.ColorBufferBit;
        // GL accepts only nearest filtering when a blit includes depth; at equal size it also
        // leaves colour values unblended.
        gl.BlitFramebuffer(0, 0, src.Width, src.Height, 0, 0, dst.Width, dst.Height, mask, BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, boundFramebuffer);
    }

    // ---- read-back ----

    public unsafe void ReadPixels(RenderTexture source, RectInt rect, TextureFormat format, Span<byte> destination)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(source);
        // These two formats fit the unsigned-byte transfer below and fix the pixel size at 4 or 3
        // bytes.
        if (format is not (TextureFormat.RGBA8 or TextureFormat.RGB8))
            throw new ArgumentException($"Byte read-back gives RGBA8 or RGB8, not {format}.", nameof(format));
        var src = EnsureCreated(source);
        if (src.IsDepth) throw new ArgumentException($"'{source.Name}' holds depth; read it as floats.", nameof(source));
        int channels = format == TextureFormat.RGBA8 ? 4 : 3;
        CheckRead(source, rect, destination.Length, channels, "bytes");
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, src.Framebuffer);
        gl.ReadBuffer(ReadBufferMode.ColorAttachment0);
        // Rows must be packed without padding, as CheckRead assumes. A row of 3 RGB pixels is 9
        // bytes; GL's default alignment of 4 would pad it to 12 and write past a buffer sized by
        // that check.
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = destination)
            gl.ReadPixels(rect.X, rect.Y, (uint)rect.Width, (uint)rect.Height, channels == 4 ? PixelFormat.Rgba : PixelFormat.Rgb, PixelType.UnsignedByte, p);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, boundFramebuffer);
    }

    /// <summary>
    /// Reads stored values as 32-bit floats, and unlike the byte version accepts depth textures.
    /// </summary>
    public unsafe void ReadPixels(RenderTexture source, RectInt rect, Span<float> destination)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(source);
        var src = EnsureCreated(source);
        int channels = TextureFormats.ChannelCount(src.Format);
        CheckRead(source, rect, destination.Length, channels, "floats");
        var pixelFormat = src.Format switch
        {
            TextureFormat.Depth => PixelFormat.DepthComponent,
            TextureFormat.R32F or TextureFormat.R16F => PixelFormat.Red,
            _ => PixelFormat.Rgba,
        };
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, src.Framebuffer);
        // A depth texture's framebuffer has no colour attachment to select, so the read buffer is
        // set for colour only.
        if (!src.IsDepth) gl.ReadBuffer(ReadBufferMode.ColorAttachment0);
        // Each float is 4 bytes, so every row is already a multiple of 4 and gets no padding.
        gl.PixelStore(PixelStoreParameter.PackAlignment, 4);
        fixed (float* p = destination)
            gl.ReadPixels(rect.X, rect.Y, (uint)rect.Width, (uint)rect.Height, pixelFormat, PixelType.Float, p);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, boundFramebuffer);
    }

    /// <summary>
    /// Reads the window's back buffer as tightly packed RGB bytes. GL counts rows from the bottom,
    /// so rect.Y is measured from the lower edge and the bottom row comes first in the destination.
    /// </summary>
    public unsafe void ReadBackBuffer(RectInt rect, Span<byte> destination)
    {
        ThrowIfDisposed();
        var (w, h) = backBufferSize();
        if (rect.X < 0 || rect.Y < 0 || rect.Width < 0 || rect.Height < 0 || rect.X + rect.Width > w || rect.Y + rect.Height > h)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The window's back buffer is {w}x{h}.");
        long needed = (long)rect.Width * rect.Height * 3;
        if (destination.Length < needed) throw new ArgumentException($"Reading {rect.Width}x{rect.Height} RGB pixels needs {needed} bytes, the buffer has {destination.Length}.", nameof(destination));
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        gl.ReadBuffer(ReadBufferMode.Back);
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = destination)
            gl.ReadPixels(rect.X, rect.Y, (uint)rect.Width, (uint)rect.Height, PixelFormat.Rgb, PixelType.UnsignedByte, p);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, boundFramebuffer);
    }

    /// <summary>
    /// Shared check of both render texture reads, run before GL receives a raw pointer. The
    /// rectangle must lie inside the texture, though it may be empty, and length counts elements of
    /// the kind named by unit, not always bytes.
    /// </summary>
    private static void CheckRead(RenderTexture source, RectInt rect, int length, int channels, string unit)
    {
        if (rect.X < 0 || rect.Y < 0 || rect.Width < 0 || rect.Height < 0 || rect.X + rect.Width > source.Width || rect.Y + rect.Height > source.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"Render texture '{source.Name}' is {source.Width}x{source.Height}.");
        // The cast comes first so that the product is computed in 64 bits: 30000 x 30000 x 4 is
        // 3,600,000,000, beyond the range of int.
        long needed = (long)rect.Width * rect.Height * channels;
        if (length < needed) throw new ArgumentException($"Reading {rect.Width}x{rect.Height} pixels of '{source.Name}' needs {needed} {unit}, the buffer has {length}.");
    }
}
