using Tolvy.Rendering;

namespace Tolvy;

public sealed partial class WorldOptions
{
    /// <summary>The GPU behind the render pipeline; null gives a <see cref="NullGraphicsDevice"/>.</summary>
    public IGraphicsDevice? GraphicsDevice { get; set; }
}
