using System.Runtime.InteropServices;

namespace Tolvy.Desktop.Host;

/// <summary>
/// SIGINT and SIGTERM turned into a request to quit: the run then ends the way Escape ends it (the
/// last frame drawn and saved, the quit callbacks run) instead of the process stopping at once. A
/// second signal while the first is still being answered stops the process as usual.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration interrupt;
    private readonly PosixSignalRegistration terminate;
    private int received;

    public QuitSignals()
    {
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    /// <summary>The first signal that asked to quit, if any.</summary>
    public PosixSignal? Received => Volatile.Read(ref received) switch
    {
        0 => null,
        var signal => (PosixSignal)signal,
    };

    /// <summary>The shell's exit code for a run ended by <paramref name="signal"/>: 128 plus the signal's number.</summary>
    public static int ExitCodeFor(PosixSignal signal) => signal == PosixSignal.SIGINT ? 130 : 143;

    // Runs on a thread of its own: the frame loop picks the request up at its next frame.
    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = Interlocked.CompareExchange(ref received, (int)context.Signal, 0) == 0;
    }

    public void Dispose()
    {
        interrupt.Dispose();
        terminate.Dispose();
    }
}
