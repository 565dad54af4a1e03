namespace Feijian.TestSupport;

/// <summary>
/// Counting what the test's own thread allocates. A garbage collection empties every thread's
/// allocation context, and the thread's counter then takes the unused rest of that context (up to
/// some kilobytes) as allocated: a collection set off by a test running in parallel would show as
/// garbage in frames that made none. So the count starts right after a collection of its own, with
/// an empty context, which later collections leave empty for as long as nothing is allocated.
/// </summary>
public static class ThreadAllocations
{
    /// <summary>The thread's allocation counter, read just after a collection: allocate nothing between this and the measured work.</summary>
    public static long Start()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// The counter for the next stretch of counting, when test code ran since <paramref name="counted"/>
    /// (the counter where the last stretch ended): if that code allocated, a young collection empties
    /// the context again, which is quick enough to do between frames.
    /// </summary>
    public static long Restart(long counted)
    {
        if (GC.GetAllocatedBytesForCurrentThread() == counted) return counted;
        GC.Collect(0);
        return GC.GetAllocatedBytesForCurrentThread();
    }
}
