/*
 * Turns each call into one LogRecord and hands it to the sinks in the order they were added. Info,
 * Warning and Error go through Write, which first flattens line breaks and takes the time.
 */
namespace Tolvy.Platform;

/// <summary>The world's log: info, warning and error records, each one line, fanned out to sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();
    private DateTime lastTime;

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    /// <summary>Clock for record times; the world sets its own.</summary>
    internal Func<DateTime>? UtcClock { get; set; }

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Write(LogLevel level, string message, object? context = null)
    {
        message ??= "";
        // The pair \r\n is replaced first, so "a\r\nb" becomes "a b" with one space rather than
        // two.
        if (message.AsSpan().IndexOfAny('\n', '\r') >= 0) message = message.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
        lastTime = UtcClock?.Invoke() ?? DateTime.UtcNow;
        var record = new LogRecord(level, message, context, lastTime);
        // Indexing, unlike foreach, does not throw if a sink changes the list during its Write.
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(record);
    }

    public void Flush()
    {
        for (int i = 0; i < sinks.Count; i++) sinks[i].Flush();
    }
}
