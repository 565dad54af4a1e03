using System.Numerics;
using Tolvy;

/// <summary>
/// Placeholder of the tengu enemy record: only the members the sword swarm reads, as plain
/// properties. The combat round's real enemy replaces this file.
/// </summary>
public class FighterEnemyAI : Behaviour
{
    public bool Alive { get; set; }

    /// <summary>Rises at every spawn of a pooled enemy.</summary>
    public int SpawnVersion { get; set; }

    public Vector3 TargetAimPoint { get; set; }

    /// <summary>Current flight velocity in metres per second.</summary>
    public Vector3 PatrolVelocity { get; set; }
}
