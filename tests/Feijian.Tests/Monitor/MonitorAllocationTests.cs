namespace Feijian.Tests.Monitor;

public class MonitorAllocationTests
{
    [Fact]
    public void The_frame_step_allocates_nothing_between_reports()
    {
        // Sampling with XR polls, native timings, the allocation counter, pause and focus changes and
        // the benchmark switched on (without a round it only looks); reports are 30 s apart.
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 0; m.reportWindowSeconds = 30; m.StartOptInCombatBenchmark(); });
        void Cycle()
        {
            rig.Run(4);
            rig.Application.SetFocus(false);
            rig.Run(0.5);
            rig.Application.SetPaused(true);
            rig.Clock.Advance(0.5);
            rig.Application.SetPaused(false);
            rig.Application.SetFocus(true);
        }

        rig.Run(5);
        // The first cycle also makes the engine's cached notification delegates.
        Cycle();
        long before = ThreadAllocations.Start();
        for (int i = 0; i < 4; i++) Cycle();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Empty(rig.Windows());
        rig.Run(2);
        Assert.Single(rig.Windows());
    }

    [Fact]
    public void A_long_session_rewrites_its_report_without_holding_the_whole_text()
    {
        // Ten minutes of five-second windows: the file is well over a hundred kilobytes.
        var rig = new MonitorRig(m => { m.focusedWarmupSeconds = 0; m.reportWindowSeconds = 5; });
        rig.Run(600);
        long length = new FileInfo(rig.ReportPath).Length;

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Run(5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(121, rig.Windows().Count);
        Assert.True(bytes < length / 4, $"closing a window allocated {bytes} B beside a report of {length} B");
    }
}
