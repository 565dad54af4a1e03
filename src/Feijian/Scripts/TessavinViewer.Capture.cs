using System.Collections;
using Tolvy;
using Tolvy.Rendering;

namespace Tessavin;

// "-capture FOLDER": waits for the scene to settle, writes the viewer camera at the best and the
// lowest preset, every gallery form and a screenshot, checks the gallery came back and quits.
public sealed partial class TessavinViewer
{
    public const string CaptureFlag = "-capture";
    public const string CaptureRecord = "TESSAVIN_RUNTIME_CAPTURE_OK five forms and main scene";
    public const string GalleryReturnFailed = "Gallery return failed";
    public const int CaptureWidth = 1600;
    public const int CaptureHeight = 900;

    /// <summary>Exit code of a capture whose folder or files, the screenshot included, cannot be written.</summary>
    public const int CaptureWriteFailed = 1;

    // The routine runs once: an iterator refuses Reset, and nothing here disposes of it.
    private IEnumerator Capture()
    {
        var args = Application.CommandLineArgs;
        int flag = -1;
        for (int i = 0; i < args.Count && flag < 0; i++)
            if (args[i] == CaptureFlag) flag = i;
        if (flag < 0 || flag == args.Count - 1) yield break;

        string folder = args[flag + 1];
        if (!TryWrite(folder, static path => Directory.CreateDirectory(path))) yield break;

        SetQuality(2);
        clouds!.SetFloat(CloudShader.WindShare, 0f);
        yield return Wait.Seconds(4f);

        if (!TryCapture(Path.Combine(folder, "RuntimePreview.png"))) yield break;
        var screen = Rendering.RequestScreenshot(Path.Combine(folder, "RuntimeScreen.png"));
        yield return Wait.Seconds(2f);
        // The platform has written the screenshot by now, or logged why it could not: a run short of it is no success.
        if (screen.Error is not null)
        {
            Application.Quit(CaptureWriteFailed);
            yield break;
        }

        SetQuality(0);
        yield return Wait.Seconds(1f);

        if (!TryCapture(Path.Combine(folder, "RuntimeQuestQuality.png"))) yield break;

        for (int i = 0; i < cloudForms!.Length; i++)
        {
            NextCloudForm();
            yield return Wait.NextFrame;
            if (!TryCapture(Path.Combine(folder, "Form_" + (i + 1) + ".png"))) yield break;
        }
        NextCloudForm();
        if (cloudForm != -1) throw new InvalidOperationException(GalleryReturnFailed);

        Log.Info(CaptureRecord);
        yield return Wait.Seconds(1f);
        Application.Quit();
    }

    private bool TryCapture(string path) => TryWrite(path, CaptureCamera);

    // A folder or file that cannot be written ends the capture: one line naming it, and a failing exit.
    private bool TryWrite(string path, Action<string> write)
    {
        try
        {
            write(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("Capture: cannot write '" + path + "': " + ex.Message, this);
            Application.Quit(CaptureWriteFailed);
            return false;
        }
    }

    // The viewer camera rendered off screen at the capture size, read back as RGB and written as a PNG.
    private void CaptureCamera(string path)
    {
        var camera = view!;
        var target = new RenderTexture(CaptureWidth, CaptureHeight, 24, TextureFormat.RGBA8, "Capture");
        target.Create();
        var readable = new Texture2D(CaptureWidth, CaptureHeight, TextureFormat.RGB8, "Capture read-back");
        try
        {
            camera.TargetTexture = target;
            camera.RenderOnce();
            Rendering.RenderCamera(camera);
            Rendering.ReadPixels(target, new RectInt(0, 0, CaptureWidth, CaptureHeight), readable);
            File.WriteAllBytes(path, PngEncoder.Encode(readable));
        }
        finally
        {
            camera.TargetTexture = null;
            readable.Dispose();
            target.Release();
            target.Dispose();
        }
    }
}
