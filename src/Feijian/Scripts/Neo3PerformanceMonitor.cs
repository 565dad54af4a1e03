using Tolvy;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.XR;

/// <summary>
/// Measures the headset build's frames while it is focused and running: after a focused warm-up it
/// closes report windows of fixed wall-clock length, each with frame-rate and frame-time statistics,
/// native CPU and GPU times, garbage per frame, display refresh rate, tracking and combat load, and
/// writes the whole session to "neo3-performance.json" and one log record per window. An opt-in
/// benchmark inside the same step fires real volleys so the windows carry a repeatable combat load.
/// Android only. It runs last in the frame so it sees every other component's work.
/// </summary>
[ExecutionOrder(1000)]
public sealed partial class Neo3PerformanceMonitor : Behaviour
{
    /// <summary>Focused, unpaused seconds after the start before the first window opens.</summary>
    [Min(0)] public float focusedWarmupSeconds = 15f;

    /// <summary>Wall-clock length of a report window, and the interval of the warm-up heartbeat.</summary>
    [Min(5)] public float reportWindowSeconds = 30f;

    /// <summary>The round read for combat load and the tracking fallback; the scene's first one when empty at start.</summary>
    public SwordCombatGame? game;

    // Explicit optional benchmark; disabled for normal player testing
    /// <summary>Starts the existing round and fires actual hand volleys at live enemies. No movement, health, invulnerability, or enemy settings are changed.</summary>
    public bool enableOptInCombatBenchmark;

    /// <summary>Seconds of clock time between benchmark volley attempts.</summary>
    [Min(0.1)] public float benchmarkVolleyInterval = 1.5f;

    private readonly List<double> frameDurationsMs = new(4096);
    private readonly List<XRDisplaySubsystem> displays = new(4);
    private readonly FrameTimings[] nativeTimings = new FrameTimings[1];
    private AllocationRecorder? gcRecorder;
    private SessionReport? session;
    private XRNodeDevice head, left, right;
    private Transform? benchmarkAim;
    private string outputPath = "";
    private bool running;
    private bool paused, focused;
    private bool warming;
    private bool xrRunning;
    private bool headTracked, leftTracked, rightTracked;
    private bool skipBoundaryFrame;
    private bool timingTimestampAvailable;
    private double startedAt, lastFrameAt, lastAvailabilityAt, windowStartedAt;
    private double warmupRemaining;
    private double nextStatusAt, lastHeartbeatAt, nextVolleyAt;
    private double excludedPausedTotal, excludedUnfocusedTotal;
    private double excludedPausedWindow, excludedUnfocusedWindow, boundaryWindow, activeWindow;
    private double cpuSum, cpuMainSum, cpuRenderSum, gpuSum;
    private double gcSum, gcMaximum;
    private double refreshSum, refreshMinimum, refreshMaximum;
    private double lastTimingTimestamp;
    private float displayHz;
    private int cpuSamples, cpuMainSamples, cpuRenderSamples, gpuSamples, gcSamples;
    private int xrFrames, headFrames, leftFrames, rightFrames;
    private int refreshSamples;
    private int combatFrames;
    private int maxEnemies, maxBullets;

    /// <summary>Started and not stopped.</summary>
    public bool Running => running;

    /// <summary>Full path of the report file; empty before the first start.</summary>
    public string OutputPath => outputPath;

    protected override void OnEnabled()
    {
        if (Application.Platform != RuntimePlatform.Android)
        {
            Enabled = false;
            return;
        }

        running = true;
        paused = false;
        focused = Application.IsFocused;
        warming = true;
        lastTimingTimestamp = 0;
        timingTimestampAvailable = false;
        nextStatusAt = 0;
        excludedPausedTotal = 0;
        excludedUnfocusedTotal = 0;
        nextVolleyAt = 0;

        startedAt = Time.Realtime;
        lastFrameAt = startedAt;
        lastAvailabilityAt = startedAt;
        lastHeartbeatAt = startedAt;
        skipBoundaryFrame = true;
        warmupRemaining = Math.Max(0, focusedWarmupSeconds);

        if (!game.Exists()) game = FindFirst<SwordCombatGame>();
        StartSession();
        gcRecorder = Rendering.Diagnostics.StartAllocationRecorder();
        QueryXRStatus();

        ResetWindow(startedAt);
        if (!(warmupRemaining > 0)) warming = false;
        WriteSession(startedAt);
        LogStarted();
    }

    protected override void OnDisabled() => StopMonitoring();

    protected override void OnQuit() => StopMonitoring();

    // Quitting and disabling both stop: whichever comes first writes the final report.
    private void StopMonitoring()
    {
        if (!running) return;
        double now = Time.Realtime;
        AccountAvailability(now);
        if (warming) WriteSession(now);
        else FinishWindow(now, partial: true);
        running = false;
        gcRecorder?.Dispose();
    }
}
