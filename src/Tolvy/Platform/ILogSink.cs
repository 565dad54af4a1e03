/*
 * Takes the records Log hands out; sinks that buffer nothing can skip Flush.
 */
namespace Tolvy.Platform;

public interface ILogSink
{
    void Write(in LogRecord record);

    void Flush() { }
}
