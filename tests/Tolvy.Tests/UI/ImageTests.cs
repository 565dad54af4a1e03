/*
 * Checks that an Image builds a quad that matches its rectangle, fill amount and colour, and that
 * its texture reaches the draw. Geometry tests read Mesh straight after setting a property,
 * without a frame. Tests of draws must call Step first, because DrawsOf reports what a frame drew.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.UI;

namespace Tolvy.Tests.UI;

public class ImageTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1.5f, 1f)]
    public void Fill_keeps_that_share_of_the_width_from_the_left(float fill, float shown)
    {
        var scene = new UIScene();
        var bar = scene.Add<Image>("Health bar");
        bar.RectSize = new Vector2(400, 20);

        bar.FillAmount = fill;
        var mesh = bar.Mesh;

        Assert.Equal(shown, bar.FillAmount);
        var bounds = mesh.Bounds;
        // The 400-wide rectangle is centred on the origin, so its left edge stays at -200. A fill
        // of 0.25 leaves 100 units, from -200 to -100, and 1.5 is clamped to the full 400.
        Assert.Equal(-200f, bounds.Min.X, 3);
        Assert.Equal(400f * shown, bounds.Size.X, 3);
        Assert.Equal(20f, bounds.Size.Y, 3);
        // The texture is cut at the fill edge, not squeezed.
        float maxU = 0;
        foreach (var uv in mesh.Uv0) maxU = MathF.Max(maxU, uv.X);
        Assert.Equal(shown, maxU, 4);
    }

    [Fact]
    public void Quarter_fill_quad_is_a_quarter_as_wide_as_the_full_bar()
    {
        var scene = new UIScene();
        var bar = scene.Add<Image>("Health bar");
        bar.RectSize = new Vector2(300, 24);
        // Read before the fill changes, since the later Mesh read gives the trimmed quad: 300
        // becomes 75.
        float full = bar.Mesh.Bounds.Size.X;

        bar.FillAmount = 0.25f;

        Assert.Equal(full / 4, bar.Mesh.Bounds.Size.X, 3);
        Assert.Equal(4, bar.Mesh.VertexCount);
    }

    [Fact]
    public void Empty_fill_draws_nothing_and_bad_values_are_refused()
    {
        var scene = new UIScene();
        var bar = scene.Add<Image>("Health bar");

        bar.FillAmount = -0.5f;
        scene.Step();

        Assert.Equal(0f, bar.FillAmount);
        Assert.Empty(scene.DrawsOf(bar));
        // NaN has to be refused explicitly, as it would pass through an ordinary clamp.
        // Assert.Throws wants the exact exception type, not a derived one.
        Assert.Throws<ArgumentException>(() => bar.FillAmount = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => bar.RectSize = new Vector2(-1, 5));
    }

    [Fact]
    public void Colour_reaches_the_vertices_and_a_texture_the_draw()
    {
        var scene = new UIScene();
        var bar = scene.Add<Image>("Health bar");
        var texture = new Tolvy.Rendering.Texture2D(4, 4);

        bar.Color = new Color(1f, 0.18f, 0.12f, 1f);
        bar.Texture = texture;
        scene.Step();

        // The tint travels in the vertex colours, while the texture travels in the properties of
        // the draw.
        Assert.All(bar.Mesh.Colors.ToArray(), c => Assert.Equal(new Color(1f, 0.18f, 0.12f, 1f), c));
        var draw = Assert.Single(scene.DrawsOf(bar));
        Assert.True(draw.Properties!.TryGetTexture(Tolvy.Rendering.BuiltinShaders.MainTexId, out var bound));
        Assert.Same(texture, bound);
    }
}
