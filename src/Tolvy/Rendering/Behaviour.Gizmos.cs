using Tolvy.Rendering;

namespace Tolvy;

public abstract partial class Behaviour
{
    /// <summary>The world's debug drawing.</summary>
    protected Gizmos Gizmos => World.Gizmos;

    /// <summary>Draws this behaviour's gizmos; runs each frame, after the before-render callbacks, while gizmos are enabled.</summary>
    protected internal virtual void OnDrawGizmos() { }
}
