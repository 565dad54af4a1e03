using Tolvy.Rendering;

namespace Tolvy;

public abstract partial class Behaviour
{
    /// <summary>The world's render pipeline: cameras, features, render scale, lighting, captures.</summary>
    protected RenderPipeline Rendering => World.Rendering;
}
