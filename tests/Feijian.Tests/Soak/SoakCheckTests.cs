/*
 * Shows that the soak run's own checks can fail: each case lets a benchmark scene run cleanly up
 * to a set time, injects one fault, then expects the next minutes to end in a SoakFailure that
 * names the fault.
 */
using Tolvy;

namespace Feijian.Tests.Soak;

public class SoakCheckTests
{
    private sealed class Thrower : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("a component broke");
    }

    /// <summary>
    /// The stray orb waits until 61 s, past the first minute whose counts serve as the baseline, so
    /// the pool is reported as growing from 64 to 65.
    /// </summary>
    public static TheoryData<string, double, Action<SoakRun>, string> Faults => new()
    {
        { "an error record", 5, r => r.Player.World.Log.Error("Sword combat: something broke"), "error record: Sword combat: something broke" },
        { "an exception", 5, r => r.Scene.Game.SceneObject.AddComponent<Thrower>(), "exception: a component broke" },
        { "health above its maximum", 5, r => r.Scene.Game.maximumPlayerHealth = 50f, "player health 200 outside 0..50" },
        { "an orb more in the pool", 61, r => r.Player.World.CreateObject("stray orb", r.Scene.Game.Transform.Find("Electric orb pool")), "orb pool 64 → 65" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_soak_fails_with_what_went_wrong_and_when(string fault, double at, Action<SoakRun> inject, string expected)
    {
        using var run = new SoakRun(SoakSeeds.Default, benchmark: true);
        while (run.SimulatedSeconds < at) run.Step();
        inject(run);

        var failure = Assert.Throws<SoakFailure>(() => run.RunMinutes(2));
        Assert.True(failure.Message.Contains(expected, StringComparison.Ordinal), $"{fault}: {failure.Message}");
        // The message must also open with the simulated time and frame, so a failure can be
        // located.
        Assert.Matches(@"^at \d+:\d\d\.\d simulated, frame \d+: ", failure.Message);
    }
}
