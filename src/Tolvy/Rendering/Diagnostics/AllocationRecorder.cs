namespace Tolvy.Rendering;

/// <summary>
/// Follows the per-frame allocation counter from the moment it is started, holding one sample: the
/// bytes the main thread allocated in the last whole frame. It holds nothing until a frame has been
/// counted since its start, and nothing once released.
/// </summary>
public sealed class AllocationRecorder : IDisposable
{
    private readonly RenderDiagnostics source;
    private readonly long samplesAtStart;

    internal AllocationRecorder(RenderDiagnostics source)
    {
        this.source = source;
        samplesAtStart = source.AllocationSampleCount;
    }

    /// <summary>Started and not yet released.</summary>
    public bool Valid { get; private set; } = true;

    /// <summary>Samples held: 0 or 1.</summary>
    public int Count => Valid && source.AllocationSampleCount > samplesAtStart ? 1 : 0;

    /// <summary>The latest sample in bytes; 0 while none is held.</summary>
    public long LastValue => Count > 0 ? source.AllocatedBytesLastFrame : 0;

    public void Dispose() => Valid = false;
}
