using Tolvy.Desktop.Window;

namespace Feijian.App.Tests;

public class WindowFitTests
{
    [Theory]
    // Room enough: the window keeps its size.
    [InlineData(1600, 900, 1920, 1080, 1600, 900)]
    [InlineData(1600, 900, 3840, 2160, 1600, 900)]
    // Too big: 90 % of the screen's width or height, whichever binds, with 16:9 kept.
    [InlineData(1600, 900, 1280, 720, 1152, 648)]
    [InlineData(1600, 900, 1366, 768, 1228, 691)]
    [InlineData(1600, 900, 1280, 1024, 1152, 648)]
    [InlineData(1600, 900, 1080, 1920, 972, 546)]
    // A screen that does not say its size leaves the window alone.
    [InlineData(1600, 900, 0, 0, 1600, 900)]
    public void A_window_shrinks_to_ninety_percent_of_a_smaller_screen_keeping_its_shape(int width, int height, int screenWidth, int screenHeight, int fitWidth, int fitHeight)
    {
        var (w, h) = WindowFit.Fit(width, height, screenWidth, screenHeight);
        Assert.Equal((fitWidth, fitHeight), (w, h));
        if (screenWidth > 0)
        {
            Assert.True(w <= screenWidth * 0.9 && h <= screenHeight * 0.9 || (w, h) == (width, height));
            Assert.Equal(width / (double)height, w / (double)h, 2);
        }
    }
}
