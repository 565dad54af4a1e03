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

    [Theory]
    [InlineData(0)]
    [InlineData(1_500)] // within the last stretch the pacer yields through
    [InlineData(4_000)] // a sleep that ends past the deadline
    public void Waits_never_end_early_and_a_late_wake_does_not_shift_the_cadence(long overshootTicks)
    {
        var clock = new ManualHostClock { SleepOvershootTicks = overshootTicks };
        var pacer = new FramePacer(clock);
        const long Interval = 10_000; // 10 ms
        long start = clock.Timestamp;
        for (int i = 1; i <= 10; i++)
        {
            pacer.Wait(0.01);
            long due = start + i * Interval;
            // Never before the frame is due; late by no more than the oversleep (or a yield).
            Assert.InRange(clock.Timestamp, due, due + Math.Max(overshootTicks, ManualHostClock.YieldTicks));
        }
    }
}
