using Tolvy;
using Tolvy.Rendering;
using Tolvy.XR;

namespace Feijian.Scenes;

/// <summary>
/// Draws a controller's pointing ray with the line renderer on its object, set from the ray
/// interactor just before rendering so the line never lags the hand; hidden while the ray is, and
/// while the controller's pose is not tracked, so a ray never hangs in the air after its hand hides.
/// </summary>
public sealed class ControllerRayLine : Behaviour
{
    public RayInteractor? ray;

    /// <summary>The controller's pose source; the ray shows only while it is tracked (none: always).</summary>
    public TrackedPoseSource? pose;

    public LineRenderer? line;

    private readonly Action refresh;

    public ControllerRayLine() => refresh = Refresh;

    protected override void OnEnabled()
    {
        World.SubscribeBeforeRender(refresh);
        Refresh();
    }

    protected override void OnDisabled()
    {
        World.UnsubscribeBeforeRender(refresh);
        if (line.Exists()) line!.Enabled = false;
    }

    private void Refresh()
    {
        if (IsDestroyed || !line.Exists()) return;
        bool visible = ray.Exists() && ray!.RayVisible && (pose is null || TrackedPose.IsTracked(pose));
        line!.Enabled = visible;
        if (!visible) return;
        line.SetPosition(0, ray!.RayStart);
        line.SetPosition(1, ray.RayEnd);
    }
}
