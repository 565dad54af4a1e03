using System.Numerics;
using Tolvy.Physics;

namespace SwordSwarmFX;

// Impact handlers are other components' code: one that throws must not leave its sword flying or
// cut short the rest of the swarm's step, and it is reported once, not at every impact.
public sealed partial class SwordSwarmController
{
    private List<Action<Vector3, Collider>>? failedImpactHandlers;

    private void RaiseImpact(Vector3 position, Collider collider)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(SwordImpact))
        {
            try
            {
                handler(position, collider);
            }
            catch (Exception ex) when (!World.Options.RethrowExceptions)
            {
                failedImpactHandlers ??= new List<Action<Vector3, Collider>>();
                if (failedImpactHandlers.Contains(handler)) continue;
                failedImpactHandlers.Add(handler);
                Log.Error($"Sword Swarm: the impact handler {handler.Method.Name} threw {ex.GetType().Name}: {ex.Message}", this);
            }
        }
    }
}
