namespace Feijian.Bench;

/// <summary>
/// Bytes allocated per frame, kept apart for frames with an allowed allocation moment (a sword
/// launch or return) and steady frames, which must allocate nothing.
/// </summary>
public sealed class FrameTally
{
    public long SteadyFrames { get; private set; }
    public long SteadyBytes { get; private set; }
    public long MaxSteadyBytes { get; private set; }
    public long EventFrames { get; private set; }
    public long EventBytes { get; private set; }

    public void Add(long bytes, bool eventFrame)
    {
        if (eventFrame)
        {
            EventFrames++;
            EventBytes += bytes;
            return;
        }
        SteadyFrames++;
        SteadyBytes += bytes;
        MaxSteadyBytes = Math.Max(MaxSteadyBytes, bytes);
    }

    /// <summary>"X B/steady frame (max Y B) over N steady frames; Z B/frame in M frames with {eventName}".</summary>
    public string Describe(string eventName) =>
        $"{SteadyBytes / (double)Math.Max(1, SteadyFrames):0.##} B/steady frame (max {MaxSteadyBytes} B) over {SteadyFrames} steady frames; " +
        $"{EventBytes / (double)Math.Max(1, EventFrames):0} B/frame in {EventFrames} frames with {eventName}";
}
