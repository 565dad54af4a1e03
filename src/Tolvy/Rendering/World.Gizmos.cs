using Tolvy.Rendering;

namespace Tolvy;

public sealed partial class World
{
    /// <summary>The world's debug drawing, collected each frame while enabled.</summary>
    public Gizmos Gizmos { get; } = new();

    private void CollectGizmos()
    {
        if (!Gizmos.Enabled) return;
        Gizmos.Clear();
        schedule.RunDrawGizmos(Gizmos);
    }
}
