/*
 * Lists the scenarios that the quick runner and the benchmarks both loop over, in running order.
 */
namespace Feijian.Bench;

/// <summary>Every scenario by name; each engine or game area adds its own here.</summary>
public static class Scenarios
{
    /// <summary>
    /// Factories, not instances, so each pass gets fresh scenarios that nobody has set up.
    /// </summary>
    public static readonly Func<IScenario>[] All =
    [
        () => new EngineScenario(),
        () => new PhysicsScenario(),
        () => new SwarmScenario(),
        () => new CombatScenario(),
        () => new SceneScenario(),
        () => new DragonScenario(body: true), () => new DragonScenario(body: false),
        () => new MonitorScenario(),
        () => new HandsScenario(),
        () => new BirdsScenario(5), () => new BirdsScenario(50), () => new BirdsScenario(200),
        () => new SoakScenario(), () => new RandomInputScenario(),
    ];

    /// <summary>
    /// Needs the exact name: "birds-5" is found, while "birds" gives null.
    /// </summary>
    public static IScenario? Create(string name)
    {
        foreach (var make in All)
        {
            var s = make();
            if (s.Name == name) return s;
        }
        return null;
    }
}
