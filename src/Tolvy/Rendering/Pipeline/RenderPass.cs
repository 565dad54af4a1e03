namespace Tolvy.Rendering;

/// <summary>
/// A pass a renderer feature queues for a camera. When its turn comes (by <see cref="PassEvent"/>)
/// the pipeline asks it to record its raster passes into the camera's render graph.
/// </summary>
public abstract class RenderPass
{
    protected RenderPass(string? name = null) => Name = name ?? GetType().Name;

    public string Name { get; set; }

    /// <summary>See <see cref="PassEvents"/>.</summary>
    public int PassEvent { get; set; } = PassEvents.AfterTransparent;

    public PassInput Input { get; private set; }

    /// <summary>Asks the pipeline for camera textures (the depth texture) in every frame this pass is queued.</summary>
    public void ConfigureInput(PassInput input) => Input = input;

    /// <summary>Records this pass's raster passes for one camera; called on the main thread during rendering.</summary>
    public abstract void RecordRenderGraph(RenderGraph graph, CameraFrame frame);
}
