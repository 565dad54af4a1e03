/*
 * Checks the state of a soak run and throws through Failure at the first broken rule. ReadLog
 * handles the log, while CheckRanges goes through the game, swarm, flight and dragon, then calls
 * CheckBirds and CheckCounters. Only the counters need memory: they are compared with the snapshot
 * in last, which the previous passing check left behind.
 */
using SwordSwarmFX;
using Tolvy.Platform;

namespace Feijian.TestSupport;

// What every frame of a soak must hold: no error record, health, counts and speeds in their ranges,
// creatures inside their volumes, counters that only rise.
public sealed partial class SoakRun
{
    // Errors fail the run; the records are let go once read, so an hour's log is not kept.
    private void ReadLog()
    {
        var log = Player.Log;
        var records = log.Records;
        if (records.Count == 0) return;
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            // Throws before the Clear below, so on a failure the log still holds its records.
            if (r.Level == LogLevel.Error) throw Failure("error record: " + r.Message);
            if (r.Level == LogLevel.Warning) Warnings++;
        }
        log.Clear();
    }

    /// <summary>
    /// Range tests are written as a negated "is inside" because comparisons with NaN are false: a
    /// NaN health would slip past "below 0 or above maximum", but fails here.
    /// </summary>
    private void CheckRanges()
    {
        var game = Scene.Game;
        if (!(game.PlayerHealth >= 0f && game.PlayerHealth <= game.maximumPlayerHealth)) throw Failure($"player health {game.PlayerHealth} outside 0..{game.maximumPlayerHealth}");
        if (game.ActiveEnemies > game.maximumEnemies) throw Failure($"{game.ActiveEnemies} live tengu, more than {game.maximumEnemies}");
        if (game.ActiveBullets > game.bulletPoolSize) throw Failure($"{game.ActiveBullets} live orbs, more than the pool's {game.bulletPoolSize}");
        var enemies = game.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            // Health is checked for dead tengu too, position only for live ones.
            if (!(e.Health >= 0f && e.Health <= e.maximumHealth)) throw Failure($"{e.Name} has health {e.Health} outside 0..{e.maximumHealth}");
            if (e.Alive && !Finite(e.Transform.Position)) throw Failure($"{e.Name} is at {e.Transform.Position}");
        }

        var swarm = Scene.Swarm;
        // Every sword must be in exactly one of the four counts. With 50 swords, 40 + 2 + 5 + 3
        // passes; one lost in a change of state gives 49, one counted twice 51.
        int swords = swarm.OrbitCount + swarm.QueuedCount + swarm.FlyingCount + swarm.WaitingCount;
        if (swords != swarm.swordCount) throw Failure($"{swords} swords orbit, wait or fly, of {swarm.swordCount}");

        var flight = Scene.Flight;
        // The absolute value holds backward speed to the same limit, and 1e-3 leaves room for
        // float rounding.
        if (!(MathF.Abs(flight.CurrentForwardSpeed) <= flight.forwardSpeed + 1e-3f)) throw Failure($"board speed {flight.CurrentForwardSpeed} beyond {flight.forwardSpeed}");
        if (!(MathF.Abs(flight.CurrentVerticalSpeed) <= flight.verticalSpeed + 1e-3f)) throw Failure($"climb speed {flight.CurrentVerticalSpeed} beyond {flight.verticalSpeed}");
        if (!(MathF.Abs(flight.TurnInput) <= 1f && MathF.Abs(flight.VerticalInput) <= 1f)) throw Failure($"stick input {flight.TurnInput}, {flight.VerticalInput} beyond 1");
        if (!Finite(Scene.Rider.Transform.Position)) throw Failure($"the rider is at {Scene.Rider.Transform.Position}");

        // The scene under test must have a dragon, and a flock for CheckBirds, since both are used
        // without a null check.
        if (!Scene.Dragon!.IsInsideFlightVolume) throw Failure($"the dragon left its flight volume at {Scene.Dragon.Transform.Position}");
        CheckBirds();
        if (!Scene.Monitor.Running) throw Failure("the performance monitor stopped");
        CheckCounters(swarm);
    }

    /// <summary>
    /// The cylinder stands upright around the flock's current position. An offset of (3, 1, 4) is 5
    /// across and 1 up, so it needs a horizontal radius of about 5 and a half height of about 1.
    /// </summary>
    private void CheckBirds()
    {
        var flock = Scene.Birds!;
        var birds = flock.birds!;
        var centre = flock.Transform.Position;
        for (int i = 0; i < birds.Length; i++)
        {
            var offset = birds[i]!.Position - centre;
            float across = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
            if (!(across <= flock.horizontalRadius + 0.01f && MathF.Abs(offset.Y) <= flock.verticalHalfHeight + 0.01f))
                throw Failure($"{birds[i]!.Name} left its cylinder: {offset} from the centre");
        }
    }

    // Counters only ever rise; kills never outnumber spawns nor restarts the failures.
    private void CheckCounters(SwordSwarmController swarm)
    {
        var game = Scene.Game;
        // Arguments are positional and all ints, so a swapped pair would still compile and report
        // the wrong name; keep them in the record's order.
        var now = new Counters(game.EnemiesDestroyed, game.TotalSpawned, game.RoundRestarts, game.TotalShots,
            swarm.acceptedVolleys, swarm.launchedSwords, swarm.impacts, swarm.returnedSwords, Scene.Lock.LockCount);
        string? fell = now.FellFrom(last);
        if (fell is not null) throw Failure(fell + " went down");
        if (now.Kills > now.Spawned) throw Failure($"{now.Kills} kills of {now.Spawned} tengu spawned");
        // Failures must already include a failed round by the time its restart is counted, or this
        // throws.
        if (now.Restarts > Failures) throw Failure($"{now.Restarts} restarts after {Failures} failures");
        // Replaced only after all checks pass, so the next call compares with the last good
        // snapshot.
        last = now;
    }

    private static bool Finite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private readonly record struct Counters(int Kills, int Spawned, int Restarts, int Shots, int Volleys, int Launches, int Impacts, int Returns, int Locks)
    {
        /// <summary>
        /// Gives the first counter that fell, in this order, or null when none did; equal values
        /// pass. Shots going from 12 to 11 yields "orbs fired", which the caller completes with
        /// "went down". A new counter needs a line here to be checked.
        /// </summary>
        public string? FellFrom(in Counters before) =>
            Kills < before.Kills ? "kills" :
            Spawned < before.Spawned ? "tengu spawned" :
            Restarts < before.Restarts ? "restarts" :
            Shots < before.Shots ? "orbs fired" :
            Volleys < before.Volleys ? "volleys" :
            Launches < before.Launches ? "swords launched" :
            Impacts < before.Impacts ? "impacts" :
            Returns < before.Returns ? "swords returned" :
            Locks < before.Locks ? "locks" : null;
    }
}
