namespace Tolvy.Platform;

/// <summary>
/// What the game knows of the application: platform identity, focus and pause, the persistent data
/// folder, frame pacing requests, versions, system information, arguments and quitting.
/// </summary>
public sealed class Application
{
    private readonly World world;
    private readonly string? configuredDataPath;
    private readonly string applicationName;
    private int targetFrameRate = -1;
    private int vSyncCount = 1;

    internal Application(World world, WorldOptions options)
    {
        this.world = world;
        Platform = options.Platform;
        CommandLineArgs = options.CommandLineArgs;
        configuredDataPath = options.PersistentDataPath;
        applicationName = options.ApplicationName;
        Version = options.ApplicationVersion;
        SystemInfo = options.SystemInfo;
    }

    public RuntimePlatform Platform { get; }

    /// <summary>Handheld platforms; Android (the headset build) counts as mobile.</summary>
    public bool IsMobile => Platform == RuntimePlatform.Android;

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public string Version { get; }

    public string EngineVersion => SystemInfo.EngineVersion;

    public SystemInfo SystemInfo { get; set; }

    public IReadOnlyList<string> CommandLineArgs { get; }

    public string ActiveSceneName => world.Scene.Name;

    /// <summary>Frame-rate the host paces to; -1 leaves it to the host's default.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value <= 0 ? -1 : value;
    }

    /// <summary>0 = no vertical sync, 1..4 = every n-th vertical blank.</summary>
    public int VSyncCount
    {
        get => vSyncCount;
        set => vSyncCount = Math.Clamp(value, 0, 4);
    }

    public SkinWeights SkinWeights { get; set; } = SkinWeights.FourBones;

    public bool QuitRequested { get; private set; }

    /// <summary>The process exit code the host ends with; 0 unless a quit asked for another.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Asks the host to end the application after this frame with <paramref name="exitCode"/> (non-zero: a failure).</summary>
    public void Quit(int exitCode)
    {
        ExitCode = exitCode;
        QuitRequested = true;
    }

    /// <summary>
    /// The folder for files that outlive a run. Reading it never fails: the folder may not exist yet,
    /// and whoever writes there creates it, so a folder that cannot be made fails that write alone.
    /// </summary>
    public string PersistentDataPath => configuredDataPath ?? DefaultDataPath(applicationName);

    private static string DefaultDataPath(string name)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, name);
    }

    /// <summary>
    /// Follows the host's window, asked once a frame: focus is the window's focus, and the
    /// application is paused while the window is unfocused, minimised or hidden. Going away, focus
    /// is lost before the pause begins; coming back, the pause ends before focus returns.
    /// </summary>
    public void FollowWindow(bool focused, bool minimised, bool hidden)
    {
        if (!focused || minimised || hidden)
        {
            SetFocus(focused);
            SetPaused(true);
        }
        else
        {
            SetPaused(false);
            SetFocus(true);
        }
    }

    /// <summary>Raised by the host (or a test) when the window gains or loses focus.</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        world.BroadcastFocus(focused);
    }

    /// <summary>Raised by the host (or a test) when the application is paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        world.BroadcastPause(paused);
    }
}
