using Tolvy.Physics;

namespace Tolvy;

public sealed partial class World
{
    private PhysicsWorld? physics;

    /// <summary>The colliders of this world and the queries against them; made on first use.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);
}
