namespace Feijian.Bench;

/// <summary>
/// Ten minutes of the whole main scene on the headset platform played by a seeded random walk of
/// the keyboard and mouse through the XR simulator: stick, triggers, grips, flight toggle, buttons,
/// head look (wandering or following a tengu), tracking dropped and restored, cursor and clicks.
/// </summary>
public sealed class RandomInputScenario() : LongRunScenario("random-input", 10)
{
    protected override SoakRun Start() => new(SoakSeeds.Default, benchmark: false, randomInput: true, watchHeap: true);

    protected override string Played(SoakRun run)
    {
        var input = run.Input!;
        var scene = run.Scene;
        return $"{input.FlightPresses} flight presses, {scene.Flight.AcceptedTriggerVolleys} trigger volleys, {input.Clicks} clicks, " +
            $"{scene.Lock.LockCount} locks, {input.TrackingDrops} tracking drops";
    }
}
