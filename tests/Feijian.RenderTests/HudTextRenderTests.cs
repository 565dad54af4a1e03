using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.UI;

namespace Feijian.RenderTests;

/// <summary>
/// The HUD's health text and bar drawn for real: a camera canvas 360 units high on a 640×360
/// target, so one canvas unit is one pixel and canvas (0, 0) is the target's centre.
/// </summary>
[Collection("Window")]
public class HudTextRenderTests(WindowFixture window)
{
    private const int Width = 640;
    private const int Height = 360;
    private const int HudLayer = 30;
    private const float FontSize = 40f;
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f);
    private static readonly Color BarColor = new(0.24f, 0.92f, 0.65f);
    private static readonly Vector2 TextCentre = new(0f, 60f);
    private static readonly Vector2 TextRect = new(400f, 60f);
    private static readonly Vector2 BarCentre = new(0f, -60f);
    private static readonly Vector2 BarRect = new(400f, 24f);

    [DisplayFact]
    public void Health_text_shows_chinese_glyphs_and_a_quarter_fill_covers_a_quarter_of_the_bar()
    {
        var log = new MemoryLogSink();
        var world = window.CreateWorld(log);
        try
        {
            var (target, text, bar) = BuildHud(world);
            Assert.False(text.Font.IsBuiltIn, "no font with Chinese glyphs was found (Debian: fonts-wqy-microhei)");

            text.SceneObject.SetActive(false);
            bar.SceneObject.SetActive(false);
            window.Frame(world);
            var empty = Read(world, target);

            text.SceneObject.SetActive(true);
            bar.SceneObject.SetActive(true);
            window.Frame(world);
            var hud = Read(world, target);

            // The empty HUD is background everywhere.
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    Assert.True(Ink(empty, x, y) < 0.02f, $"empty HUD has ink at ({x}, {y})");

            // Nothing outside the text and the bar.
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (!Inside(x, y, TextCentre, TextRect + new Vector2(8f)) && !Inside(x, y, BarCentre, BarRect + new Vector2(4f)))
                        Assert.True(Ink(hud, x, y) < 0.02f, $"stray ink at ({x}, {y})");

            // Each of the first two characters carries about as much ink as its glyph in the atlas.
            float pen = -text.PreferredSize.X / 2f;
            var font = text.Font;
            float scale = FontSize / font.PixelsPerEm;
            foreach (char c in "生命")
            {
                var glyph = font.GetGlyph(c);
                float expected = 0;
                for (int y = glyph.AtlasY; y < glyph.AtlasY + glyph.AtlasHeight; y++)
                    for (int x = glyph.AtlasX; x < glyph.AtlasX + glyph.AtlasWidth; x++)
                        expected += font.Atlas.Pixels[y * font.Atlas.Width + x] / 255f;
                expected *= scale * scale;

                float drawn = 0;
                var box = new Vector2(pen + glyph.Advance * FontSize / 2f, TextCentre.Y);
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                        if (Inside(x, y, box, new Vector2(glyph.Advance * FontSize, TextRect.Y))) drawn += Ink(hud, x, y);
                Assert.InRange(drawn, expected * 0.85f, expected * 1.15f);
                pen += glyph.Advance * FontSize;
            }

            // Along the bar's middle row: filled from its left edge for a quarter of its width.
            int row = Height / 2 + (int)BarCentre.Y;
            int left = Width / 2 - (int)(BarRect.X / 2);
            int filled = 0, firstFilled = -1;
            for (int x = 0; x < Width; x++)
            {
                if (Ink(hud, x, row) < 0.5f) continue;
                filled++;
                if (firstFilled < 0) firstFilled = x;
            }
            Assert.InRange(firstFilled, left - 1, left + 1);
            Assert.InRange(filled / BarRect.X, 0.25f - 2f / BarRect.X, 0.25f + 2f / BarRect.X);
            var middle = Pixel(hud, left + (int)(BarRect.X / 8), row);
            ColorAssert.Near(BarColor, middle, 2, "bar fill");
            Assert.Equal(0, log.Count(LogLevel.Error));
            Assert.Equal(0, log.Count(LogLevel.Warning));
        }
        finally
        {
            world.Shutdown();
        }
    }

    private static (RenderTexture Target, Text Text, Image Bar) BuildHud(World world)
    {
        var target = new RenderTexture(Width, Height, 24, TextureFormat.RGBA8, "HUD target");
        var camera = world.CreateObject("HUD camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.1f;
        camera.FarClip = 10f;
        camera.CullingMask = 1 << HudLayer;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        camera.TargetTexture = target;

        var canvas = world.CreateObject("HUD").AddComponent<Canvas>();
        canvas.Space = CanvasSpace.Camera;
        canvas.Camera = camera;
        canvas.PlaneDistance = 1f;
        canvas.ReferenceHeight = Height;

        var textObject = world.CreateObject("Health text", canvas.Transform);
        textObject.Layer = HudLayer;
        textObject.Transform.LocalPosition = new Vector3(TextCentre, 0f);
        var text = textObject.AddComponent<Text>();
        text.FontSize = FontSize;
        text.RectSize = TextRect;
        text.Value = new CachedNumberFormat("生命 {0:0} / {1:0}").Format(200f, 200f);

        var barObject = world.CreateObject("Health bar", canvas.Transform);
        barObject.Layer = HudLayer;
        barObject.Transform.LocalPosition = new Vector3(BarCentre, 0f);
        var bar = barObject.AddComponent<Image>();
        bar.RectSize = BarRect;
        bar.Color = BarColor;
        bar.FillAmount = 0.25f;
        return (target, text, bar);
    }

    private static byte[] Read(World world, RenderTexture target)
    {
        var pixels = new byte[Width * Height * 3];
        world.Rendering.ReadPixels(target, pixels);
        return pixels;
    }

    private static (byte R, byte G, byte B) Pixel(byte[] pixels, int x, int y)
    {
        int at = (y * Width + x) * 3;
        return (pixels[at], pixels[at + 1], pixels[at + 2]);
    }

    // How far a pixel has moved from the background towards white (the text's colour), 0..1.
    private static float Ink(byte[] pixels, int x, int y)
    {
        var (r, g, b) = Pixel(pixels, x, y);
        float bg = ColorAssert.ToByte(Background.R) + ColorAssert.ToByte(Background.G) + ColorAssert.ToByte(Background.B);
        return Math.Abs(r + g + b - bg) / (3 * 255f - bg);
    }

    // Pixel (bottom-left origin) inside a canvas rectangle given by centre and size.
    private static bool Inside(int x, int y, Vector2 centre, Vector2 size)
    {
        float cx = x + 0.5f - Width / 2f, cy = y + 0.5f - Height / 2f;
        return MathF.Abs(cx - centre.X) <= size.X / 2f && MathF.Abs(cy - centre.Y) <= size.Y / 2f;
    }
}
