using Tolvy.UI;

namespace Tolvy.Tests.UI;

public class GlyphRasterizerTests
{
    // Outlines here are in pixels (scale 1) with y up; origin y = bitmap height flips them into rows.
    private static GlyphOutline Box(GlyphOutline outline, float x0, float y0, float x1, float y1, bool clockwise = true)
    {
        if (clockwise)
        {
            outline.AddPoint(x0, y0, true); outline.AddPoint(x0, y1, true); outline.AddPoint(x1, y1, true); outline.AddPoint(x1, y0, true);
        }
        else
        {
            outline.AddPoint(x0, y0, true); outline.AddPoint(x1, y0, true); outline.AddPoint(x1, y1, true); outline.AddPoint(x0, y1, true);
        }
        outline.EndContour();
        return outline;
    }

    private static byte[] Rasterize(GlyphOutline outline, int size, float scale = 1f)
    {
        var pixels = new byte[size * size];
        new GlyphRasterizer().Rasterize(outline, scale, 0, size, size, size, pixels, size);
        return pixels;
    }

    [Fact]
    public void Pixel_aligned_square_is_fully_covered_and_nothing_else()
    {
        var pixels = Rasterize(Box(new GlyphOutline(), 1, 1, 5, 5), 6);

        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 6; x++)
            {
                bool inside = x >= 1 && x < 5 && y >= 1 && y < 5;
                Assert.True(pixels[y * 6 + x] == (inside ? 255 : 0), $"pixel ({x}, {y}) = {pixels[y * 6 + x]}");
            }
    }

    [Fact]
    public void Edges_between_pixels_get_partial_coverage()
    {
        var pixels = Rasterize(Box(new GlyphOutline(), 0.5f, 0.5f, 3.5f, 3.5f), 4);

        Assert.Equal(255, pixels[1 * 4 + 1]);   // inside
        Assert.Equal(128, pixels[1 * 4 + 0]);   // half a pixel on the left edge
        Assert.Equal(128, pixels[0 * 4 + 2]);   // half a pixel on the top edge
        Assert.Equal(64, pixels[0]);            // a quarter at the corner
    }

    [Theory]
    [InlineData(false, 0)]   // inner contour wound the other way: a hole
    [InlineData(true, 255)]  // wound the same way: non-zero rule keeps it filled
    public void Inner_contours_follow_the_non_zero_rule(bool sameDirection, int centre)
    {
        var outline = Box(new GlyphOutline(), 0, 0, 8, 8);
        Box(outline, 2, 2, 6, 6, clockwise: sameDirection);

        var pixels = Rasterize(outline, 8);

        Assert.Equal(centre, pixels[4 * 8 + 4]);
        Assert.Equal(255, pixels[4 * 8 + 0]);
        Assert.Equal(255, pixels[0 * 8 + 4]);
    }

    [Fact]
    public void Curves_of_control_points_only_cover_their_true_area()
    {
        // Four control points round a square: implied on-curve points at the midpoints, so the shape
        // is a 250-unit square with four parabolic bulges of 2/3 × 15625 units² each.
        var outline = new GlyphOutline();
        outline.AddPoint(250, 0, false); outline.AddPoint(0, 250, false); outline.AddPoint(250, 500, false); outline.AddPoint(500, 250, false);
        outline.EndContour();
        const float scale = 0.04f;
        double expected = (250.0 * 250 + 4 * (2.0 / 3) * 15625) * scale * scale;

        var pixels = Rasterize(outline, 20, scale);

        // Flattening cuts each curve by chords a few hundredths of a pixel inside it.
        double covered = pixels.Sum(p => p / 255.0);
        Assert.InRange(covered, expected - 1.0, expected + 0.3);
        Assert.Equal(255, pixels[10 * 20 + 10]);
        Assert.Equal(0, pixels[0]); // the corner lies outside the curve
    }

    [Fact]
    public void A_destination_too_small_for_the_bitmap_is_refused()
    {
        var outline = Box(new GlyphOutline(), 0, 0, 4, 4);
        Assert.Throws<ArgumentException>(() => new GlyphRasterizer().Rasterize(outline, 1, 0, 4, 4, 4, new byte[10], 4));
    }
}
