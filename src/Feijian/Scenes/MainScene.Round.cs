/*
 * Wires the sword swarm to the rider, then the combat round to everything built before it.
 * BuildSwarm needs the rider, camera and flight controller from BuildRider; BuildRound also needs
 * the swarm, the platform, the templates and the HUD elements, so it runs after all of those and
 * would otherwise store nulls.
 */
using System.Numerics;
using SwordSwarmFX;
using Tolvy.Rendering;

namespace Feijian.Scenes;

// The sword swarm and the combat round with its target lock.
public sealed partial class MainScene
{
    /// <summary>
    /// Only the default for MainSceneOptions.SwordCount; the swarm takes its number from the
    /// options.
    /// </summary>
    public const int SwordCount = 80;

    /// <summary>The flock circles at chest height round the rider.</summary>
    public static readonly Vector3 SwarmCentreLocal = new(0f, 1.1f, 0f);

    private void BuildSwarm()
    {
        var swarmObject = world.CreateObject("Sword Swarm");
        var pool = world.CreateObject("Sword pool", swarmObject.Transform).Transform;
        var source = world.CreateObject("Flying sword", swarmObject.Transform);
        source.AddComponent<MeshFilter>().SharedMesh = SwordMesh.Create();
        // A child of the rider, so the point the swords circle travels with the flight, while the
        // pool and source stay under the swarm's own object.
        var centre = world.CreateObject("Swarm Centre", Rider.Transform).Transform;
        centre.LocalPosition = SwarmCentreLocal;

        Swarm = swarmObject.AddComponent<SwordSwarmController>();
        Swarm.poolRoot = pool;
        Swarm.swordSource = source;
        SwordMaterials.AssignTo(Swarm);
        Swarm.swordCount = Options.SwordCount;
        Swarm.centerPoint = centre;
        Swarm.ignoreCollisionRoot = Rider.Transform;
        Swarm.aimCamera = Camera;
        Flight.swordSwarm = Swarm;
    }

    private void BuildRound()
    {
        var combat = world.CreateObject("Sword Combat");
        Game = combat.AddComponent<SwordCombatGame>();
        Game.flight = Flight;
        Game.swordSwarm = Swarm;
        Game.playerCamera = Camera;
        Game.stonePlatform = Platform;
        Game.fighterPrefabs = EnemyTemplates;
        Game.sphereBulletPrefab = OrbTemplate;
        Game.healthText = HealthText;
        Game.healthFill = HealthFill;
        Game.instructions = Instructions;
        Game.failure = Failure;
        Game.swordWhoosh = CombatSounds.CreateWhoosh();
        Game.explosion = CombatSounds.CreateExplosion();

        Lock = combat.AddComponent<EnemyTargetLock>();
        Lock.markerPrefab = MarkerTemplate;
        // Set here because the lock does not exist yet when BuildSwarm runs.
        Swarm.targetLock = Lock;
    }
}
