namespace Tolvy.Desktop.Window;

/// <summary>The size a window takes so that it fits on its screen with room round it.</summary>
public static class WindowFit
{
    /// <summary>Share of the screen's width and height the window may take.</summary>
    public const double ScreenShare = 0.9;

    /// <summary>
    /// <paramref name="width"/> × <paramref name="height"/>, scaled down with its aspect kept until it
    /// takes at most <see cref="ScreenShare"/> of the screen each way; unchanged when it already
    /// does or the screen size is unknown (0).
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (width, height);
        double scale = Math.Min(screenWidth * ScreenShare / width, screenHeight * ScreenShare / height);
        if (scale >= 1.0) return (width, height);
        // The nudge keeps 1600 × 0.72 at 1152 rather than a rounding error below it.
        return (Math.Max(1, (int)Math.Floor(width * scale + 1e-9)), Math.Max(1, (int)Math.Floor(height * scale + 1e-9)));
    }
}
