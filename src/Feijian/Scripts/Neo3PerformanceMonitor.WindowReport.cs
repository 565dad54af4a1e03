// One closed report window: the keys are the field names, in this order; -1 marks a value that
// could not be formed.
public sealed partial class Neo3PerformanceMonitor
{
    /// <summary>
    /// FinishWindow fills every field in one initializer. The record is then serialized twice,
    /// indented inside the session file and as a single log line, so a renamed field changes both
    /// outputs.
    /// </summary>
    public sealed class WindowReport
    {
        public int index;
        public int frames;
        /// <summary>
        /// Each timing has its own count, as a reading enters only if it is finite and above zero;
        /// a count can therefore stay below frames.
        /// </summary>
        public int cpuTimingSamples;
        public int cpuMainThreadTimingSamples;
        public int cpuRenderThreadTimingSamples;
        public int gpuTimingSamples;
        public int gcCounterSamples;
        public bool partialWindow;
        public bool focusedAtReport;
        public bool pausedAtReport;
        /// <summary>
        /// The XR and tracking flags hold the latest poll, not the whole window; the fractions
        /// further down cover its kept frames.
        /// </summary>
        public bool xrRunningAtReport;
        public bool headTrackedAtReport;
        public bool leftControllerTrackedAtReport;
        public bool rightControllerTrackedAtReport;
        public bool optInBenchmark;
        public bool frameTimingFeatureEnabled;
        public bool above60ApplicationWindowWithNativeTimings;
        public string utc = "";
        public string scene = "";
        public string roundState = "";
        public string timingStatus = "";
        public string cpuStatus = "";
        public string cpuMainThreadStatus = "";
        public string cpuRenderThreadStatus = "";
        public string gpuStatus = "";
        public string gcStatus = "";
        public string displayRefreshRateStatus = "";
        /// <summary>
        /// When the frame step closes a window, wall time splits into active, paused and unfocused
        /// time, and active time into measured and boundary time. With 30 s of wall time, 5 s
        /// paused and 0.02 s at boundaries, active is 25 s and measured 24.98 s.
        /// </summary>
        public double wallSeconds;
        public double measuredFrameSeconds;
        public double focusedActiveSeconds;
        public double excludedPausedSeconds;
        public double excludedUnfocusedSeconds;
        public double discardedBoundarySeconds;
        public double fpsAverage;
        public double fpsOnePercentLow;
        public double frameMsP95;
        public double frameMsMaximum;
        public double cpuMsAverage;
        public double cpuMainThreadMsAverage;
        public double cpuRenderThreadMsAverage;
        public double gpuMsAverage;
        public double gcBytesPerFrameAverage;
        public double gcBytesPerFrameMaximum;
        public double xrRunningFraction;
        public double headTrackedFraction;
        public double leftControllerTrackedFraction;
        public double rightControllerTrackedFraction;
        public double reportedDisplayHzAverage;
        public double reportedDisplayHzMinimum;
        public double reportedDisplayHzMaximum;
        public int refreshRateSamples;
        /// <summary>
        /// Both maxima start at 0 and have no -1 form, so 0 also appears when no game was present.
        /// </summary>
        public int maximumActiveEnemies;
        public int maximumActiveBullets;
        public double combatFrameFraction;
    }
}
