using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;

// The opt-in combat benchmark: begins the existing round and fires real right-hand volleys at the
// nearest live enemy through the swarm's ordinary firing entry, so windows carry a repeatable load.
public sealed partial class Neo3PerformanceMonitor
{
    public const string BenchmarkAimName = "Explicit Neo3 benchmark aim";

    private const double ShortestVolleyInterval = 0.1;

    /// <summary>Volley attempts that found the round in combat with swarm, flight and right hand in place.</summary>
    public int BenchmarkAttempts { get; private set; }

    /// <summary>Attempts that reached the swarm's firing entry (which may still refuse the volley).</summary>
    public int BenchmarkVolleys { get; private set; }

    /// <summary>"Start explicit combat benchmark": on, with the next volley due at once.</summary>
    public void StartOptInCombatBenchmark()
    {
        nextVolleyAt = 0;
        enableOptInCombatBenchmark = true;
    }

    /// <summary>"Stop explicit combat benchmark": no further volleys; the round goes on as it is.</summary>
    public void StopOptInCombatBenchmark() => enableOptInCombatBenchmark = false;

    private void RunBenchmark(double now)
    {
        if (!game.Exists()) return;
        var round = game!;
        // The round's own step has run this frame, so it first tests its spawn delay next frame.
        if (round.State == SwordCombatGame.RoundState.AwaitingFlight) round.BeginRound();
        if (round.State != SwordCombatGame.RoundState.Combat || now < nextVolleyAt) return;
        var swarm = round.swordSwarm;
        var flight = round.flight;
        if (!swarm.Exists() || !flight.Exists() || !flight!.rightHandEmitter.Exists()) return;
        var emitter = flight.rightHandEmitter!;

        // Due before any target is sought: an attempt that fires nothing also waits a whole interval.
        nextVolleyAt = now + Math.Max(ShortestVolleyInterval, benchmarkVolleyInterval);
        BenchmarkAttempts++;

        Vector3 hand = emitter.Position;
        var target = NearestLiveEnemy(round, hand);
        if (target is null) return;

        if (!benchmarkAim.Exists()) benchmarkAim = CreateObject(BenchmarkAimName, Transform).Transform;
        Vector3 direction = target.TargetAimPoint - hand;
        if (direction.LengthSquared() < 0.0001f) return;
        benchmarkAim!.SetPositionAndRotation(hand, Rotation.LookRotation(direction, Vec.Up));
        swarm!.TryFireFromHandRay(emitter, benchmarkAim);
        BenchmarkVolleys++;
    }

    // The first of equal distances wins.
    private static FighterEnemyAI? NearestLiveEnemy(SwordCombatGame round, Vector3 hand)
    {
        var enemies = round.Enemies;
        FighterEnemyAI? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.Exists() || !enemy.Alive) continue;
            float d = Vector3.DistanceSquared(enemy.TargetAimPoint, hand);
            if (d < best)
            {
                best = d;
                nearest = enemy;
            }
        }
        return nearest;
    }
}
