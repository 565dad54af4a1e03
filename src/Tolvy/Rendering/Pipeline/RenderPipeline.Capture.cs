/*
 * Reads images back from the device, either at once or at the end of the frame. The ReadPixels
 * overloads check their arguments, bring the texture up to date on the device and then read; the
 * Texture2D overload and SavePng both go through the byte overload. Screenshots wait in a list
 * instead: RequestScreenshot returns a request object at once, and WriteScreenshots, which
 * EndFrame calls before it ends the device's frame, reads the back buffer and records the outcome
 * in each request.
 */
namespace Tolvy.Rendering;

public sealed partial class RenderPipeline
{
    private readonly List<ScreenshotRequest> screenshotRequests = new();

    /// <summary>Asks for the window's image of this frame as a PNG (RGB, 8 bits) at <paramref name="path"/>; written after the frame.</summary>
    public ScreenshotRequest RequestScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A screenshot needs a file path.", nameof(path));
        // The path is made absolute now, so a change of the working directory before the end of
        // the frame does not move the file.
        var request = new ScreenshotRequest(Path.GetFullPath(path));
        screenshotRequests.Add(request);
        return request;
    }

    /// <summary>Screenshots asked for and not yet written.</summary>
    public int PendingScreenshots => screenshotRequests.Count;

    /// <summary>Reads a colour render texture as RGB8 or RGBA8 bytes, bottom row first.</summary>
    public void ReadPixels(RenderTexture source, Span<byte> destination, TextureFormat format = TextureFormat.RGB8) =>
        ReadPixels(source, new RectInt(0, 0, source.Width, source.Height), destination, format);

    public void ReadPixels(RenderTexture source, RectInt rect, Span<byte> destination, TextureFormat format = TextureFormat.RGB8)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (format is not (TextureFormat.RGB8 or TextureFormat.RGBA8)) throw new ArgumentException($"Byte read-back gives RGB8 or RGBA8, not {format}.", nameof(format));
        // && binds tighter than ||, so the last test refuses float formats except RGBA16F, which
        // may still be read as bytes.
        if (source.IsDepth || source.Dimension != TextureDimension.Texture2D || TextureFormats.IsFloat(source.Format) && source.Format != TextureFormat.RGBA16F)
            throw new ArgumentException($"Texture '{source.Name}' ({source.Format}) cannot be read as colour bytes; read it as floats.", nameof(source));
        CheckRect(source, rect);
        // Rows are counted without padding: a 4x2 rectangle takes 24 bytes as RGB8 and 32 as
        // RGBA8.
        int needed = rect.Width * rect.Height * TextureFormats.ChannelCount(format);
        if (destination.Length < needed) throw new ArgumentException($"Reading {rect.Width}x{rect.Height} {format} needs {needed} bytes, the buffer has {destination.Length}.", nameof(destination));
        // Must come before the read: a texture that is new, changed or last made on another device
        // is created here.
        EnsureRenderTexture(source);
        Device.ReadPixels(source, rect, format, destination[..needed]);
    }

    /// <summary>Reads a render texture as floats, one per channel of its format (depth as 0..1), bottom row first.</summary>
    public void ReadPixels(RenderTexture source, Span<float> destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Dimension != TextureDimension.Texture2D) throw new ArgumentException($"Texture '{source.Name}' is 3D; only 2D textures are read back.", nameof(source));
        var rect = new RectInt(0, 0, source.Width, source.Height);
        // Counts floats, not bytes, and takes the channels from the source's own format, as no
        // conversion is offered here.
        int needed = source.Width * source.Height * TextureFormats.ChannelCount(source.Format);
        if (destination.Length < needed) throw new ArgumentException($"Reading '{source.Name}' needs {needed} floats, the buffer has {destination.Length}.", nameof(destination));
        EnsureRenderTexture(source);
        Device.ReadPixels(source, rect, destination[..needed]);
    }

    /// <summary>Reads a rectangle of a render texture into a readable texture at (<paramref name="x"/>, <paramref name="y"/>) and applies it.</summary>
    public void ReadPixels(RenderTexture source, RectInt rect, Texture2D destination, int x = 0, int y = 0)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Format is not (TextureFormat.RGB8 or TextureFormat.RGBA8)) throw new ArgumentException($"Texture '{destination.Name}' must be RGB8 or RGBA8 to receive pixels.", nameof(destination));
        // Only the fit in the destination is checked here; the source and its rectangle are
        // checked by the byte overload called below.
        if (x < 0 || y < 0 || x + rect.Width > destination.Width || y + rect.Height > destination.Height)
            throw new ArgumentException($"A {rect.Width}x{rect.Height} read at ({x}, {y}) does not fit texture '{destination.Name}' of {destination.Width}x{destination.Height}.", nameof(destination));
        int channels = destination.Channels;
        // Full-width rows lie back to back in the destination, so the device can write straight
        // into its bytes without a temporary array.
        if (x == 0 && rect.Width == destination.Width)
        {
            ReadPixels(source, rect, destination.RawBytes.Slice(y * destination.Width * channels, rect.Width * rect.Height * channels), destination.Format);
        }
        else
        {
            var rows = new byte[rect.Width * rect.Height * channels];
            ReadPixels(source, rect, rows, destination.Format);
            // A narrower block has gaps between its rows in the destination, so each row is copied
            // alone. With an RGB8 destination 8 wide and x = 2, y = 1, row 0 goes to byte (1 * 8 +
            // 2) * 3 = 30 and row 1 to byte 54.
            for (int r = 0; r < rect.Height; r++)
                rows.AsSpan(r * rect.Width * channels, rect.Width * channels).CopyTo(destination.RawBytes.Slice(((y + r) * destination.Width + x) * channels));
        }
        destination.Apply();
    }

    /// <summary>Reads a colour render texture and writes it as an RGB PNG file.</summary>
    public void SavePng(RenderTexture source, string path)
    {
        var rgb = new byte[source.Width * source.Height * 3];
        ReadPixels(source, rgb);
        PngEncoder.WriteRgb(path, rgb, source.Width, source.Height, bottomRowFirst: true);
    }

    /// <summary>
    /// Serves the whole list from one read of the back buffer, so requests made in the same frame
    /// get the same image, at window size whatever the render scale.
    /// </summary>
    private void WriteScreenshots()
    {
        if (screenshotRequests.Count == 0) return;
        int w = Device.BackBufferWidth, h = Device.BackBufferHeight;
        var rgb = new byte[w * h * 3];
        Device.ReadBackBuffer(new RectInt(0, 0, w, h), rgb);
        for (int i = 0; i < screenshotRequests.Count; i++)
        {
            var request = screenshotRequests[i];
            try
            {
                PngEncoder.WriteRgb(request.Path, rgb, w, h, bottomRowFirst: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A failed write is kept in its own request and logged, and the loop goes on to
                // the remaining ones.
                request.Error = ex.Message;
                world.Log.Error($"Rendering: screenshot '{request.Path}' could not be written: {ex.Message}", null);
            }
            // Set after success and after a caught failure alike, so a caller must look at Error
            // to tell them apart.
            request.IsDone = true;
        }
        screenshotRequests.Clear();
    }

    /// <summary>
    /// Needs at least one pixel each way and lets the rectangle touch the far edges: X = 6 with
    /// Width = 2 fits a texture 8 wide, X = 7 does not.
    /// </summary>
    private static void CheckRect(RenderTexture source, RectInt rect)
    {
        if (rect.X < 0 || rect.Y < 0 || rect.Width < 1 || rect.Height < 1 || rect.X + rect.Width > source.Width || rect.Y + rect.Height > source.Height)
            throw new ArgumentException($"Rectangle ({rect.X}, {rect.Y}, {rect.Width}, {rect.Height}) lies outside texture '{source.Name}' of {source.Width}x{source.Height}.", nameof(rect));
    }
}
