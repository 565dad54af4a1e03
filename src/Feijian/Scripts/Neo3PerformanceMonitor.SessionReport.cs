// The session record behind the report file: the keys are the field names, in this order.
public sealed partial class Neo3PerformanceMonitor
{
    /// <summary>
    /// StartSession fills the device, version and configuration fields once; WriteSession refreshes
    /// phase, totals and flags before each write; FinishWindow appends to the window list.
    /// IndentedJson sets IncludeFields, without which these public fields would not be serialized,
    /// and renaming one renames its key in the file.
    /// </summary>
    private sealed class SessionReport
    {
        public string sessionUtc = "";
        public string tolvyVersion = "";
        public string appVersion = "";
        public string deviceModel = "";
        public string operatingSystem = "";
        public string graphicsDevice = "";
        public string graphicsAPI = "";
        public string outputPath = "";
        public string phase = "";
        public string trackingSource = TrackingSource;
        public string measurementMeaning = MeasurementMeaning;
        public string compositorStatus = CompositorStatus;
        public string temperatureStatus = TemperatureStatus;
        public float configuredFocusedWarmupSeconds;
        public float configuredReportWindowSeconds;
        /// <summary>
        /// Configured warm-up minus what remains, held at zero or above. Only focused, unpaused
        /// time reduces the remainder.
        /// </summary>
        public double focusedWarmupSecondsCompleted;
        public double uptimeSeconds;
        /// <summary>
        /// These two totals also count time during the warm-up, so they can exceed the sum of the
        /// windows' own exclusions.
        /// </summary>
        public double totalExcludedPausedSeconds;
        public double totalExcludedUnfocusedSeconds;
        public bool focused;
        public bool paused;
        public bool optInBenchmark;
        public List<WindowReport> windows = new();
    }

    private const string TrackingSource = "Tolvy XR isTracked; scene tracking action fallback";

    /// <summary>
    /// Readers of the report rely on this wording: a change to the formulas in FinishWindow or to
    /// StatusPollSeconds has to be repeated here.
    /// </summary>
    private const string MeasurementMeaning =
        "FPS=count/sum of focused application frame intervals. 1% low=1000/mean slowest ceil(1%*count) frame ms. All hitches retained. " +
        "CPU includes waiting. Unavailable numeric metrics use -1. XR/tracking status is polled once per second. " +
        "Report writes can appear in the next measured frame. " +
        "The above-60 flag requires a full XR window plus native CPU/GPU samples and never verifies the compositor.";

    private const string CompositorStatus = "unavailable: application intervals do not verify compositor reprojection or dropped frames";

    private const string TemperatureStatus = "unavailable: collect device thermal data separately with adb";
}
