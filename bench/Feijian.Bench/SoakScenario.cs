using System.Diagnostics;

namespace Feijian.Bench;

/// <summary>
/// An hour of the whole main scene at 72 frames a second, on the headset platform with the
/// monitor's combat benchmark playing: it fires for half a minute of each round and then holds fire
/// until the tengu bring the player down, so rounds are won and lost and restart all hour. Every
/// frame is checked (no exception or error record, health and counters in range) and every minute
/// after the first that the scene's objects, pools and the managed heap do not grow; a failed check
/// ends the run with what it found. Besides the runner's line it prints the real time the hour took
/// and what was played.
/// </summary>
public sealed class SoakScenario : IScenario
{
    private const int Minutes = 60;

    private SoakRun run = null!;
    private Stopwatch clock = null!;

    public string Name => "soak";

    public int Frames => Minutes * SoakRun.FramesPerMinute - QuickRunner.WarmUpFrames;

    public void Setup()
    {
        clock = Stopwatch.StartNew();
        run = new SoakRun(SoakSeeds.Default, benchmark: true, watchHeap: true);
    }

    public void Frame()
    {
        run.Step();
        if (run.Frames < Minutes * SoakRun.FramesPerMinute) return;
        run.CheckRoundsWonAndLost();
        var monitor = run.Scene.Monitor;
        Console.WriteLine(
            $"soak: {Minutes} simulated minutes in {clock.Elapsed.TotalSeconds:0} s; {run.Describe()}; " +
            $"{run.Scene.Game.TotalSpawned} tengu spawned, {run.Scene.Game.TotalShots} orbs fired, {monitor.BenchmarkVolleys} benchmark volleys; " +
            $"{run.Warnings} warnings; {run.FirstMinute} after the first minute, none grown; " +
            $"heap {SoakRun.Megabytes(run.HeapAtFirstMinute)} after the first minute, {SoakRun.Megabytes(run.HeapAtLastMinute)} at the end");
        run.Dispose();
    }
}
