using Xunit.Abstractions;

namespace Feijian.RenderTests;

/// <summary>
/// The cloud viewer's capture run as a player would start it: the app in its own 1280×720 window
/// with "-capture", checked through the files and records it leaves behind. The images stay in
/// <see cref="ShotFolder"/> to look at.
/// </summary>
[Collection("Window")]
public class ViewerCaptureRenderTests(ITestOutputHelper output)
{
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "feijian-viewer-capture");

    private static readonly string[] Forms = ["Form_1.png", "Form_2.png", "Form_3.png", "Form_4.png", "Form_5.png"];

    [DisplayFact]
    public void A_capture_run_writes_every_image_logs_each_form_and_the_record_once_and_exits_0()
    {
        if (Directory.Exists(ShotFolder)) Directory.Delete(ShotFolder, recursive: true);
        // The folder and its parent are the app's to make.
        var folder = Path.Combine(ShotFolder, "run", "shots");
        var (code, stdout, stderr) = AppProcess.RunToExit(["--scene", "viewer", "--width", "1280", "--height", "720", "-capture", folder],
            Environment.GetEnvironmentVariable("DISPLAY"), Path.GetTempPath(), TimeSpan.FromMinutes(4));
        Assert.True(code == 0, $"exit {code}: {stderr}");

        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(["TESSAVIN_FORM 0", "TESSAVIN_FORM 1", "TESSAVIN_FORM 2", "TESSAVIN_FORM 3", "TESSAVIN_FORM 4", "TESSAVIN_FORM -1"],
            lines.Where(l => l.StartsWith("TESSAVIN_FORM ", StringComparison.Ordinal)));
        int record = Array.IndexOf(lines, "TESSAVIN_RUNTIME_CAPTURE_OK five forms and main scene");
        Assert.True(record > Array.IndexOf(lines, "TESSAVIN_FORM -1"), "the record follows the gallery's return:\n" + stdout);
        Assert.Single(lines, l => l.StartsWith("TESSAVIN_RUNTIME_CAPTURE_OK", StringComparison.Ordinal));
        Assert.DoesNotContain("error:", stderr);

        var screen = PngImage.Load(Path.Combine(folder, "RuntimeScreen.png"));
        Assert.Equal((1280, 720, 3), (screen.Width, screen.Height, screen.Channels));
        var images = new Dictionary<string, PngImage>();
        foreach (var name in Forms.Prepend("RuntimeQuestQuality.png").Prepend("RuntimePreview.png"))
        {
            var png = PngImage.Load(Path.Combine(folder, name));
            // A camera image has its own size whatever the window's, and RGB without alpha.
            Assert.Equal((1600, 900, 3), (png.Width, png.Height, png.Channels));
            images[name] = png;
        }

        var preview = images["RuntimePreview.png"];
        CheckCloud(preview, "RuntimePreview.png", 0, 900);
        // The best preset against the lowest, same view, the wind held still: the coarser march
        // shows as grain over the sea (identical presets would give identical images).
        float presets = DifferingShare(preview, images["RuntimeQuestQuality.png"], 3);
        output.WriteLine($"preview at preset 2 against 0: {presets:P1} of the image differs by 3 levels or more");
        Assert.True(presets > 0.02f, $"the preview at preset 2 and at preset 0 look the same ({presets:P1} differs)");

        var forms = Forms.Select(f => images[f]).ToArray();
        for (int i = 0; i < forms.Length; i++)
        {
            CheckCloud(forms[i], Forms[i], 0, 900);
            float fromPreview = MeanDifference(forms[i], preview);
            output.WriteLine($"{Forms[i]} against the preview: mean difference {fromPreview:F2}");
            Assert.True(fromPreview > 2f, $"{Forms[i]} looks like the preview ({fromPreview:F2})");
            for (int j = 0; j < i; j++)
            {
                float apart = MeanDifference(forms[i], forms[j]);
                output.WriteLine($"{Forms[i]} against {Forms[j]}: mean difference {apart:F2}");
                Assert.True(apart > 1f, $"{Forms[i]} and {Forms[j]} look the same ({apart:F2})");
            }
        }
        CheckFormsAreShadedCloud(forms);
    }

    // The form images share their background (one view, the layer's wind held still), so where one
    // departs from the others' median is its form: a fair part of the view, shaded, not one flat colour.
    private void CheckFormsAreShadedCloud(PngImage[] forms)
    {
        int n = forms.Length;
        var inForm = new int[n];
        var sum = new double[n];
        var squares = new double[n];
        int samples = 0;
        Span<int> channel = stackalloc int[n];
        for (int y = 0; y < forms[0].Height; y += 3)
        for (int x = 0; x < forms[0].Width; x += 3)
        {
            samples++;
            var median = new int[3];
            for (int c = 0; c < 3; c++)
            {
                for (int i = 0; i < n; i++) channel[i] = Channel(forms[i][x, y], c);
                channel.Sort();
                median[c] = channel[n / 2];
            }
            for (int i = 0; i < n; i++)
            {
                var p = forms[i][x, y];
                int departs = Math.Max(Math.Abs(p.R - median[0]), Math.Max(Math.Abs(p.G - median[1]), Math.Abs(p.B - median[2])));
                if (departs < 8) continue;
                double luma = 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
                inForm[i]++;
                sum[i] += luma;
                squares[i] += luma * luma;
            }
        }
        for (int i = 0; i < n; i++)
        {
            float share = inForm[i] / (float)samples;
            double mean = inForm[i] == 0 ? 0 : sum[i] / inForm[i];
            double spread = inForm[i] == 0 ? 0 : Math.Sqrt(Math.Max(0, squares[i] / inForm[i] - mean * mean));
            output.WriteLine($"{Forms[i]}: the form covers {share:P1} of the view, brightness {mean:F1} ± {spread:F1}");
            Assert.True(share > 0.02f, $"{Forms[i]}: its form covers only {share:P1} of the view");
            Assert.True(spread > 6, $"{Forms[i]}: its form is nearly one flat colour (brightness spread {spread:F1})");
        }
    }

    private static int Channel((byte R, byte G, byte B) p, int c) => c == 0 ? p.R : c == 1 ? p.G : p.B;

    [DisplayFact]
    public void A_capture_folder_that_cannot_be_made_is_named_in_one_line_and_the_app_exits_1()
    {
        var dir = Path.Combine(Path.GetTempPath(), "feijian-viewer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var blocked = Path.Combine(dir, "taken");
            File.WriteAllText(blocked, "");
            var (code, _, stderr) = AppProcess.RunToExit(["--scene", "viewer", "-capture", Path.Combine(blocked, "shots")],
                Environment.GetEnvironmentVariable("DISPLAY"), dir, TimeSpan.FromSeconds(90));

            Assert.Equal(1, code);
            var error = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("error:", StringComparison.Ordinal));
            Assert.StartsWith("error: Capture: cannot write '" + Path.Combine(blocked, "shots") + "': ", error);
            Assert.DoesNotContain("   at ", stderr);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Cloud, not a flat colour or a broken shader: a spread of brightness and no magenta in the rows given.
    private void CheckCloud(PngImage png, string name, int top, int bottom)
    {
        double sum = 0, squares = 0;
        int n = 0;
        var colours = new HashSet<int>();
        for (int y = top; y < bottom; y += 3)
        for (int x = 0; x < png.Width; x += 3)
        {
            var (r, g, b) = png[x, y];
            Assert.False((r, g, b) == (255, 0, 255), $"{name}: magenta (a broken shader) at {x},{y}");
            double luma = 0.299 * r + 0.587 * g + 0.114 * b;
            sum += luma;
            squares += luma * luma;
            n++;
            colours.Add(r << 16 | g << 8 | b);
        }
        double mean = sum / n;
        double spread = Math.Sqrt(Math.Max(0, squares / n - mean * mean));
        output.WriteLine($"{name}: mean brightness {mean:F1}, spread {spread:F1}, {colours.Count} colours");
        Assert.True(spread > 8, $"{name}: brightness spread {spread:F1} is too flat for cloud");
        Assert.True(colours.Count > 2000, $"{name}: only {colours.Count} colours");
        Assert.InRange(mean, 40, 250);
    }

    // The share of pixels, sampled on a grid, where some channel differs by at least `levels`.
    private static float DifferingShare(PngImage a, PngImage b, int levels)
    {
        int differing = 0, n = 0;
        for (int y = 0; y < a.Height; y += 3)
        for (int x = 0; x < a.Width; x += 3)
        {
            var p = a[x, y];
            var q = b[x, y];
            if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) >= levels) differing++;
            n++;
        }
        return differing / (float)n;
    }

    // Mean absolute difference per channel, sampled on a grid.
    private static float MeanDifference(PngImage a, PngImage b)
    {
        long total = 0;
        int n = 0;
        for (int y = 0; y < a.Height; y += 3)
        for (int x = 0; x < a.Width; x += 3)
        {
            var p = a[x, y];
            var q = b[x, y];
            total += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            n += 3;
        }
        return total / (float)n;
    }
}
