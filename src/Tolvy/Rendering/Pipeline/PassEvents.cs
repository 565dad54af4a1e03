namespace Tolvy.Rendering;

/// <summary>
/// Where a queued pass runs in a camera's frame. The pipeline's own stages sit between these values:
/// opaque objects at 150, the sky at 250, transparent objects at 450. A pass runs after every stage
/// whose value is at most its event; passes with equal events keep the order they were queued in.
/// </summary>
public static class PassEvents
{
    public const int BeforeRendering = 0;
    public const int BeforeOpaque = 100;
    public const int AfterOpaque = 200;
    public const int AfterSky = 300;
    public const int BeforeTransparent = 400;
    public const int AfterTransparent = 500;
    public const int BeforePostProcessing = 550;
    public const int AfterPostProcessing = 600;
    public const int AfterRendering = 1000;

    internal const int OpaqueStage = 150;
    internal const int SkyStage = 250;
    internal const int TransparentStage = 450;
}
