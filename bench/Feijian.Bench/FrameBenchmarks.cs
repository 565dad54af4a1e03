/*
 * Runs the listed scenarios under BenchmarkDotNet, which fills Scenario from Names, calls Setup
 * once and then times Frame.
 */
using BenchmarkDotNet.Attributes;

namespace Feijian.Bench;

/// <summary>One frame per operation, with allocations measured by the memory diagnoser.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private IScenario scenario = null!;

    public static IEnumerable<string> Names()
    {
        foreach (var make in Scenarios.All) yield return make().Name;
    }

    [ParamsSource(nameof(Names))]
    public string Scenario { get; set; } = "engine";

    [GlobalSetup]
    public void Setup()
    {
        scenario = Scenarios.Create(Scenario)!;
        scenario.Setup();
        // As many frames as the quick runner's warm-up, so none of a scenario's first 200 is
        // timed.
        for (int i = 0; i < 200; i++) scenario.Frame();
    }

    [Benchmark]
    public void Frame() => scenario.Frame();
}
