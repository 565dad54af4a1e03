using Tessavin;
using Tolvy.Platform;
using Tolvy.XR;

namespace Feijian.TestSupport;

/// <summary>
/// The quality controller in a headless Android world with a running XR display and a controlled
/// realtime clock. A window is closed by advancing the clock past its 4 seconds between frames and
/// then stepping its 30 frames, so every window's mean interval is exactly the frame time given.
/// </summary>
public sealed class QualityRig
{
    public QualityRig(int initialStep = 0, RuntimePlatform platform = RuntimePlatform.Android, bool withVolume = true, bool displayRunning = true,
        Action<CloudScene, Neo3RuntimeQuality>? beforeStart = null)
    {
        Scene = new CloudScene(platform: platform, withVolume: withVolume);
        if (withVolume)
        {
            Volume.samples = 28;
            Volume.resolutionScale = 0.45f;
            Volume.reintegrateDepthEdges = true;
        }
        Display = Scene.World.XR.AddDisplay(new XRDisplaySubsystem("Headset display", 72f));
        if (displayRunning) Display.Start();
        Quality = Scene.World.CreateObject("Quality").AddComponent<Neo3RuntimeQuality>();
        Quality.qualityStep = initialStep;
        beforeStart?.Invoke(Scene, Quality);
        Frame(1f / 72f);
        InitialisedAt = Now;
    }

    public CloudScene Scene { get; }

    public MobileCloudVolume Volume => Scene.Volume;

    public XRDisplaySubsystem Display { get; }

    public Neo3RuntimeQuality Quality { get; }

    /// <summary>Realtime of the initialisation (the first frame): the first step change.</summary>
    public double InitialisedAt { get; }

    public double Now => Scene.World.Time.Realtime;

    public List<string> Records => Scene.InfoRecords("NEO3_QUALITY step=");

    public void Frame(float seconds) => Scene.World.Step(seconds);

    public void Frames(int count, float seconds)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    /// <summary>Lets the clock run to the end of the initial 15-second warm-up.</summary>
    public void PastWarmUp() => Scene.Clock.Advance(InitialisedAt + 15.0 - Now);

    /// <summary>
    /// One window of 30 frames of <paramref name="ms"/> each. The clock first jumps 4 s, or, when
    /// <paramref name="endsAfterInit"/> is given, so far that the window ends that many seconds after
    /// the initialisation (the caller keeps such windows at least 4 s long).
    /// </summary>
    public void Window(double ms, double? endsAfterInit = null)
    {
        double frames = 30 * ms / 1000.0;
        double gap = endsAfterInit is double e ? InitialisedAt + e - frames - Now : 4.0;
        if (gap < 0) throw new InvalidOperationException($"The clock is already past {endsAfterInit} s after the start.");
        Scene.Clock.Advance(gap);
        Frames(30, (float)(ms / 1000.0));
    }
}
