using Tolvy.Physics;

namespace Tolvy;

public sealed partial class World
{
    private PhysicsWorld? physics;

    /// <summary>The colliders of this world and the queries against them; made on first use.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld();

    /// <summary>A transform with a collider on it (or below a moved parent) moved or changed layer.</summary>
    internal void OnColliderPoseChanged() => physics?.MarkChanged();
}
