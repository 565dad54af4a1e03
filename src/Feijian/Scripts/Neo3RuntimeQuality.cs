/*
 * Turns measured frame time into a choice among four rendering steps. OnFirstFrame fixes the
 * frame-rate settings and applies the starting step; OnFrame then sums unscaled frame intervals,
 * and once a window holds enough seconds and enough frames its mean decides whether the step moves
 * by one. ApplyStep writes the chosen values to the pipeline and the cloud volume and stamps
 * lastChange, from which both waiting times count. Warm-up, lost focus, a pause or no running
 * display restarts the window, so a mean never spans such a gap.
 */
using System.Text;
using Tessavin;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.XR;

/// <summary>
/// Keeps the headset near 72 frames per second: measures frame intervals in windows and steps render
/// scale and cloud detail down when a window is slow, up after three fast ones. Android only.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class Neo3RuntimeQuality : Behaviour
{
    public const int TargetFrameRate = 72;
    public const double InitialWarmUp = 15.0;
    public const double ResumeWarmUp = 5.0;
    public const double WindowSeconds = 4.0;
    /// <summary>
    /// Both limits must be met: at 72 frames per second four seconds hold about 288 frames, but at
    /// 5 they hold only 20, so the window stays open until 30 have come in.
    /// </summary>
    public const int WindowFrames = 30;
    /// <summary>
    /// About 61.7 frames per second. Between this and 14.15 ms, about 70.7 frames per second, lies
    /// a band in which the step holds, so quality does not swing between two neighbouring steps.
    /// </summary>
    public const double SlowWindowMs = 16.2;
    public const double FastWindowMs = 14.15;
    public const double StepDownAfter = 8.0;
    public const int FastWindowsToStepUp = 3;
    public const double StepUpAfter = 20.0;

    public MobileCloudVolume? clouds;

    /// <summary>Reduce rendering quality when measured application intervals approach 60 FPS.</summary>
    public bool adaptToFrameBudget = true;

    /// <summary>The initial step; afterwards the current one (0 best, 3 lowest).</summary>
    [Range(0, 3)] public int qualityStep;

    /// <summary>Mean frame interval of the last evaluated window in milliseconds; 0 until the first.</summary>
    public float measuredFrameMs { get; private set; }

    private readonly List<XRDisplaySubsystem> displays = new(2);
    private RenderPipeline? pipeline;
    private double warmUntil;
    private double windowStart;
    private double intervalSum;
    private double lastChange;
    private int frames;
    private int goodWindows;
    /// <summary>
    /// The three tables share one index and must stay equally long, since ApplyStep clamps against
    /// the length of this one. Steps 2 and 3 differ in render scale alone.
    /// </summary>
    private readonly float[] renderScales = { 0.65f, 0.60f, 0.55f, 0.50f };
    private readonly float[] cloudScales = { 0.375f, 0.333f, 0.25f, 0.25f };
    private readonly int[] cloudSamples = { 16, 16, 12, 12 };

    protected override void OnFirstFrame()
    {
        if (Application.Platform != RuntimePlatform.Android)
        {
            Enabled = false;
            return;
        }
        pipeline = Rendering;
        if (clouds is not { IsDestroyed: false }) clouds = FindVolume();
        Application.TargetFrameRate = TargetFrameRate;
        Application.VSyncCount = 0;
        Application.SkinWeights = SkinWeights.FourBones;
        warmUntil = Time.Realtime + InitialWarmUp;
        ResetWindow();
        ApplyStep();
    }

    protected override void OnFrame()
    {
        // Switching adaptation off leaves the current step in force; it does not go back to the
        // initial one.
        if (!adaptToFrameBudget || Time.Realtime < warmUntil || !Application.IsFocused || !AnyDisplayRunning())
        {
            ResetWindow();
            return;
        }

        intervalSum += Time.UnscaledDeltaTime;
        frames++;
        double t = Time.Realtime;
        if (t - windowStart < WindowSeconds || frames < WindowFrames) return;

        double ms = intervalSum * 1000.0 / frames;
        measuredFrameMs = (float)ms;
        // A slow window that may not step down, because step 3 is reached or the last change is
        // under 8 seconds old, falls through to the last branch and clears the fast count.
        if (ms > SlowWindowMs && qualityStep <= 2 && t - lastChange >= StepDownAfter)
        {
            qualityStep++;
            goodWindows = 0;
            ApplyStep();
        }
        else if (ms < FastWindowMs && qualityStep > 0)
        {
            // The count runs on past three while the 20 seconds pass: with windows of just over
            // four seconds it is about the fifth fast one in a row after a change that raises
            // quality.
            goodWindows++;
            if (goodWindows >= FastWindowsToStepUp && t - lastChange >= StepUpAfter)
            {
                qualityStep--;
                goodWindows = 0;
                ApplyStep();
            }
        }
        else
        {
            goodWindows = 0;
        }
        ResetWindow();
    }

    protected override void OnPause(bool paused)
    {
        ResetWindow();
        if (!paused) warmUntil = Time.Realtime + ResumeWarmUp;
    }

    // Any volume on an active object, switched on or not: one that is enabled later must not keep
    // its own costly values.
    private MobileCloudVolume? FindVolume()
    {
        var scene = World.Scene;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var found = scene.GetRoot(i).GetComponentInChildren<MobileCloudVolume>();
            if (found is not null) return found;
        }
        return null;
    }

    private bool AnyDisplayRunning()
    {
        XR.GetDisplaySubsystems(displays);
        for (int i = 0; i < displays.Count; i++)
            if (displays[i].Running) return true;
        return false;
    }

    private void ResetWindow()
    {
        windowStart = Time.Realtime;
        intervalSum = 0;
        frames = 0;
    }

    private void ApplyStep()
    {
        // Guards the table lookups against a starting step set outside 0 to 3; the steps taken in
        // OnFrame stay inside by their own conditions.
        int step = Math.Clamp(qualityStep, 0, renderScales.Length - 1);
        qualityStep = step;
        if (pipeline is not null) pipeline.RenderScale = renderScales[step];
        if (clouds is { IsDestroyed: false } volume)
        {
            volume.samples = cloudSamples[step];
            volume.reintegrateDepthEdges = false;
            volume.resolutionScale = cloudScales[step];
        }
        lastChange = Time.Realtime;

        var text = new StringBuilder(112);
        text.Append("NEO3_QUALITY step=");
        NumberText.Append(text, step);
        text.Append(" renderScale=");
        NumberText.Append(text, renderScales[step]);
        text.Append(" cloudScale=");
        NumberText.Append(text, cloudScales[step]);
        text.Append(" samples=");
        NumberText.Append(text, cloudSamples[step]);
        text.Append(" measuredFrameMs=");
        NumberText.Append(text, measuredFrameMs);
        Log.Info(text.ToString(), this);
    }
}
