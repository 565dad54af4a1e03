namespace Feijian.Tests.Soak;

public class RandomInputTests
{
    [Fact]
    public void Two_minutes_of_random_keys_looks_and_clicks_keep_every_part_of_the_scene_in_range()
    {
        // Every frame the run checks for exceptions, error records, health and counters.
        using var run = new SoakRun(SoakSeeds.Default, benchmark: false, randomInput: true);
        run.RunMinutes(2);

        // The walk did play: it flew, fired from both the triggers and the mouse, locked tengu,
        // dropped tracking, and the tengu fought back.
        var input = run.Input!;
        Assert.True(input.FlightPresses > 0 && run.Scene.Flight.FlightToggleCount > 0, "flight toggled");
        Assert.True(run.Scene.Flight.AcceptedTriggerVolleys > 0, "trigger volleys");
        Assert.True(run.Scene.Swarm.inputClicks > 0 && input.Clicks > 0, "mouse volleys");
        Assert.True(run.Scene.Lock.LockCount > 0, "locks");
        Assert.True(input.TrackingDrops > 0, "tracking dropped");
        Assert.True(run.Scene.Game.TotalShots > 0, "orbs fired");
        Assert.Equal(run.FirstMinute, SoakCensus.Take(run.Scene));
    }
}
