namespace Tolvy.Rendering;

/// <summary>
/// A screenshot asked of the pipeline. The file is written after the frame, so whoever asked can
/// only learn later whether it was: a failed write is logged and also kept here.
/// </summary>
public sealed class ScreenshotRequest
{
    internal ScreenshotRequest(string path) => Path = path;

    /// <summary>The full path the image goes to.</summary>
    public string Path { get; }

    /// <summary>True once the write was tried, whether or not it succeeded.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Why the file could not be written; null while pending or once written.</summary>
    public string? Error { get; internal set; }
}
