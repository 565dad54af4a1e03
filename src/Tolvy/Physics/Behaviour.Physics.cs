using Tolvy.Physics;

namespace Tolvy;

public abstract partial class Behaviour
{
    /// <summary>Ray casts, sphere casts and overlaps against the colliders of this world.</summary>
    protected PhysicsWorld Physics => World.Physics;
}
