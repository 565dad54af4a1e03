/*
 * Formats records through LogFormat and appends them through a buffered writer opened in the
 * constructor. An IOException while writing or flushing leads to Dispose, which nulls the writer;
 * Write and Flush then do nothing.
 */
namespace Tolvy.Platform;

/// <summary>Appends every record, one line each, to a log file. A file that cannot be written turns the sink off.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = false };
    }

    public string Path { get; }

    public void Write(in LogRecord record)
    {
        if (writer is null) return;
        try
        {
            writer.WriteLine(LogFormat.Line(record, withTime: true));
            // Info lines may wait in the buffer; a warning or error pushes them out along with
            // itself.
            if (record.Level != LogLevel.Info) writer.Flush();
        }
        catch (IOException)
        {
            Dispose();
        }
    }

    public void Flush()
    {
        try { writer?.Flush(); }
        catch (IOException) { Dispose(); }
    }

    public void Dispose()
    {
        // Disposing flushes what is still buffered, so it can fail too; the writer is dropped
        // either way.
        try { writer?.Dispose(); }
        catch (IOException) { }
        writer = null;
    }
}
