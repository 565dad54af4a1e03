using Tolvy.Rendering;

namespace Tolvy.Desktop.Host;

/// <summary>Writes a captured window frame (RGB, bottom row first) as a PNG file.</summary>
public static class ScreenshotFile
{
    public static bool TryWrite(string path, ReadOnlySpan<byte> rgbBottomFirst, int width, int height, out string? error)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            PngEncoder.WriteRgb(path, rgbBottomFirst, width, height, bottomRowFirst: true);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return false;
        }
    }
}
