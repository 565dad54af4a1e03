/*
 * Runs the viewer in a headless world with the -capture flag and a folder among its arguments, and
 * checks the files, log records, exit code and timing that follow. ViewerRig builds the world,
 * RunUntil steps it a frame at a time, and the tests look at the disk and the log between frames.
 * The expected sequence is the preview at 4 s, the lowest preset at 6 s, the quest image at 7 s, a
 * frame per gallery form, the OK record and a quit 1 s later. Among the failures, an unwritable
 * file ends in a failing exit, while a gallery error leaves the viewer running.
 */
using System.Buffers.Binary;
using Tessavin;
using Tolvy.Input;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.Tests.Viewer;

public sealed class ViewerCaptureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh Guid gives each case its own
    /// folder. Only the path is made here; the folder appears when a test or the capture creates
    /// it.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "feijian-capture-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases without a capture leave no folder behind, and Directory.Delete throws on a path
        // that does not exist.
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(0)]
    public void A_capture_writes_its_images_logs_the_record_and_quits_a_second_later(int forms)
    {
        // Missing parents are created too.
        var folder = Path.Combine(scratch, "shots", "today");
        var rig = new ViewerRig(forms: forms, args: ["--scene", "viewer", "-capture", folder]);

        // The record's time is noted in the same poll that waits for the quit. RunUntil polls once
        // per frame, so both times are exact only to a frame, which the 2.5-frame tolerances below
        // allow for.
        float? recorded = null;
        rig.RunUntil(() =>
        {
            if (recorded is null && rig.Log.Contains(TessavinViewer.CaptureRecord)) recorded = rig.Now;
            return rig.World.Application.QuitRequested;
        }, 12f, "the quit");

        var expected = new List<string> { "RuntimePreview.png", "RuntimeQuestQuality.png", "RuntimeScreen.png" };
        for (int k = 1; k <= forms; k++) expected.Add("Form_" + k + ".png");
        // Comparing whole sorted lists also catches a file too many; GetFiles promises no order,
        // hence the sort on both sides. With 3 forms six names are expected, with 0 just the three
        // Runtime images.
        Assert.Equal(expected.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        foreach (var file in expected)
        {
            var (width, height, colourType) = PngHeader(Path.Combine(folder, file));
            // The screenshot has the window's size (the headless device's 1280x720), the camera images their own.
            Assert.Equal(file == "RuntimeScreen.png" ? (1280, 720) : (1600, 900), (width, height));
            Assert.Equal(2, colourType); // truecolour, no alpha
        }

        var records = rig.FormRecords();
        // Three forms give records 0, 1, 2 and then -1 for the way out. With no forms the gallery
        // never opens, so there is no closing -1 either.
        Assert.Equal(Enumerable.Range(0, forms).Select(i => "TESSAVIN_FORM " + i).Concat(forms > 0 ? ["TESSAVIN_FORM -1"] : []), records);
        // The wording is fixed: it says five forms in the 3-form and 0-form cases as well.
        Assert.Single(rig.Log.Records, r => r.Message == "TESSAVIN_RUNTIME_CAPTURE_OK five forms and main scene");
        Assert.Equal(0, rig.Log.Count(LogLevel.Error));
        Assert.Equal(0, rig.World.Application.ExitCode);
        Assert.Equal(-1, rig.Viewer.cloudForm);
        // 4 + 2 + 1 s of waits and a frame per form, then the record; the quit a second after it.
        MathAssert.Near(7f + forms * ViewerRig.Frame, recorded!.Value, 2.5f * ViewerRig.Frame);
        // For 5 forms the record is due at 7 + 5/72, about 7.07 s, so the quit falls near 8.07 s,
        // give or take 0.035 s.
        MathAssert.Near(recorded.Value + 1f, rig.Now, 2.5f * ViewerRig.Frame);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, 2)]
    [InlineData(RuntimePlatform.Android, 0)]
    public void The_preview_is_taken_at_the_best_preset_and_the_quest_image_at_the_lowest_with_the_wind_stilled(RuntimePlatform platform, int previewPreset)
    {
        var folder = Path.Combine(scratch, "shots");
        var rig = new ViewerRig(forms: 2, platform: platform, args: ["-capture", folder]);
        // The form's wind and the cloud material's start at different non-zero values, so the last
        // two asserts can tell that the capture set the clouds' wind to 0 and left the form's at
        // 0.7.
        var formWind = rig.Forms![0].GetComponent<MeshRenderer>()!.SharedMaterial!;
        formWind.SetFloat(ViewerRig.Wind, 0.7f);
        rig.Clouds.SetFloat(ViewerRig.Wind, 1f);

        int? preview = null, quest = null;
        float previewAt = 0f, questAt = 0f, lowestAt = 0f;
        rig.RunUntil(() =>
        {
            // The preset is read in the poll that first sees the file, before the capture moves on
            // to the lowest one.
            if (preview is null && File.Exists(Path.Combine(folder, "RuntimePreview.png"))) (preview, previewAt) = (rig.Viewer.quality, rig.Now);
            // Here 0 means not seen yet. On Android the scale is 0.65 from the start, so this
            // fires as soon as the preview exists, which is why the 6 s check below is for the
            // desktop only.
            if (preview is not null && lowestAt == 0f && rig.World.Rendering.RenderScale == 0.65f) lowestAt = rig.Now;
            if (quest is null && File.Exists(Path.Combine(folder, "RuntimeQuestQuality.png"))) (quest, questAt) = (rig.Viewer.quality, rig.Now);
            return rig.World.Application.QuitRequested;
        }, 12f, "the quit");

        Assert.Equal(previewPreset, preview);
        Assert.Equal(0, quest);
        // 4 s to settle, 2 s more before the lowest preset, then 1 s for it to show.
        MathAssert.Near(4f, previewAt, 2.5f * ViewerRig.Frame);
        MathAssert.Near(7f, questAt, 2.5f * ViewerRig.Frame);
        if (platform == RuntimePlatform.Desktop) MathAssert.Near(6f, lowestAt, 2.5f * ViewerRig.Frame);
        Assert.Equal(0f, rig.Clouds.GetFloat(ViewerRig.Wind));
        Assert.Equal(0.7f, formWind.GetFloat(ViewerRig.Wind));
    }

    /// <summary>
    /// Argument lists that must not start a capture: none at all, the flag in last place with no
    /// folder after it, and spellings that differ from -capture in case or dashes.
    /// </summary>
    public static TheoryData<string[]> NoCapture => new()
    {
        Array.Empty<string>(),
        new[] { "-capture" },
        new[] { "--width", "640", "-capture" },
        new[] { "-Capture", "folder" },
        new[] { "--capture", "folder" },
    };

    [Theory]
    [MemberData(nameof(NoCapture))]
    public void Without_a_capture_flag_and_folder_the_viewer_just_runs(string[] args)
    {
        // The word folder becomes a path inside the scratch folder, so a capture started by
        // mistake would leave a trace where the test looks.
        var rig = new ViewerRig(args: args.Select(a => a == "folder" ? Path.Combine(scratch, "folder") : a).ToArray());

        // Ten seconds outlast a whole capture, which would have quit soon after 8 s.
        rig.Step(72 * 10);

        Assert.False(rig.World.Application.QuitRequested);
        Assert.False(Directory.Exists(scratch));
        Assert.Empty(rig.FormRecords());
        // The desktop starts at preset 1; a capture would have gone to 2 and then to 0.
        Assert.Equal(1, rig.Viewer.quality);
        Assert.Equal(0, rig.World.Rendering.PendingScreenshots);
    }

    [Fact]
    public void Only_the_first_of_two_capture_flags_counts()
    {
        var first = Path.Combine(scratch, "first");
        var second = Path.Combine(scratch, "second");
        var rig = new ViewerRig(forms: 1, args: ["-capture", first, "-capture", second]);

        rig.RunUntil(() => rig.World.Application.QuitRequested, 12f, "the quit");

        // Three Runtime images plus Form_1.png.
        Assert.Equal(4, Directory.GetFiles(first).Length);
        Assert.False(Directory.Exists(second));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("image")]
    [InlineData("screenshot")]
    public void A_folder_image_or_screenshot_that_cannot_be_written_stops_the_capture_with_one_line_and_a_failing_exit(string blocked)
    {
        // A file stands where the folder should be, or a folder where an image should be.
        Directory.CreateDirectory(scratch);
        var folder = Path.Combine(scratch, "shots");
        string line;
        if (blocked == "folder")
        {
            File.WriteAllText(folder, "");
            line = "Capture: cannot write '" + folder + "': ";
        }
        else
        {
            var culprit = Path.Combine(folder, blocked == "image" ? "RuntimePreview.png" : "RuntimeScreen.png");
            Directory.CreateDirectory(culprit);
            // The platform writes the screenshot and names it itself.
            line = blocked == "image" ? "Capture: cannot write '" + culprit + "': " : "Rendering: screenshot '" + culprit + "' could not be written: ";
        }
        var rig = new ViewerRig(args: ["-capture", folder], rethrow: false);

        rig.RunUntil(() => rig.World.Application.QuitRequested, 8f, "the quit");
        // Four more seconds give a capture that had not stopped time to show itself: a blocked
        // preview fails at 4 s, so this runs to about 8 s, past the 7 s at which the quest image
        // would be written.
        rig.Step(72 * 4);

        var error = Assert.Single(rig.Log.Records, r => r.Level == LogLevel.Error);
        // Only the fixed start of the line is compared; what follows the colon is left open.
        Assert.StartsWith(line, error.Message);
        Assert.Equal(TessavinViewer.CaptureWriteFailed, rig.World.Application.ExitCode);
        Assert.False(rig.Log.Contains(TessavinViewer.CaptureRecord));
        Assert.False(File.Exists(Path.Combine(folder, "RuntimeQuestQuality.png")));
        Assert.Empty(rig.FormRecords());
    }

    [Fact]
    public void A_form_step_by_hand_during_the_gallery_fails_the_gallery_check_and_the_viewer_runs_on()
    {
        var folder = Path.Combine(scratch, "shots");
        var rig = new ViewerRig(forms: 3, args: ["-capture", folder], rethrow: false);
        rig.RunUntil(() => rig.Viewer.cloudForm == 0, 9f, "the gallery");

        // The gallery goes from -1 through 0, 1 and 2 back to -1. At form 0 the capture has three
        // steps to go; this extra one makes four, 1, 2, -1, 0, so it ends on a form and not at -1.
        rig.Press(Key.F);
        rig.Step(72 * 3);

        Assert.Single(rig.Log.Records, r => r.Level == LogLevel.Error && r.Message.EndsWith("Gallery return failed"));
        Assert.False(rig.Log.Contains(TessavinViewer.CaptureRecord));
        Assert.False(rig.World.Application.QuitRequested);
        Assert.NotEqual(-1, rig.Viewer.cloudForm);
    }

    /// <summary>
    /// Here cloudForms is left unset, unlike the 0-form case above, whose empty array lets the
    /// capture finish normally. One error is logged, and neither the record nor the quit follows.
    /// </summary>
    [Fact]
    public void Without_a_gallery_the_capture_stops_after_the_quest_image()
    {
        var folder = Path.Combine(scratch, "shots");
        var rig = new ViewerRig(forms: null, args: ["-capture", folder], rethrow: false);

        rig.Step(72 * 10);

        Assert.True(File.Exists(Path.Combine(folder, "RuntimeQuestQuality.png")));
        Assert.Empty(Directory.GetFiles(folder, "Form_*"));
        Assert.Equal(1, rig.Log.Count(LogLevel.Error));
        Assert.False(rig.Log.Contains(TessavinViewer.CaptureRecord));
        Assert.False(rig.World.Application.QuitRequested);
    }

    /// <summary>
    /// Reads a PNG at fixed offsets: an 8-byte signature and a 4-byte chunk length put IHDR at 12,
    /// followed by the big-endian width at 16 and height at 20, the bit depth at 24 and the colour
    /// type at 25. A file too short for this throws, which fails the test as well.
    /// </summary>
    private static (int Width, int Height, byte ColourType) PngHeader(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8), path + " is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)), bytes[25]);
    }
}
