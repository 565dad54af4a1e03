using Feijian.Scenes;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Platform;

namespace Feijian.RenderTests;

/// <summary>
/// The main scene's HUD in the real window at shapes other than 16:9, and after a resize: the
/// health text and bar are drawn inside the view (the bar's colour and the text's ink read back
/// from the screen), and the instructions and failure notice lie inside it too.
/// </summary>
[Collection("Window")]
public class HudLayoutRenderTests(WindowFixture window)
{
    private static readonly Color HealthyBar = new(0.24f, 0.92f, 0.65f);
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "feijian-hud-layout", Environment.ProcessId.ToString());

    [DisplayTheory]
    [InlineData(800, 600)]
    [InlineData(720, 720)]
    [InlineData(600, 900)]
    public void The_health_text_and_bar_are_drawn_inside_the_view_at_any_window_shape(int width, int height)
    {
        window.Resize(width, height);
        var (world, scene) = Build();
        try
        {
            Frames(world, 10);
            Check(world, scene, width, height, $"{width}x{height}");
        }
        finally
        {
            world.Shutdown();
            window.Resize(WindowFixture.Width, WindowFixture.Height);
        }
    }

    [DisplayFact]
    public void After_a_resize_from_1280x720_to_720x720_the_HUD_is_drawn_inside_the_new_view()
    {
        var (world, scene) = Build();
        try
        {
            Frames(world, 10);
            Check(world, scene, WindowFixture.Width, WindowFixture.Height, "before-resize");
            window.Resize(720, 720);
            Frames(world, 3);
            Check(world, scene, 720, 720, "after-resize");
        }
        finally
        {
            world.Shutdown();
            window.Resize(WindowFixture.Width, WindowFixture.Height);
        }
    }

    private (World World, MainScene Scene) Build()
    {
        var options = window.Host.CreateWorldOptions();
        options.RethrowExceptions = true;
        options.RandomSeed = 5;
        // The headset build's lower render scale keeps the frames quick; the HUD is drawn the same.
        options.Platform = RuntimePlatform.Android;
        var log = new MemoryLogSink();
        options.LogSinks.Add(log);
        var world = new World(options);
        window.Host.Device.Log = world.Log;
        return (world, new ScenePlayer(world, log).Scene);
    }

    private void Frames(World world, int count)
    {
        for (int i = 0; i < count; i++) window.Frame(world);
    }

    private PngImage Shoot(World world, string name)
    {
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, name + ".png");
        world.Rendering.RequestScreenshot(path);
        window.Frame(world);
        return PngImage.Load(path);
    }

    private void Check(World world, MainScene scene, int width, int height, string name)
    {
        scene.Failure.SetActive(true);
        var shot = Shoot(world, name);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        foreach (var (element, rect) in MainSceneHud.Elements(scene))
            Assert.True(rect.Inside(width, height), $"{name}: the {element} at {rect} is not inside the view");

        // The bar is full: its colour from one end to the other, along its middle row.
        var bar = HudOnScreen.Of(scene.HudCamera, scene.HealthFill);
        int row = height - 1 - (int)bar.Centre.Y;
        foreach (float along in new[] { 0.05f, 0.5f, 0.95f })
            ColorAssert.Near(HealthyBar, shot[(int)(bar.Min.X + along * (bar.Max.X - bar.Min.X)), row], 3, $"{name}: health bar at {along:P0} of its length");

        // The text's ink: pixels that turn white when the text is shown, in its first and its last third.
        var text = HudOnScreen.Of(scene.HudCamera, scene.HealthText);
        scene.HealthText.Enabled = false;
        var bare = Shoot(world, name + "-no-text");
        scene.HealthText.Enabled = true;
        var third = (text.Max.X - text.Min.X) / 3f;
        Assert.True(Ink(shot, bare, text, text.Min.X, text.Min.X + third) > 0, $"{name}: no health text ink at the start of {text}");
        Assert.True(Ink(shot, bare, text, text.Max.X - third, text.Max.X) > 0, $"{name}: no health text ink at the end of {text}");
        scene.Failure.SetActive(false);
    }

    private static int Ink(PngImage shown, PngImage bare, HudOnScreen rect, float fromX, float toX)
    {
        int count = 0;
        for (int y = (int)rect.Min.Y; y < (int)MathF.Ceiling(rect.Max.Y); y++)
        {
            for (int x = (int)fromX; x < (int)MathF.Ceiling(toX); x++)
            {
                var a = shown[x, shown.Height - 1 - y];
                var b = bare[x, bare.Height - 1 - y];
                if (Math.Min(a.R, Math.Min(a.G, a.B)) > 200 && a.R + a.G + a.B > b.R + b.G + b.B + 90) count++;
            }
        }
        return count;
    }
}
