using System.Diagnostics;

namespace Feijian.Bench;

/// <summary>
/// Ten minutes of the whole main scene on the headset platform played by a seeded random walk of
/// the keyboard and mouse through the XR simulator: stick, triggers, grips, flight toggle, buttons,
/// head look (wandering or following a tengu), tracking dropped and restored, cursor and clicks.
/// Every frame and every minute is checked as in the soak; a failed check ends the run with what it
/// found. Besides the runner's line it prints the real time and what the walk did.
/// </summary>
public sealed class RandomInputScenario : IScenario
{
    private const int Minutes = 10;

    private SoakRun run = null!;
    private Stopwatch clock = null!;

    public string Name => "random-input";

    public int Frames => Minutes * SoakRun.FramesPerMinute - QuickRunner.WarmUpFrames;

    public void Setup()
    {
        clock = Stopwatch.StartNew();
        run = new SoakRun(SoakSeeds.Default, benchmark: false, randomInput: true, watchHeap: true);
    }

    public void Frame()
    {
        run.Step();
        if (run.Frames < Minutes * SoakRun.FramesPerMinute) return;
        var input = run.Input!;
        var scene = run.Scene;
        Console.WriteLine(
            $"random-input: {Minutes} simulated minutes in {clock.Elapsed.TotalSeconds:0} s; {run.Describe()}; " +
            $"{input.FlightPresses} flight presses, {scene.Flight.AcceptedTriggerVolleys} trigger volleys, {input.Clicks} clicks, " +
            $"{scene.Lock.LockCount} locks, {input.TrackingDrops} tracking drops; {run.Warnings} warnings; " +
            $"{run.FirstMinute} after the first minute, none grown; " +
            $"heap {SoakRun.Megabytes(run.HeapAtFirstMinute)} after the first minute, {SoakRun.Megabytes(run.HeapAtLastMinute)} at the end");
        run.Dispose();
    }
}
