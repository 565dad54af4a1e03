/*
 * Renders text and a bar into an off-screen target and compares the pixels with the glyph atlas
 * and the layout's arithmetic. BuildCanvas sets up a camera that sees only the HUD layer, and
 * AddText and BuildHud place the elements on it. After a frame, Read copies the target into a byte
 * array, and Ink turns each pixel into a distance from the background, on which nearly all checks
 * rest. CharacterBoxes recomputes where each character should lie, so it must stay in step with
 * the size, rectangle and centring that AddText gives the text.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Desktop.Fonts;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.UI;
using Xunit.Abstractions;

namespace Feijian.RenderTests;

/// <summary>
/// The HUD's health text and bar drawn for real: a camera canvas 360 units high on a 640×360
/// target, so one canvas unit is one pixel and canvas (0, 0) is the target's centre.
/// </summary>
[Collection("Window")]
public class HudTextRenderTests(WindowFixture window, ITestOutputHelper output)
{
    private const int Width = 640;
    private const int Height = 360;
    /// <summary>
    /// The camera's culling mask holds this layer alone, so an element left on another layer would
    /// not be drawn.
    /// </summary>
    private const int HudLayer = 30;
    private const float FontSize = 40f;
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f);
    private static readonly Color BarColor = new(0.24f, 0.92f, 0.65f);
    /// <summary>
    /// With rectangles 60 high, this text covers canvas Y 30 to 90 and the Latin line -30 to 30:
    /// they touch but do not overlap, so neither adds ink to the other's boxes. The bar covers -72
    /// to -48.
    /// </summary>
    private static readonly Vector2 TextCentre = new(0f, 60f);
    private static readonly Vector2 LatinCentre = new(0f, 0f);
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

            // A frame with both elements off comes first. It shows that the bare background
            // measures as no ink, so ink found later must come from what was drawn.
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
            output.WriteLine($"system font for the HUD: {text.Font.Name}");
            // The first two characters are the Chinese ones. The 15% tolerance covers the
            // difference between the glyph as stored in the atlas and as resampled at the drawn
            // size.
            foreach (var box in CharacterBoxes(text).Take(2))
            {
                float expected = AtlasInk(text.Font, box.Character);
                Assert.InRange(DrawnInk(hud, box), expected * 0.85f, expected * 1.15f);
            }

            // Along the bar's middle row: filled from its left edge for a quarter of its width.
            int row = Height / 2 + (int)BarCentre.Y;
            // 320 - 200 = 120, so a quarter fill should light the 100 pixels from 120 to 219.
            int left = Width / 2 - (int)(BarRect.X / 2);
            int filled = 0, firstFilled = -1;
            for (int x = 0; x < Width; x++)
            {
                // The bar's colour measures about 0.57 ink, so a threshold of 0.5 takes the filled
                // pixels and drops both background and faint edge pixels.
                if (Ink(hud, x, row) < 0.5f) continue;
                filled++;
                if (firstFilled < 0) firstFilled = x;
            }
            Assert.InRange(firstFilled, left - 1, left + 1);
            // Allows two pixels either way: 98 to 102 filled.
            Assert.InRange(filled / BarRect.X, 0.25f - 2f / BarRect.X, 0.25f + 2f / BarRect.X);
            // An eighth of the width is 50 pixels in, the middle of the filled quarter and well
            // clear of its edges.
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

    [CiFontsFact(needsDisplay: true)]
    public void Health_text_in_the_ci_collection_and_a_latin_line_in_the_cff_font_draw_every_glyphs_shape()
    {
        var log = new MemoryLogSink();
        var world = window.CreateWorld(log);
        try
        {
            output.WriteLine($"fonts: {CiFonts.Chinese} face 0 and {CiFonts.Cff}");
            var (target, canvas) = BuildCanvas(world);
            // Fonts are given explicitly here, so the result does not depend on which system font
            // the world would pick.
            var health = AddText(world, canvas, TextCentre, "生命 200 / 200", FontFile.Load(CiFonts.Chinese.Path));
            var latin = AddText(world, canvas, LatinCentre, "Sword qi: 80%", FontFile.Load(CiFonts.Cff.Path));
            window.Frame(world);
            var hud = Read(world, target);

            foreach (var text in new[] { health, latin })
            {
                var boxes = CharacterBoxes(text);
                foreach (var box in boxes)
                {
                    // A space has no ink, so the coverage check would fail on it.
                    if (box.Character == ' ') continue;
                    float expected = AtlasInk(text.Font, box.Character), drawn = DrawnInk(hud, box);
                    string what = $"'{box.Character}' in {text.Font.Name}";
                    output.WriteLine($"{what}: coverage {drawn / (box.Width * box.Height):F3} of its box, {drawn:F0} px of ink for {expected:F0} in the atlas");
                    // The range check alone would accept a blank glyph, since zero drawn matches
                    // zero expected; this demands some ink as well.
                    Assert.True(drawn / (box.Width * box.Height) > 0.02f, $"{what} covers only {drawn / (box.Width * box.Height):P1} of its box");
                    Assert.InRange(drawn, expected * 0.85f, expected * 1.15f);
                }
                // Different characters have different shapes; the same character drawn twice has one.
                foreach (var a in boxes)
                    foreach (var b in boxes)
                    {
                        // Requiring a to lie left of b skips a box paired with itself and takes
                        // each pair once. The four zeros of "200 / 200" exercise the
                        // same-character case.
                        if (a.Character == ' ' || b.Character == ' ' || a.X >= b.X) continue;
                        float difference = Difference(hud, a, b);
                        string pair = $"'{a.Character}' and '{b.Character}' in {text.Font.Name}";
                        if (a.Character == b.Character) Assert.True(difference < 0.15f, $"{pair} differ by {difference:P0}");
                        else Assert.True(difference > 0.2f, $"{pair} differ by only {difference:P0}");
                    }
            }
            Assert.Equal(0, log.Count(LogLevel.Warning));
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// Width is the character's advance, not the glyph's outline, and Height is that of the whole
    /// text rectangle.
    /// </summary>
    private readonly record struct CharacterBox(char Character, int X, int Y, int Width, int Height);

    // Each character's advance across the text's line, in target pixels (bottom-left origin).
    private static List<CharacterBox> CharacterBoxes(Text text)
    {
        var font = text.Font;
        var centre = new Vector2(text.Transform.LocalPosition.X, text.Transform.LocalPosition.Y);
        // The line is centred: a text 200 wide at centre 0 starts at 320 - 100 = 220. The bottom
        // is 60 - 30 + 180 = 210 for the health text.
        float pen = centre.X - text.PreferredSize.X / 2f + Width / 2f;
        int bottom = (int)MathF.Round(centre.Y - TextRect.Y / 2f + Height / 2f);
        var boxes = new List<CharacterBox>();
        foreach (char c in text.Value)
        {
            float advance = font.GetGlyph(c).Advance * FontSize;
            int left = (int)MathF.Round(pen);
            // The width comes from two rounded edges, so neighbours meet without gap or overlap.
            // With the pen at 220.4 and an advance of 20.3, the box runs from 220 to 241, and the
            // next starts at 241.
            boxes.Add(new CharacterBox(c, left, bottom, (int)MathF.Round(pen + advance) - left, (int)TextRect.Y));
            pen += advance;
        }
        return boxes;
    }

    // The glyph's ink in the atlas, scaled to the text's size.
    private static float AtlasInk(Font font, char c)
    {
        // Ink is an area, so the scale applies twice: a glyph drawn at half its atlas size keeps a
        // quarter of its ink.
        float scale = FontSize / font.PixelsPerEm;
        return GlyphCoverage.Of(font, font.GetGlyph(c)).Ink * scale * scale;
    }

    /// <summary>
    /// Sums over the whole box without clamping, so the box must lie inside the target.
    /// </summary>
    private static float DrawnInk(byte[] hud, CharacterBox box)
    {
        float ink = 0;
        for (int y = box.Y; y < box.Y + box.Height; y++)
            for (int x = box.X; x < box.X + box.Width; x++) ink += Ink(hud, x, y);
        return ink;
    }

    // How much two boxes' ink differs, laid over each other from their left edges: 0 the same, 1 nothing shared.
    private static float Difference(byte[] hud, CharacterBox a, CharacterBox b)
    {
        float apart = 0, total = 0;
        // The wider box sets the range, and pixels beyond the narrower one count as empty, so a
        // difference in width adds to the result.
        int width = Math.Max(a.Width, b.Width);
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < width; x++)
            {
                // Ink of 0.8 against 0.2 adds 0.6 to apart and 0.8 to total, a difference of 0.75
                // if it were the only pixel.
                float inkA = x < a.Width ? Ink(hud, a.X + x, a.Y + y) : 0f, inkB = x < b.Width ? Ink(hud, b.X + x, b.Y + y) : 0f;
                apart += MathF.Abs(inkA - inkB);
                total += MathF.Max(inkA, inkB);
            }
        // Two boxes without ink count as equal, which also avoids dividing by zero.
        return total > 0 ? apart / total : 0f;
    }

    /// <summary>
    /// No font is passed, so the text keeps the one the component comes with, and the caller checks
    /// that it is not the built-in one.
    /// </summary>
    private static (RenderTexture Target, Text Text, Image Bar) BuildHud(World world)
    {
        var (target, canvas) = BuildCanvas(world);
        var text = AddText(world, canvas, TextCentre, new CachedNumberFormat("生命 {0:0} / {1:0}").Format(200f, 200f));

        var barObject = world.CreateObject("Health bar", canvas.Transform);
        barObject.Layer = HudLayer;
        barObject.Transform.LocalPosition = new Vector3(BarCentre, 0f);
        var bar = barObject.AddComponent<Image>();
        bar.RectSize = BarRect;
        bar.Color = BarColor;
        bar.FillAmount = 0.25f;
        return (target, text, bar);
    }

    /// <summary>
    /// The one-unit-per-pixel rule rests on ReferenceHeight being equal to the target's height. The
    /// canvas plane at distance 1 has to stay between the near and far clips.
    /// </summary>
    private static (RenderTexture Target, Canvas Canvas) BuildCanvas(World world)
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
        return (target, canvas);
    }

    /// <summary>
    /// Position is relative to the canvas, in its units. A null font leaves the component's own in
    /// place.
    /// </summary>
    private static Text AddText(World world, Canvas canvas, Vector2 centre, string value, Font? font = null)
    {
        var textObject = world.CreateObject("Text " + value, canvas.Transform);
        textObject.Layer = HudLayer;
        textObject.Transform.LocalPosition = new Vector3(centre, 0f);
        var text = textObject.AddComponent<Text>();
        if (font is not null) text.Font = font;
        text.FontSize = FontSize;
        text.RectSize = TextRect;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Three bytes per pixel although the target has four channels. The size comes from the
    /// constants, so the target must be Width by Height.
    /// </summary>
    private static byte[] Read(World world, RenderTexture target)
    {
        var pixels = new byte[Width * Height * 3];
        world.Rendering.ReadPixels(target, pixels);
        return pixels;
    }

    /// <summary>
    /// Rows are stored from the bottom up, so unlike the PNG reads there is no flip: pixel (320,
    /// 180) begins at byte (180 * 640 + 320) * 3 = 346,560.
    /// </summary>
    private static (byte R, byte G, byte B) Pixel(byte[] pixels, int x, int y)
    {
        int at = (y * Width + x) * 3;
        return (pixels[at], pixels[at + 1], pixels[at + 2]);
    }

    // How far a pixel has moved from the background towards white (the text's colour), 0..1.
    private static float Ink(byte[] pixels, int x, int y)
    {
        // Works on channel sums: the background is about 52 of 765, so the bar's 462 gives 410 /
        // 713, or 0.57. Because of Abs, a pixel darker than the background counts as ink too.
        var (r, g, b) = Pixel(pixels, x, y);
        float bg = ColorAssert.ToByte(Background.R) + ColorAssert.ToByte(Background.G) + ColorAssert.ToByte(Background.B);
        return Math.Abs(r + g + b - bg) / (3 * 255f - bg);
    }

    // Pixel (bottom-left origin) inside a canvas rectangle given by centre and size.
    private static bool Inside(int x, int y, Vector2 centre, Vector2 size)
    {
        // Tests the pixel's centre. For the bar, pixel 120 lies at -199.5 and is inside the half
        // width of 200, while pixel 119 at -200.5 is not.
        float cx = x + 0.5f - Width / 2f, cy = y + 0.5f - Height / 2f;
        return MathF.Abs(cx - centre.X) <= size.X / 2f && MathF.Abs(cy - centre.Y) <= size.Y / 2f;
    }
}
