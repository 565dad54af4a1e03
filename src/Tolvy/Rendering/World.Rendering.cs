using Tolvy.Rendering;

namespace Tolvy;

public sealed partial class World
{
    private RenderPipeline? rendering;

    /// <summary>The world's render pipeline, made at first use on the options' graphics device.</summary>
    public RenderPipeline Rendering => rendering ??= AddSystem(new RenderPipeline(this));
}
