using System.Diagnostics;
using System.Numerics;
using SwordSwarmFX;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Input;

namespace Feijian.Bench;

/// <summary>
/// The combat loop at full load, frames of 1/72 s: 10 live tengu circling the rider and casting,
/// 64 orbs in flight (topped up whenever one ends) with their lightning rebuilding at 20 Hz, the
/// 128-sword swarm fired by a right-trigger press every 1.5 s at the enemy the right hand points
/// at, the target lock and marker, the flight controller on simulated devices and the eight voices:
/// the main scene's combat rig without its sky. The head camera is switched off, so the frame is
/// the game's components and the engine services they call, not rendering; so is the rider's body
/// (its IK solve is the hands scenario's), while the hands stay to place the palms. Besides the runner's
/// line it prints the frame in microseconds and the bytes of steady frames (those without a sword
/// launch or return, the swarm's two allocation moments).
/// </summary>
public sealed class CombatScenario : IScenario
{
    private const float FrameTime = 1f / 72f;
    private const int WarmUpFrames = 200; // the quick runner's warm-up
    private const int PressEvery = 109;   // 1.5 s and a frame: the swarm's cooldown has just run out

    private World world = null!;
    private SwordCombatGame game = null!;
    private SwordSwarmController swarm = null!;
    private SwordBoardFlightController flight = null!;
    private EnemyTargetLock targetLock = null!;
    private XRController right = null!;
    private Transform rightHand = null!;
    private Transform rider = null!;
    private int frame;
    private int driven;
    private int aimAt;
    private int shooter;
    private readonly FrameTally tally = new();
    private int measured;
    private long frameTicks;
    private long orbSum;
    private long enemySum;
    private int startVolleys;
    private int startImpacts;

    public string Name => "combat";

    public int Frames => 3_600;

    public void Setup()
    {
        var rig = CombatRig.Create(r =>
        {
            r.Camera.Enabled = false;
            r.Scene.Avatar.Root.SetActive(false);
            // Swords strike but never kill, so all ten stay in the air.
            r.EnemyTemplate.GetComponent<FighterEnemyAI>()!.maximumHealth = 1e9f;
            r.Game.enemyStartDelay = 0f;
            r.Game.spawnInterval = 0.1f;
            // Slow orbs end their lifetime short of the player, so the round never fails.
            r.Game.bulletSpeed = 4f;
        }, seed: 11, swordCount: 128);
        world = rig.World;
        game = rig.Game;
        swarm = rig.Swarm;
        flight = rig.Flight;
        targetLock = rig.Lock;
        right = rig.Right;
        rightHand = rig.RightPose.Transform;
        rider = rig.Rider.Transform;

        world.Step(FrameTime);
        game.BeginRound();
        // Renderers keep the storage of the largest strip they have drawn: rapid fire for a few
        // seconds flies the swords and flashes every impact burst once before anything is measured,
        // as play would have; every enemy is spawned by then too.
        swarm.fireCooldown = 0.05f;
        for (int i = 0; i < 72 * 6; i++)
        {
            Drive();
            var enemy = game.Enemies[i % game.Enemies.Count];
            if (enemy.Alive) swarm.TryFire(enemy.TargetAimPoint);
            world.Step(FrameTime);
        }
        swarm.fireCooldown = 1.5f;
        swarm.ResetCombatProjectiles();
        world.Step(FrameTime);
        startVolleys = flight.AcceptedTriggerVolleys;
        startImpacts = swarm.impacts;
    }

    public void Frame()
    {
        Drive();
        int launched = swarm.launchedSwords, returned = swarm.returnedSwords;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long started = Stopwatch.GetTimestamp();
        world.Step(FrameTime);
        long ticks = Stopwatch.GetTimestamp() - started;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        if (++frame <= WarmUpFrames) return;
        measured++;
        frameTicks += ticks;
        orbSum += game.ActiveBullets;
        enemySum += game.ActiveEnemies;
        tally.Add(bytes, eventFrame: swarm.launchedSwords != launched || swarm.returnedSwords != returned);
    }

    /// <summary>What the player and the enemies' orbs do before a frame.</summary>
    private void Drive()
    {
        var enemies = game.Enemies;
        // The right hand follows one enemy; each press moves on to the next.
        int phase = driven % PressEvery;
        if (phase == 0) aimAt = (aimAt + 1) % enemies.Count;
        var target = enemies[aimAt];
        if (target.Alive)
        {
            Vector3 direction = target.TargetAimPoint - rightHand.Position;
            right.DeviceRotation.Set(Quaternion.Inverse(rider.Rotation) * Rotation.LookRotation(direction, Vec.Up));
        }
        // A press held for six frames in the middle of each 1.5-s aim.
        if (phase == PressEvery / 2) right.Trigger.Set(1f);
        else if (phase == PressEvery / 2 + 6) right.Trigger.Set(0f);
        TopUpOrbs();
        driven++;
    }

    /// <summary>Fires from the live enemies in turn until all 64 orbs fly again.</summary>
    private void TopUpOrbs()
    {
        var enemies = game.Enemies;
        int missing = 64 - game.ActiveBullets;
        for (int tries = 0; missing > 0 && tries < 2 * enemies.Count; tries++)
        {
            shooter = (shooter + 1) % enemies.Count;
            if (game.TryShoot(enemies[shooter])) missing--;
        }
    }

    public void Finish()
    {
        double micros = frameTicks * 1e6 / Stopwatch.Frequency / measured;
        Console.WriteLine(
            $"combat frame: {micros:0.0} µs/frame; {tally.Describe("sword launches or returns")}; " +
            $"{orbSum / (double)measured:0.0} orbs and {enemySum / (double)measured:0.0} enemies on average; " +
            $"{flight.AcceptedTriggerVolleys - startVolleys} trigger volleys, {swarm.impacts - startImpacts} impacts, {targetLock.LockCount} locks, round {game.State}");
    }
}
