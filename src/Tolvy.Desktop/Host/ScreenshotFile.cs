using Tolvy.Rendering;

namespace Tolvy.Desktop.Host;

/// <summary>Writes a captured window frame (RGB, bottom row first) as a PNG file.</summary>
public static class ScreenshotFile
{
    /// <summary>
    /// Checks before a run that <paramref name="path"/> can be written, making its missing folders,
    /// so a bad path is reported at once and not after the whole run. A file already there is opened
    /// for writing but left as it is; a new one is tried and removed again.
    /// </summary>
    public static bool TryPrepare(string path, out string? error)
    {
        string full, folder;
        try
        {
            full = Path.GetFullPath(path);
            folder = Path.GetDirectoryName(full) ?? "";
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            error = "'" + path + "' is not a usable file name: " + ex.Message;
            return false;
        }
        if (Directory.Exists(full) || Path.EndsInDirectorySeparator(path))
        {
            error = "'" + path + "' is a folder; give a file name, such as '" + Path.Join(path, "shot.png") + "'";
            return false;
        }
        if (!Attempt(() => Directory.CreateDirectory(folder), "cannot make the folder '" + folder + "'", out error)) return false;
        if (File.Exists(full))
            return Attempt(() => new FileStream(full, FileMode.Open, FileAccess.Write).Dispose(), "cannot replace '" + path + "'", out error);
        return Attempt(() =>
        {
            using var probe = new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
            probe.Flush();
        }, "cannot write in the folder '" + folder + "'", out error);
    }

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
        catch (Exception ex) when (IsFileProblem(ex))
        {
            error = ex.Message;
            return false;
        }
    }

    private static bool Attempt(Action action, string what, out string? error)
    {
        try
        {
            action();
            error = null;
            return true;
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            error = what + ": " + ex.Message;
            return false;
        }
    }

    private static bool IsFileProblem(Exception ex) => ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
