using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// Draws the HUD layer's transparent renderers after the clouds and combat effects, always on top:
/// the depth test is forced to pass and depth is never written.
/// </summary>
public sealed partial class CameraHUDRendererFeature : RendererFeature
{
    public LayerMask hudLayerMask = LayerMask.FromLayer(30);

    private HUDPass? pass;

    public override void Create()
    {
        pass?.Release();
        pass = new HUDPass();
    }

    public override void AddPasses(RenderPassQueue queue, CameraFrame frame)
    {
        if (pass is null) return;
        if (frame.IsOverlay) return;
        if (frame.CameraType is CameraType.Preview or CameraType.Reflection) return;
        if ((frame.CullingMask & hudLayerMask.Value) == 0) return;
        pass.Setup(hudLayerMask.Value);
        queue.Enqueue(pass);
    }

    protected override void Dispose(bool disposing)
    {
        pass?.Release();
        pass = null;
    }
}
