/*
 * Collects records in one list, in write order, until Clear empties it; the query methods scan
 * that list from the start.
 */
namespace Tolvy.Platform;

/// <summary>Keeps records in memory for tests and tools to read.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogRecord> records = new();

    /// <summary>
    /// A live view, not a copy: it grows with later writes and empties on Clear.
    /// </summary>
    public IReadOnlyList<LogRecord> Records => records;

    public void Write(in LogRecord record) => records.Add(record);

    public void Clear() => records.Clear();

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var r in records) if (r.Level == level) n++;
        return n;
    }

    /// <summary>Records whose message starts with <paramref name="prefix"/>.</summary>
    public List<LogRecord> WithPrefix(string prefix)
    {
        // A separate list, so the result survives a later Clear.
        var list = new List<LogRecord>();
        foreach (var r in records) if (r.Message.StartsWith(prefix, StringComparison.Ordinal)) list.Add(r);
        return list;
    }

    /// <summary>
    /// Case-sensitive, and looks at the message only, not the context.
    /// </summary>
    public bool Contains(string text)
    {
        foreach (var r in records) if (r.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }
}
