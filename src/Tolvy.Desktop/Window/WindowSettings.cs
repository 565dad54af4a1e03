namespace Tolvy.Desktop.Window;

/// <summary>How the desktop window is opened.</summary>
public sealed record WindowSettings
{
    public const int DefaultWidth = 1600;
    public const int DefaultHeight = 900;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Shrink the window, keeping its shape, to fit the screen it opens on (see <see cref="WindowFit"/>).</summary>
    public bool FitScreen { get; init; }

    public string Title { get; init; } = "Feijian";

    /// <summary>Vertical sync at start; the host follows Application.VSyncCount afterwards.</summary>
    public bool VSync { get; init; } = true;
}
