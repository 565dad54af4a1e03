/*
 * Exposes the live sword and burst records by index, without copying the pool. Both totals are 0
 * until Initialize has built the pools, and the indexed views need that to have happened. A pool
 * resize can make a high sword index invalid.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Rendering;

namespace SwordSwarmFX;

// Views of the per-sword records for the game's tests, and one way to set up a flocking sword.
public sealed partial class SwordSwarmController
{
    internal int SwordTotal => agents?.Length ?? 0;

    internal SwordState StateOf(int index) => agents![index].state;

    internal Transform SwordRoot(int index) => agents![index].root;

    internal Vector3 FlockPosition(int index) => agents![index].position;

    internal Vector3 FlockVelocity(int index) => agents![index].velocity;

    internal Vector3 LaggingCentre(int index) => agents![index].followCenter;

    internal Vector3 FlightDirection(int index) => agents![index].direction;

    internal float FlightSpeed(int index) => agents![index].speed;

    internal TrailRenderer CoreTrail(int index) => agents![index].core;

    internal TrailRenderer HaloTrail(int index) => agents![index].halo;

    /// <summary>
    /// Blade then aura for a created sword; for an adopted one, the mesh renderers found in its
    /// hierarchy. Trails are not included.
    /// </summary>
    internal IReadOnlyList<Renderer> SwordRenderers(int index) => agents![index].renderers;

    /// <summary>
    /// Smoothed rather than measured: each frame blends it towards the centre's speed-capped
    /// velocity.
    /// </summary>
    internal Vector3 LeaderVelocity => centerVelocity;

    /// <summary>Puts a flocking sword at a position with a velocity, its lagging centre on the current centre.</summary>
    internal void PlaceInFlock(int index, Vector3 position, Vector3 velocity)
    {
        // The position goes to both the record and the transform, since a launch aims from the
        // transform. The state is left alone, so the sword must already be flocking.
        var a = agents![index];
        a.position = position;
        a.velocity = velocity;
        a.followCenter = Center;
        a.root.Position = position;
    }

    internal int BurstTotal => bursts is null ? 0 : ImpactBursts.Count;

    internal SceneObject BurstRoot(int index) => bursts![index].root;

    internal Transform BurstShell(int index) => bursts![index].shell;

    internal Renderer BurstShellRenderer(int index) => bursts![index].shellRenderer;

    internal LineRenderer BurstRing(int index) => bursts![index].ring;

    internal LineRenderer BurstSpark(int index, int spark) => bursts![index].rays[spark];

    /// <summary>
    /// Local to the burst's root, so the root's rotation applies on top.
    /// </summary>
    internal Vector3 SparkDirection(int index, int spark) => bursts![index].directions[spark];
}
