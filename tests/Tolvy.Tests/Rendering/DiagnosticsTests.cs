/*
 * Checks the pipeline's diagnostics: bytes allocated per frame, frame timings, timings handed in
 * by a host, and the allocation recorder. The nested Allocator behaviour allocates a chosen number
 * of bytes in each frame, so the counters have a known amount to find. A frame's allocations are
 * known only when the next frame starts, which is why the tests step once more before reading
 * them.
 */
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class DiagnosticsTests
{
    private sealed class Allocator : Behaviour
    {
        public int Bytes;
        public object? Keep;

        /// <summary>
        /// The field keeps the latest array referenced, so the allocation really takes place; zero
        /// bytes allocates nothing.
        /// </summary>
        protected internal override void OnFrame() => Keep = Bytes > 0 ? new byte[Bytes] : null;
    }

    [Fact]
    public void The_allocation_counter_sees_the_bytes_of_the_last_whole_frame()
    {
        var scene = new RenderScene();
        var diagnostics = scene.Pipeline.Diagnostics;
        var allocator = scene.World.CreateObject("alloc").AddComponent<Allocator>();
        // These frames let first-use allocations pass, since the range below leaves only 10,000
        // bytes above the array itself.
        scene.Step(5);
        allocator.Bytes = 100_000;
        scene.Step();  // the allocation happens in this frame...
        scene.Step();  // ...and is reported when the next frame starts
        Assert.InRange(diagnostics.AllocatedBytesLastFrame, 100_000, 110_000);
        allocator.Bytes = 0;
        // The first of these steps starts by reporting the previous frame, which still allocated;
        // the second reports a frame with none.
        scene.Step(2);
        Assert.Equal(0, diagnostics.AllocatedBytesLastFrame);
        // Nine steps have run, and the first had no earlier frame to report, which leaves eight
        // samples.
        Assert.True(diagnostics.AllocationSampleCount >= 8);
    }

    [Fact]
    public void Frame_timings_carry_validity_flags_and_fresh_timestamps()
    {
        var scene = new RenderScene();
        var diagnostics = scene.Pipeline.Diagnostics;
        scene.Step();
        Assert.True(diagnostics.TryGetLatest(out var first));
        Assert.False(first.HasCpuFrame); // no earlier frame start to measure from
        Assert.True(first.HasMainThread);
        Assert.False(first.HasGpu);      // the recording device has no timer queries
        scene.Step();
        Assert.True(diagnostics.TryGetLatest(out var second));
        Assert.True(second.HasCpuFrame && second.CpuFrameMs > 0);
        Assert.True(second.FrameStartTimestamp > first.FrameStartTimestamp);
        Assert.True(second.RenderThreadMs <= second.MainThreadMs);

        diagnostics.TimingsEnabled = false;
        scene.Step();
        // Turning timings off also withholds the ones gathered earlier, so a stale result is not
        // taken for a fresh one.
        Assert.False(diagnostics.TryGetLatest(out _));
    }

    [Fact]
    public void Host_timings_replace_the_pipelines_own_measurement()
    {
        var scene = new RenderScene();
        scene.Step();
        var host = new FrameTimings(13.9, 9.5, 3.2, 7.7, 42, true, true, true, true);
        scene.Pipeline.Diagnostics.SubmitHostTimings(host);
        scene.Step();
        Assert.True(scene.Pipeline.Diagnostics.TryGetLatest(out var latest));
        // The submitted record comes back whole after the next frame, not mixed with the
        // pipeline's own figures.
        Assert.Equal(host, latest);
    }

    [Fact]
    public void An_allocation_recorder_holds_the_latest_frame_sample_taken_after_its_start_until_released()
    {
        var scene = new RenderScene();
        var allocator = scene.World.CreateObject("alloc").AddComponent<Allocator>();
        scene.Step(3);
        var recorder = scene.Pipeline.Diagnostics.StartAllocationRecorder();
        Assert.True(recorder.Valid);
        Assert.Equal(0, recorder.Count); // the samples before its start are not its own
        Assert.Equal(0, recorder.LastValue);

        allocator.Bytes = 50_000;
        // The second step's start closes the frame of the first, giving the recorder its
        // 50,000-byte sample.
        scene.Step(2);
        Assert.Equal(1, recorder.Count);
        Assert.InRange(recorder.LastValue, 50_000, 60_000);
        Assert.Equal(scene.Pipeline.Diagnostics.AllocatedBytesLastFrame, recorder.LastValue);

        recorder.Dispose();
        Assert.False(recorder.Valid);
        Assert.Equal(0, recorder.Count);
        Assert.Equal(0, recorder.LastValue);
    }
}
