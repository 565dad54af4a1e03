using System.Diagnostics;
using Tolvy.Desktop.Window;

namespace Feijian.RenderTests;

public class FramePacerTests
{
    [Theory]
    [InlineData(72, 1, 60, 1.0 / 72)]   // a target rate wins over vsync
    [InlineData(30, 0, 144, 1.0 / 30)]
    [InlineData(-1, 1, 144, 1.0 / 144)] // no target: follow the refresh
    [InlineData(-1, 2, 120, 2.0 / 120)] // every second refresh
    [InlineData(-1, 1, 0, 1.0 / 60)]    // refresh unknown (virtual display)
    [InlineData(-1, 0, 144, 1.0 / 60)]  // neither: 60 per second
    public void Interval_follows_target_then_vsync_then_sixty(int target, int vsync, int refresh, double expected)
    {
        Assert.Equal(expected, FramePacer.IntervalSeconds(target, vsync, refresh), 12);
    }

    [Theory]
    [InlineData(0, 1000, 100, 1100)]     // first frame: one interval from now
    [InlineData(1000, 1050, 100, 1100)]  // on time: keep the cadence
    [InlineData(1000, 1150, 100, 1100)]  // a little late: catch up without drift
    [InlineData(1000, 1500, 100, 1600)]  // a stall: restart from now, no burst of frames
    public void Deadlines_keep_cadence_but_drop_stalls(long previous, long now, long interval, long expected)
    {
        Assert.Equal(expected, FramePacer.NextDeadline(previous, now, interval));
    }

    [Fact]
    public void Wait_holds_frames_to_the_interval()
    {
        var pacer = new FramePacer();
        pacer.Wait(0.01);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 10; i++) pacer.Wait(0.01);
        // Ten 10 ms frames: never shorter; the upper bound only guards against a runaway sleep.
        Assert.InRange(watch.Elapsed.TotalMilliseconds, 95, 400);
    }
}
