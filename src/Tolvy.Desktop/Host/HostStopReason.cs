namespace Tolvy.Desktop.Host;

public enum HostStopReason
{
    /// <summary>Escape or the window's close button.</summary>
    WindowClosed,
    /// <summary>The game called Application.Quit.</summary>
    QuitRequested,
    /// <summary>The frame limit of the run was reached.</summary>
    FrameLimit,
    /// <summary>SIGINT (Ctrl+C in the terminal).</summary>
    Interrupted,
    /// <summary>SIGTERM.</summary>
    Terminated,
}
