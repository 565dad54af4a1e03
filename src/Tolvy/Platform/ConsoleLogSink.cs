namespace Tolvy.Platform;

/// <summary>Info records go to standard output as they stand; warnings and errors to standard error with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogRecord record)
    {
        if (record.Level == LogLevel.Info) Console.Out.WriteLine(record.Message);
        else Console.Error.WriteLine(LogFormat.Line(record, withTime: false));
    }

    public void Flush() => Console.Out.Flush();
}
