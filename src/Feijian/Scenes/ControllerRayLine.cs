using Tolvy;
using Tolvy.Rendering;
using Tolvy.XR;

namespace Feijian.Scenes;

/// <summary>
/// Draws a controller's pointing ray with the line renderer on its object, set from the ray
/// interactor just before rendering so the line never lags the hand; hidden while the ray is.
/// </summary>
public sealed class ControllerRayLine : Behaviour
{
    public RayInteractor? ray;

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
        bool visible = ray.Exists() && ray!.RayVisible;
        line!.Enabled = visible;
        if (!visible) return;
        line.SetPosition(0, ray!.RayStart);
        line.SetPosition(1, ray.RayEnd);
    }
}
