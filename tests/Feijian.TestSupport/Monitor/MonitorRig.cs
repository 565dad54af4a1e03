using System.Text.Json;
using Tolvy;
using Tolvy.Input;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.XR;

namespace Feijian.TestSupport;

/// <summary>
/// The performance monitor on the headset platform in a headless world of its own, without a round:
/// a stepped clock that advances exactly by each frame, a running 72 Hz display, a tracked head and
/// hands, and a native timing record handed to the engine before every frame. Frame times that are
/// binary fractions (the default 1/64 s) keep every clock sum exact.
/// </summary>
public sealed class MonitorRig
{
    public const float Frame = 1f / 64f;

    private int frame;

    /// <param name="configure">Runs inside the scene load, before the monitor starts.</param>
    /// <param name="dataPath">Persistent data folder; a fresh temporary one when null.</param>
    public MonitorRig(Action<Neo3PerformanceMonitor>? configure = null, bool focused = true, string? dataPath = null,
        RuntimePlatform platform = RuntimePlatform.Android)
    {
        Log = new MemoryLogSink();
        Clock = new SteppedClock(new DateTime(2026, 3, 1, 9, 15, 2, DateTimeKind.Utc));
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "feijian-monitor-tests", Guid.NewGuid().ToString("N"));
        var options = new WorldOptions { RandomSeed = TestWorlds.Seed, Platform = platform, RethrowExceptions = true, Clock = Clock, PersistentDataPath = DataPath };
        options.LogSinks.Add(Log);
        World = new World(options);

        Head = World.Input.AddDevice(new XRHeadset("Head"));
        Left = World.Input.AddDevice(new XRController("Left", InputUsages.LeftHand));
        Right = World.Input.AddDevice(new XRController("Right", InputUsages.RightHand));
        Head.IsTracked.Set(true);
        Left.IsTracked.Set(true);
        Right.IsTracked.Set(true);
        Display = World.XR.AddDisplay(new XRDisplaySubsystem("Headset display", 72f));
        Display.Start();
        if (!focused) World.Application.SetFocus(false);

        using (World.BeginLoad())
        {
            Monitor = World.CreateObject("Neo3 Performance Monitor").AddComponent<Neo3PerformanceMonitor>();
            configure?.Invoke(Monitor);
        }
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public SteppedClock Clock { get; }
    public string DataPath { get; }
    public XRHeadset Head { get; }
    public XRController Left { get; }
    public XRController Right { get; }
    public XRDisplaySubsystem Display { get; }
    public Neo3PerformanceMonitor Monitor { get; }

    public Application Application => World.Application;

    public string ReportPath => Path.Combine(DataPath, Neo3PerformanceMonitor.ReportFileName);

    /// <summary>
    /// The native timing record handed in before frame n (from 1): by default a fresh record every
    /// frame, CPU 10 ms, main thread 8 ms, render thread 5 ms, GPU 9 ms, frame-start timestamp n.
    /// </summary>
    public Func<int, FrameTimings> Timing { get; set; } = Fresh(10, 8, 5, 9);

    public static Func<int, FrameTimings> Fresh(double cpu, double main, double render, double gpu) =>
        n => new FrameTimings(cpu, main, render, gpu, (ulong)n, true, true, true, gpu > 0);

    public void Step(float dt = Frame)
    {
        World.Rendering.Diagnostics.SubmitHostTimings(Timing(++frame));
        World.Step(dt);
    }

    public void Steps(int count, float dt = Frame)
    {
        for (int i = 0; i < count; i++) Step(dt);
    }

    /// <summary>Frames of <paramref name="dt"/> until the clock has moved on by <paramref name="seconds"/>.</summary>
    public void Run(double seconds, float dt = Frame)
    {
        double until = Clock.Seconds + seconds;
        while (Clock.Seconds < until) Step(dt);
    }

    /// <summary>The "NEO3_PERF " log records, tag included, in order.</summary>
    public List<string> Records => Log.WithPrefix(Neo3PerformanceMonitor.LogTag).ConvertAll(r => r.Message);

    /// <summary>The window records of the log, as the JSON they carry.</summary>
    public List<JsonElement> LoggedWindows =>
        Records.FindAll(r => r.StartsWith(Neo3PerformanceMonitor.LogTag + "{", StringComparison.Ordinal))
            .ConvertAll(r => JsonDocument.Parse(r[Neo3PerformanceMonitor.LogTag.Length..]).RootElement.Clone());

    public List<string> Warnings => Log.Records.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message).ToList();

    /// <summary>The report file as it stands.</summary>
    public JsonElement Report() => JsonDocument.Parse(File.ReadAllBytes(ReportPath)).RootElement.Clone();

    public List<JsonElement> Windows() => Report().GetProperty("windows").EnumerateArray().ToList();

    public JsonElement LastWindow() => Windows()[^1];
}
