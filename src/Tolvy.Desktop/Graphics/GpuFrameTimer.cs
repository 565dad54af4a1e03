using Silk.NET.OpenGL;

namespace Tolvy.Desktop.Graphics;

/// <summary>
/// GPU time of whole frames from GL_TIME_ELAPSED queries. Results are read a few frames late
/// from a ring of queries, so the CPU never waits for the GPU.
/// </summary>
public sealed class GpuFrameTimer : IDisposable
{
    private const int Depth = 4;
    private readonly GL gl;
    private readonly uint[] queries = new uint[Depth];
    private readonly bool[] pending = new bool[Depth];
    private readonly long[] frameOf = new long[Depth];
    private int current;
    private long frame;
    private bool running;

    public GpuFrameTimer(GL gl)
    {
        this.gl = gl;
        for (int i = 0; i < Depth; i++) queries[i] = gl.GenQuery();
        // One query timed and read at once: the GL entry points are looked up now, not in a frame of play.
        gl.BeginQuery(QueryTarget.TimeElapsed, queries[0]);
        gl.EndQuery(QueryTarget.TimeElapsed);
        gl.GetQueryObject(queries[0], QueryObjectParameterName.ResultAvailable, out int _);
        gl.GetQueryObject(queries[0], QueryObjectParameterName.Result, out ulong _);
    }

    /// <summary>GPU milliseconds of the latest frame whose result came back; -1 before the first.</summary>
    public double LastMilliseconds { get; private set; } = -1;

    /// <summary>Frame number (counted by <see cref="Begin"/>) that <see cref="LastMilliseconds"/> belongs to.</summary>
    public long LastFrame { get; private set; } = -1;

    public void Begin()
    {
        Collect();
        // The slot about to be reused must not still be in flight: one blocking read at worst.
        if (pending[current]) Read(current, wait: true);
        gl.BeginQuery(QueryTarget.TimeElapsed, queries[current]);
        running = true;
    }

    public void End()
    {
        if (!running) return;
        gl.EndQuery(QueryTarget.TimeElapsed);
        pending[current] = true;
        frameOf[current] = frame++;
        current = (current + 1) % Depth;
        running = false;
    }

    /// <summary>Reads every finished query, oldest first.</summary>
    private void Collect()
    {
        for (int k = 0; k < Depth; k++)
        {
            int slot = (current + k) % Depth;
            if (pending[slot]) Read(slot, wait: false);
        }
    }

    private void Read(int slot, bool wait)
    {
        if (!wait)
        {
            gl.GetQueryObject(queries[slot], QueryObjectParameterName.ResultAvailable, out int available);
            if (available == 0) return;
        }
        gl.GetQueryObject(queries[slot], QueryObjectParameterName.Result, out ulong nanoseconds);
        pending[slot] = false;
        if (frameOf[slot] > LastFrame)
        {
            LastFrame = frameOf[slot];
            LastMilliseconds = nanoseconds / 1_000_000.0;
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < Depth; i++) gl.DeleteQuery(queries[i]);
    }
}
