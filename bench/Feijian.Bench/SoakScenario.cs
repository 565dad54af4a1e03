namespace Feijian.Bench;

/// <summary>
/// An hour of the whole main scene at 72 frames a second, on the headset platform with the
/// monitor's combat benchmark playing: it fires for a spell of each round and then holds fire until
/// the tengu bring the player down, so rounds are won and lost and restart all hour. It fails unless
/// both happened.
/// </summary>
public sealed class SoakScenario() : LongRunScenario("soak", 60)
{
    protected override SoakRun Start() => new(SoakSeeds.Default, benchmark: true, watchHeap: true);

    protected override string Played(SoakRun run)
    {
        run.CheckRoundsWonAndLost();
        var game = run.Scene.Game;
        return $"{game.TotalSpawned} tengu spawned, {game.TotalShots} orbs fired, {run.Scene.Monitor.BenchmarkVolleys} benchmark volleys";
    }
}
