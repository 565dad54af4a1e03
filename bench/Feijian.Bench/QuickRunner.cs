using System.Diagnostics;

namespace Feijian.Bench;

/// <summary>One line per scenario: milliseconds and bytes allocated per frame after warm-up.</summary>
public static class QuickRunner
{
    public const int WarmUpFrames = 200;

    public static int Run(string? only)
    {
        int ran = 0;
        foreach (var make in Scenarios.All)
        {
            var s = make();
            // A family of sizes ("birds-5", "birds-50") runs under its own name too.
            if (only is not null && s.Name != only && !s.Name.StartsWith(only + "-", StringComparison.Ordinal)) continue;
            ran++;
            try
            {
                Measure(s);
            }
            catch (SoakFailure e)
            {
                // A scenario that checks what it runs fails with what it found, and where.
                Console.Error.WriteLine($"{s.Name}: FAILED {e.Message}");
                if (e.InnerException is not null) Console.Error.WriteLine(e.InnerException);
                return 1;
            }
        }
        if (ran == 0)
        {
            Console.Error.WriteLine($"unknown scenario '{only}'");
            return 2;
        }
        return 0;
    }

    private static void Measure(IScenario s)
    {
        s.Setup();
        for (int i = 0; i < WarmUpFrames; i++) s.Frame();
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
}
