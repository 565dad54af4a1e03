/*
 * Checks Text from layout to draw call: alignment, line spacing, rebuild counts, atlas growth,
 * layers, template copies and allocations. Most tests use the built-in font, whose simple metrics
 * allow exact positions to be worked out by hand. Reading Mesh gives a layout that matches the
 * current settings, so layout tests need no frame. Tests of draws or per-frame work call Step and
 * then look at DrawsOf, RebuildCount or the mesh version.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.UI;

namespace Tolvy.Tests.UI;

public class TextTests
{
    // The built-in font has exact metrics: advance 0.6 em, ink 0.5 em wide from the pen,
    // seven tenths of an em above the baseline, ascent 0.8, descent 0.2, line height 1.1.
    private static Text BuiltInText(UIScene scene, string value)
    {
        // FontSize is left at its default, and the expected numbers in the layout tests rest on
        // that being 10: an advance of 6, ink 5 wide and a line height of 11. The rectangle spans
        // -50 to 50 across and -20 to 20 up.
        var text = scene.AddText(value, scene.World.Fonts.BuiltIn);
        text.RectSize = new Vector2(100, 40);
        return text;
    }

    [Fact]
    public void Layout_width_grows_with_the_text()
    {
        var scene = new UIScene();
        var text = BuiltInText(scene, "2");
        float previous = 0;

        // Each string has more characters than the last. Widths run from the first ink to the
        // last, so "2" is 5 wide, "20" is 11 and "200" is 17. The built-in font lacks the two
        // Chinese characters, but their question marks still take up room.
        foreach (var value in new[] { "2", "20", "200", "200 / 200", "生命 200 / 200" })
        {
            text.Value = value;
            float width = text.Mesh.Bounds.Size.X;
            Assert.True(width > previous, $"'{value}' is {width} wide, not wider than {previous}");
            previous = width;
        }
    }

    /// <summary>
    /// Alignment uses the advance width, 3 × 6 = 18, not the 17 of ink. Centred text therefore
    /// starts at -9 and its ink ends at 8, and right-aligned text starts at 50 - 18 = 32 and stops
    /// one unit short of the edge.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignment.Left, -50f, -33f)]
    [InlineData(HorizontalAlignment.Center, -9f, 8f)]
    [InlineData(HorizontalAlignment.Right, 32f, 49f)]
    public void Lines_align_across_the_rectangle(HorizontalAlignment alignment, float minX, float maxX)
    {
        var scene = new UIScene();
        var text = BuiltInText(scene, "200");

        text.HorizontalAlignment = alignment;

        var bounds = text.Mesh.Bounds;
        Assert.Equal(minX, bounds.Min.X, 3);
        Assert.Equal(maxX, bounds.Max.X, 3);
    }

    [Theory]
    [InlineData(VerticalAlignment.Top, 19f)]      // baseline 20 - 8, ink up to 7 above it
    [InlineData(VerticalAlignment.Middle, 4f)]    // block of 10 centred: baseline at -3
    [InlineData(VerticalAlignment.Bottom, -11f)]  // baseline 2 above the bottom edge
    public void The_block_of_lines_aligns_up_and_down_the_rectangle(VerticalAlignment alignment, float inkTop)
    {
        var scene = new UIScene();
        var text = BuiltInText(scene, "200");

        text.VerticalAlignment = alignment;

        // The ink top is the baseline plus 7. In the middle case the block is ascent 8 plus
        // descent 2, without the line gap, so its top is at 5, the baseline at -3 and the ink top
        // at 4.
        Assert.Equal(inkTop, text.Mesh.Bounds.Max.Y, 3);
    }

    [Fact]
    public void Each_new_line_starts_one_line_height_lower()
    {
        var scene = new UIScene();
        var text = BuiltInText(scene, "1\n1");
        text.VerticalAlignment = VerticalAlignment.Top;

        var positions = text.Mesh.Positions;

        // Two glyphs of four vertices each; the line break adds none. Vertices 1 and 5 are then
        // the same corner on the first and second line.
        Assert.Equal(8, positions.Length);
        Assert.Equal(11f, positions[1].Y - positions[5].Y, 3);
        Assert.Equal(positions[0].X, positions[4].X, 3);
    }

    [Fact]
    public void Mesh_is_rebuilt_only_when_the_text_or_a_setting_changes()
    {
        var scene = new UIScene();
        var text = BuiltInText(scene, "200 / 200");
        // Lets the first build happen before the counters are read.
        scene.Step(3);
        int builds = text.RebuildCount;
        int meshVersion = text.Mesh.Version;

        scene.Step(5);
        // Concat makes a new string object at run time, so comparing references would see a change
        // here; only comparing contents avoids the rebuild.
        text.Value = string.Concat("200", " / 200"); // equal text, another string
        text.Color = Color.White;
        scene.Step();
        Assert.Equal(builds, text.RebuildCount);
        Assert.Equal(meshVersion, text.Mesh.Version);

        text.Value = "190 / 200";
        scene.Step(3);
        // One change costs one rebuild, although three frames pass.
        Assert.Equal(builds + 1, text.RebuildCount);

        // Two settings changed before the same frame share a single rebuild.
        text.FontSize = 12f;
        text.Color = Color.Red;
        scene.Step();
        Assert.Equal(builds + 2, text.RebuildCount);
        Assert.All(text.Mesh.Colors.ToArray(), c => Assert.Equal(Color.Red, c));
    }

    [Fact]
    public void Growing_the_shared_atlas_relays_out_texts_built_before()
    {
        var scene = new UIScene();
        // A font of its own lets the test fill the atlas without touching the fonts of the world.
        // At 200 pixels per em the ink of one glyph is already about 100 by 140 pixels.
        var font = Font.CreateBuiltIn(pixelsPerEm: 200);
        var text = scene.AddText("A", font);
        scene.Step();
        int builds = text.RebuildCount;
        var glyph = font.GetGlyph('A');
        int oldHeight = font.Atlas.Height;

        // Another text's new characters fill the atlas until it doubles.
        Assert.True(font.Atlas.TryAdd(new byte[250 * 250], 250, 250, out _, out _));
        Assert.True(font.Atlas.Height > oldHeight || font.Atlas.Width > oldHeight);
        scene.Step();

        // The glyph keeps its pixel position when the atlas grows, but texture coordinates are
        // fractions of the atlas size, so the old mesh would point at the wrong pixels.
        Assert.Equal(builds + 1, text.RebuildCount);
        float maxV = 0;
        foreach (var uv in text.Mesh.Uv0) maxV = MathF.Max(maxV, uv.Y);
        // Atlas rows count down from the top and V counts up from the bottom, so the top edge of
        // the glyph, row AtlasY, has the largest V.
        Assert.Equal(1f - glyph.AtlasY / (float)font.Atlas.Height, maxV, 5);
        var draw = Assert.Single(scene.DrawsOf(text));
        Assert.True(draw.Properties!.TryGetTexture(Tolvy.Rendering.BuiltinShaders.MainTexId, out var atlas));
        Assert.Equal((font.Atlas.Width, font.Atlas.Height), (atlas!.Width, atlas.Height));
    }

    [Fact]
    public void Text_draws_in_the_transparent_queue_with_the_ui_shader_and_its_font_atlas()
    {
        var scene = new UIScene();
        var text = BuiltInText(scene, "200");

        scene.Step();

        var draw = Assert.Single(scene.DrawsOf(text));
        Assert.Equal(scene.World.UIMaterials.Default, draw.Material);
        Assert.InRange(draw.Material.RenderQueue, 3000, 5000);
        Assert.Equal(Tolvy.Rendering.BlendMode.Alpha, draw.State.Blend);
        Assert.False(draw.State.DepthWrite);
        Assert.True(draw.Properties!.TryGetTexture(Tolvy.Rendering.BuiltinShaders.MainTexId, out var atlas));
        Assert.Same(text.Font.AtlasTexture, atlas);

        // The texture holds the atlas bottom row first, coverage in alpha.
        var g = text.Font.GetGlyph('2');
        var texture = text.Font.AtlasTexture;
        int x = g.AtlasX + g.AtlasWidth - 1, y = g.AtlasY + g.AtlasHeight - 1; // bottom-right dot of '2' is inked
        Assert.Equal(255, text.Font.Atlas.Pixels[y * text.Font.Atlas.Width + x]);
        // Atlas row y is texture row Height - 1 - y, so row 0 lands in the last row.
        Assert.Equal(new Color(1, 1, 1, 1), texture.GetPixel(x, texture.Height - 1 - y));

        // The first quad's texture coordinates frame exactly the pixels of '2'.
        var uvs = text.Mesh.Uv0;
        // Vertices 0 and 2 are opposite corners, lower left and upper right. Rounding removes the
        // float error of turning fractions back into pixels.
        int tx0 = (int)MathF.Round(uvs[0].X * texture.Width), tx1 = (int)MathF.Round(uvs[2].X * texture.Width);
        int ty0 = (int)MathF.Round(uvs[0].Y * texture.Height), ty1 = (int)MathF.Round(uvs[2].Y * texture.Height);
        Assert.Equal((g.AtlasWidth, g.AtlasHeight), (tx1 - tx0, ty1 - ty0));
        // Coverage is summed over both rectangles, so their opposite row orders do not matter.
        // Atlas bytes are divided by 255 to match the alpha range of 0 to 1.
        float inTexture = 0, inAtlas = 0;
        for (int ty = ty0; ty < ty1; ty++)
            for (int tx = tx0; tx < tx1; tx++) inTexture += texture.GetPixel(tx, ty).A;
        for (int ay = g.AtlasY; ay < g.AtlasY + g.AtlasHeight; ay++)
            for (int ax = g.AtlasX; ax < g.AtlasX + g.AtlasWidth; ax++) inAtlas += text.Font.Atlas.Pixels[ay * text.Font.Atlas.Width + ax] / 255f;
        // Without this, two empty rectangles would also count as equal.
        Assert.True(inAtlas > 0);
        Assert.Equal(inAtlas, inTexture, 2);
    }

    [Fact]
    public void Layer_decides_which_cameras_draw_it()
    {
        var scene = new UIScene();
        var text = BuiltInText(scene, "200");
        // The mask keeps all layer bits except that of the HUD layer, where the text starts out.
        scene.Camera.CullingMask = ~(1 << UIScene.HudLayer);

        scene.Step();
        Assert.Empty(scene.DrawsOf(text));

        text.SceneObject.Layer = 0;
        scene.Step();
        Assert.Single(scene.DrawsOf(text));
    }

    [Fact]
    public void Copies_from_a_template_keep_the_settings_and_get_their_own_mesh()
    {
        var scene = new UIScene();
        var template = scene.World.CreateTemplate("Label");
        var original = template.AddComponent<Text>();
        original.Font = scene.World.Fonts.BuiltIn;
        original.Value = "200 / 200";
        original.FontSize = 12f;
        original.HorizontalAlignment = HorizontalAlignment.Right;

        var copy = scene.World.Instantiate(template).GetComponent<Text>()!;

        Assert.Equal(("200 / 200", 12f, HorizontalAlignment.Right), (copy.Value, copy.FontSize, copy.HorizontalAlignment));
        Assert.NotSame(original.Mesh, copy.Mesh);
        // Equal bounds on a separate mesh show that the copy was laid out from the copied
        // settings.
        Assert.Equal(original.Mesh.Bounds, copy.Mesh.Bounds);
        Assert.Same(scene.World.UIMaterials.Default, copy.SharedMaterial);
    }

    [Fact]
    public void A_steady_hud_text_allocates_nothing_per_frame()
    {
        var scene = new UIScene();
        var text = BuiltInText(scene, "");
        var hud = text.SceneObject.AddComponent<HealthReadout>();
        hud.Target = text;
        // Warm-up frames take the one-time costs, such as the first formatting, glyph drawing and
        // layout, out of the measurement.
        scene.Step(30);

        long before = ThreadAllocations.Start();
        scene.Step(200);
        // Read before the asserts, which may allocate themselves. The counter covers the current
        // thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("生命 200 / 200", text.Value);
        Assert.Equal(0, allocated);
    }

    private sealed class HealthReadout : Behaviour
    {
        private readonly CachedNumberFormat format = new("生命 {0:0} / {1:0}");
        public Text? Target;

        /// <summary>
        /// Assigns the text each frame, as a real HUD would, with 199.6 rounded to 200 by the
        /// format. Target must be set before the first frame.
        /// </summary>
        protected internal override void OnFrame() => Target!.Value = format.Format(199.6f, 200f);
    }
}
