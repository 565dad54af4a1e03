using Tolvy;
using Tolvy.Mathematics;
using Part = Feijian.TestSupport.SoakTrace.Part;

namespace Feijian.Tests.Soak;

/// <summary>
/// Runs of the whole main scene, benchmark and random player together, over uneven frame times,
/// all at once on their own threads: twice with the same seeds, and once with each seed (or the
/// clock's start) changed.
/// </summary>
public sealed class DeterminismRuns
{
    /// <summary>Long enough for the tengu to spawn, fight, fire and fall, and for the benchmark to hold fire.</summary>
    public const int Seconds = 65;

    public DeterminismRuns()
    {
        var seeds = SoakSeeds.Default;
        var runs = new (string Name, SoakSeeds Seeds, double ClockStart)[]
        {
            ("first", seeds, 0),
            ("again", seeds, 0),
            ("world", seeds with { World = seeds.World + 1 }, 0),
            ("dragon", seeds with { Dragon = seeds.Dragon + 1 }, 0),
            ("birds", seeds with { Birds = seeds.Birds + 1 }, 0),
            ("input", seeds with { Input = seeds.Input + 1 }, 0),
            ("clock", seeds, 5.5),
        };
        var traces = new SoakTrace[runs.Length];
        Parallel.For(0, runs.Length, i => traces[i] = Trace(runs[i].Seeds, runs[i].ClockStart));
        for (int i = 0; i < runs.Length; i++) Traces[runs[i].Name] = traces[i];
    }

    public Dictionary<string, SoakTrace> Traces { get; } = new();

    private static SoakTrace Trace(SoakSeeds seeds, double clockStart)
    {
        var trace = new SoakTrace();
        using var run = new SoakRun(seeds, benchmark: true, randomInput: true, trace: trace);
        // The headset's clock has run for a while before the scene starts.
        ((SteppedClock)run.Player.World.Clock).Advance(clockStart);
        // The same uneven frames, between 1/90 and 1/60 s, in every run.
        var frames = new RandomSource(4321);
        while (run.SimulatedSeconds < Seconds) run.Step(frames.Range(1f / 90f, 1f / 60f));
        return trace;
    }
}

public class DeterminismTests(DeterminismRuns runs) : IClassFixture<DeterminismRuns>
{
    [Fact]
    public void The_same_seeds_and_frame_times_give_the_same_trace()
    {
        var first = runs.Traces["first"];
        Assert.Equal(DeterminismRuns.Seconds, first.Seconds);
        Assert.Null(first.FirstDifference(runs.Traces["again"]));
    }

    public static TheoryData<string, Part[]> Changes => new()
    {
        // The shared source places the tengu, sizes volleys and scatters sparks.
        { "world", [Part.Enemies] },
        { "dragon", [Part.Dragon] },
        { "birds", [Part.Birds] },
        { "input", [Part.Rider, Part.Swords] },
        // The cranes' spawn mixes in the tick count, which comes from the world's clock.
        { "clock", [Part.Birds] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_seed_changes_what_it_drives(string changed, Part[] parts)
    {
        var first = runs.Traces["first"];
        var other = runs.Traces[changed];
        foreach (var part in parts) Assert.True(first.Differs(other, part), $"changing the {changed} seed left the {part} as they were");
    }
}
