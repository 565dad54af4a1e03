using Tolvy;
using Tolvy.Mathematics;

/// <summary>
/// Placeholder of the hand-ray target lock: only the members the sword swarm reads. The combat
/// round's real lock replaces this file.
/// </summary>
public class EnemyTargetLock : Behaviour
{
    /// <summary>The locked enemy, or null.</summary>
    public FighterEnemyAI? LockedTarget { get; set; }

    /// <summary>Offers an aim ray; this placeholder never locks anything.</summary>
    public bool TryAcquireFromRay(Ray ray) => false;
}
