using Tolvy.Rendering;

/// <summary>
/// Draws the combat effects (transparent renderers with a pass tagged <see cref="CombatPass.PassTag"/>) after the
/// clouds, so swords and orbs stay visible inside the cloud layer.
/// </summary>
public sealed partial class CombatVFXRendererFeature : RendererFeature
{
    private CombatPass pass = null!;

    public override void Create()
    {
        pass = new CombatPass();
        pass.PassEvent = CombatPass.EventAfterClouds;
    }

    public override void AddPasses(RenderPassQueue queue, CameraFrame frame)
    {
        if (frame.IsOverlay) return;
        queue.Enqueue(pass);
    }
}
