using System.Diagnostics;

namespace Feijian.Bench;

/// <summary>One line per scenario: milliseconds and bytes allocated per frame after warm-up.</summary>
public static class QuickRunner
{
    public static int Run(string? only)
    {
        int ran = 0;
        foreach (var make in Scenarios.All)
        {
            var s = make();
            // A family of sizes ("birds-5", "birds-50") runs under its own name too.
            if (only is not null && s.Name != only && !s.Name.StartsWith(only + "-", StringComparison.Ordinal)) continue;
            ran++;
            s.Setup();
            for (int i = 0; i < 200; i++) s.Frame();
            // The stopwatch is made before the collection: the count then starts with an empty
            // allocation context, which a collection set off by another thread leaves empty. A
            // context begun by an allocation here would be counted whole once that collection came.
            var sw = new Stopwatch();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            for (int i = 0; i < s.Frames; i++) s.Frame();
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            s.Finish();
            Console.WriteLine($"{s.Name}: {sw.Elapsed.TotalMilliseconds / s.Frames:0.0000} ms/frame, {bytes / (double)s.Frames:0.##} B/frame");
        }
        if (ran == 0)
        {
            Console.Error.WriteLine($"unknown scenario '{only}'");
            return 2;
        }
        return 0;
    }
}
