namespace Feijian.Tests.Soak;

/// <summary>
/// The managed heap is the whole test process's, so the runs that watch it have the process to
/// themselves: this collection runs after the others, one test at a time.
/// </summary>
[CollectionDefinition(nameof(HeapWatch), DisableParallelization = true)]
public sealed class HeapWatch;

[Collection(nameof(HeapWatch))]
public class SoakTests
{
    [Fact]
    public void Two_minutes_of_benchmark_combat_win_lose_and_restart_rounds_with_nothing_growing()
    {
        using var run = new SoakRun(SoakSeeds.Default, benchmark: true, watchHeap: true);
        run.RunMinutes(2);

        run.CheckRoundsWonAndLost();
        Assert.True(run.Scene.Monitor.BenchmarkVolleys > 0, "the benchmark fired");
        Assert.True(run.HeapAtFirstMinute > 0 && run.HeapAtLastMinute > 0, "the heap was read after each minute");
        Assert.Equal(run.FirstMinute, SoakCensus.Take(run.Scene));
    }

    [Fact]
    public void Memory_kept_after_the_first_minute_fails_the_run()
    {
        using var run = new SoakRun(SoakSeeds.Default, benchmark: true, watchHeap: true);
        run.RunMinutes(1);
        run.Step();
        // Kept while the run goes on, as a leak would be: a twentieth of the heap more.
        var hoard = new byte[run.HeapAtFirstMinute / 20];

        var failure = Assert.Throws<SoakFailure>(() => run.RunMinutes(1));
        Assert.Contains("the managed heap grew", failure.Message);
        // The runtime's samples name what was allocated.
        Assert.Contains("allocated most since then: System.Byte[]", failure.Message);
        GC.KeepAlive(hoard);
    }
}
