using System.Diagnostics;

namespace Feijian.Bench;

/// <summary>
/// Many simulated minutes of the whole main scene through a <see cref="SoakRun"/>, every frame and
/// every minute checked; a failed check ends the run with what it found. The warm-up frames are the
/// run's first, so the runner's figures cover all of it but its first few seconds. Besides the
/// runner's line it prints the real time the run took and what was played.
/// </summary>
public abstract class LongRunScenario(string name, int minutes) : IScenario
{
    private SoakRun run = null!;
    private Stopwatch clock = null!;

    public string Name => name;

    public int Frames => minutes * SoakRun.FramesPerMinute - QuickRunner.WarmUpFrames;

    public void Setup()
    {
        clock = Stopwatch.StartNew();
        run = Start();
    }

    public void Frame() => run.Step();

    public void Finish()
    {
        string played = Played(run);
        Console.WriteLine(
            $"{name}: {minutes} simulated minutes in {clock.Elapsed.TotalSeconds:0} s; {run.Describe()}; {played}; {run.Warnings} warnings; " +
            $"{run.FirstMinute} after the first minute, none grown; " +
            $"heap {SoakRun.Megabytes(run.HeapAtFirstMinute)} after the first minute, {SoakRun.Megabytes(run.HeapAtLastMinute)} at the end; " +
            $"allocated most after the first minute: {run.AllocationsSinceFirstMinute(3)}");
        run.Dispose();
    }

    /// <summary>The run, with the heap watched.</summary>
    protected abstract SoakRun Start();

    /// <summary>What this run did beyond kills, volleys, failures and restarts; may fail the run.</summary>
    protected abstract string Played(SoakRun run);
}
