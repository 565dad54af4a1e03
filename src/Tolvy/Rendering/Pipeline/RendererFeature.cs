namespace Tolvy.Rendering;

/// <summary>
/// Adds passes to camera frames. The pipeline calls <see cref="Create"/> when the feature is added
/// (and when features are re-created), then <see cref="AddPasses"/> once per camera per frame, and
/// <see cref="Dispose()"/> when the feature is removed or the world shuts down.
/// </summary>
public abstract class RendererFeature : IDisposable
{
    protected RendererFeature() => Name = GetType().Name;

    public string Name { get; set; }

    /// <summary>An inactive feature is not asked for passes.</summary>
    public bool IsActive { get; set; } = true;

    public abstract void Create();

    /// <summary>Decides whether this camera gets the feature's passes and queues them.</summary>
    public abstract void AddPasses(RenderPassQueue queue, CameraFrame frame);

    protected virtual void Dispose(bool disposing) { }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}
