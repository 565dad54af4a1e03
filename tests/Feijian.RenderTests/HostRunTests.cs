/*
 * Drives worlds through the desktop host's own Run loop and checks what comes out: the result
 * record, the last frame's screenshot, the timing and allocation diagnostics, and the frame times
 * and focus changes that probe behaviours record inside the world. Tests of pacing and stalls pass
 * a ManualHostClock, so their times are exact and do not depend on the machine's speed. Each test
 * builds its own world on the shared window and shuts it down in a finally block.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Desktop.Host;
using Tolvy.Mathematics;

namespace Feijian.RenderTests;

/// <summary>
/// Classes in one xUnit collection share its fixture and do not run in parallel with each other, so
/// only one of them uses the window at a time.
/// </summary>
[Collection("Window")]
public class HostRunTests(WindowFixture window)
{
    /// <summary>Records each frame's time and can quit or stall on a chosen frame.</summary>
    private sealed class FrameProbe : Behaviour
    {
        /// <summary>
        /// Frame numbers start at 1 here, so -1 matches no frame and leaves the action switched
        /// off.
        /// </summary>
        public int QuitAtFrame = -1;
        public int StallAtFrame = -1;
        /// <summary>
        /// Must be set whenever StallAtFrame is, as the stall advances it without a null check.
        /// </summary>
        public ManualHostClock? Clock;
        public readonly List<float> FrameTimes = new();

        /// <summary>
        /// The time is recorded before the stall, so a stall in frame 2 shows up in the entry for
        /// frame 3, at index 2.
        /// </summary>
        protected override void OnFrame()
        {
            FrameTimes.Add(Time.UnscaledDeltaTime);
            if (Time.FrameCount == StallAtFrame) Clock!.Advance(0.4);
            if (Time.FrameCount == QuitAtFrame) Application.Quit();
        }
    }

    [DisplayFact]
    public void A_frame_limited_run_saves_its_last_frame_and_feeds_the_frame_timings()
    {
        var world = window.CreateWorld();
        // A fresh name per run keeps a picture left by another run from passing as this one's. The
        // finally block deletes it, and File.Delete accepts a file that was never written.
        var path = Path.Combine(Path.GetTempPath(), "feijian-run-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var scene = new TestScene(world, 0, 0, toWindow: true);
            var result = window.Host.Run(world, new HostRunSettings { MaxFrames = 8, ScreenshotPath = path });

            Assert.Equal(8, result.Frames);
            Assert.Equal(HostStopReason.FrameLimit, result.StopReason);
            Assert.Null(result.ScreenshotError);
            Assert.Equal(Path.GetFullPath(path), result.ScreenshotWritten);
            var png = PngImage.Load(path);
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (png.Width, png.Height));
            // A point on the cube's face towards negative Z, a little below its middle; the
            // expected colour is therefore lit with that face's normal. PixelOf counts rows from
            // the bottom, hence the flip when the image is read.
            var (x, y) = scene.PixelOf(TestScene.CubeCentre + new Vector3(0f, -0.3f, -0.5f));
            ColorAssert.Near(TestScene.Lit(Color.Red, -Vector3.UnitZ), png[x, png.Height - 1 - y], 3, "cube in the last frame");

            var diagnostics = world.Rendering.Diagnostics;
            Assert.True(diagnostics.TryGetLatest(out var t));
            // The pipeline times the very first frame itself; every frame after that has the host's timings.
            Assert.InRange(diagnostics.TimingCount, 8, 9);
            Assert.True(t.HasCpuFrame && t.HasMainThread && t.HasRenderThread);
            Assert.Equal(t.MainThreadMs, t.RenderThreadMs);
            Assert.True(t.CpuFrameMs > 0 && t.MainThreadMs > 0 && t.MainThreadMs <= t.CpuFrameMs, $"cpu {t.CpuFrameMs} ms, main {t.MainThreadMs} ms");
            Assert.True(t.HasGpu && t.GpuMs > 0, "GPU time from the timer queries should arrive within a few frames");
            Assert.NotEqual(0UL, t.FrameStartTimestamp);
            // A sample spans one frame start to the next, so eight frames give at least seven.
            Assert.True(diagnostics.AllocationSampleCount >= 7);
        }
        finally
        {
            world.Shutdown();
            File.Delete(path);
        }
    }

    [DisplayFact]
    public void Quitting_ends_the_run_after_that_frame_and_stalls_reach_the_world_clamped()
    {
        var world = window.CreateWorld();
        try
        {
            _ = new TestScene(world, 0, 0, toWindow: true);
            var clock = new ManualHostClock();
            var probe = world.CreateObject("Probe").AddComponent<FrameProbe>();
            probe.Clock = clock;
            // Four frames tell the whole story: 1 gets the nominal step, 2 is paced and then
            // stalls for 0.4 s, 3 receives 0.25 s, and 4 is paced again and quits. The limit of
            // 100 is far enough off that only the quit can end the run.
            probe.StallAtFrame = 2;
            probe.QuitAtFrame = 4;
            var result = window.Host.Run(world, new HostRunSettings { MaxFrames = 100, MaxFrameTime = 0.25f, Clock = clock });

            Assert.Equal(HostStopReason.QuitRequested, result.StopReason);
            Assert.Equal(4, result.Frames);
            Assert.Equal(1f / 60f, probe.FrameTimes[0], 5);
            Assert.Equal(1f / 60f, probe.FrameTimes[1], 4);
            // Frame 3 follows the 400 ms stall: it gets the clamp, not the stall.
            Assert.Equal(0.25f, probe.FrameTimes[2], 5);
            // And the pacing starts afresh after it instead of rushing frames to catch up.
            Assert.Equal(1f / 60f, probe.FrameTimes[3], 4);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [DisplayFact]
    public void A_steady_frame_of_the_desktop_loop_allocates_nothing()
    {
        var world = window.CreateWorld();
        try
        {
            var scene = new TestScene(world, 0, 0, toWindow: true);
            // The trail is stopped so that the scene's content stays the same from frame to frame,
            // which is what a steady frame means here.
            scene.Trail.Emitting = false;
            // A high target keeps the wait at no more than about a millisecond a frame, so the 40
            // frames are not held back by pacing.
            world.Application.TargetFrameRate = 1000;
            window.Host.Run(world, new HostRunSettings { MaxFrames = 40 });
            // Counted by the engine from one frame start to the next: host loop, world, GL device and buffer swap.
            var diagnostics = world.Rendering.Diagnostics;
            Assert.True(diagnostics.AllocationSampleCount >= 39);
            // Only the last interval must be free of allocation; the frames before it serve as
            // warm-up and may allocate.
            Assert.Equal(0, diagnostics.AllocatedBytesLastFrame);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// Keeps the focus changes in the order they arrive, so a missing, repeated or swapped one
    /// fails the comparison.
    /// </summary>
    private sealed class FocusProbe : Behaviour
    {
        public readonly List<bool> Changes = new();

        protected override void OnFocus(bool focused) => Changes.Add(focused);
    }

    [DisplayFact]
    public void Losing_and_regaining_the_window_focus_reaches_the_application_and_pauses_it_meanwhile()
    {
        Assert.True(Tool.Exists("xdotool"), "xdotool is needed to find the test window (.ci/run installs it)");
        var world = window.CreateWorld();
        try
        {
            _ = new TestScene(world, 0, 0, toWindow: true);
            var probe = world.CreateObject("Focus").AddComponent<FocusProbe>();
            var (_, ids) = Tool.Run("xdotool", "search", "--name", "Feijian render tests");
            // The search prints one decimal window id per line, and the first is taken. It depends
            // on the window's title, and with no match the index throws.
            ulong own = ulong.Parse(ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0]);
            // A few frames per run give the loop the chance to pick up the focus event before the
            // state is asserted.
            var run = new HostRunSettings { MaxFrames = 5 };
            X11Client.Focus(own);
            window.Host.Run(world, run);
            Assert.True(world.Application.IsFocused);
            // Drops whatever the first focusing recorded, so the list ends up holding just the
            // loss and the return.
            probe.Changes.Clear();

            // The other window has to stay open while the loop runs; it is closed before focus is
            // handed back.
            using (X11Client.OpenFocusThief())
            {
                window.Host.Run(world, run);
                Assert.False(world.Application.IsFocused);
                Assert.True(world.Application.IsPaused, "an unfocused window pauses the application");
            }
            X11Client.Focus(own);
            window.Host.Run(world, run);
            Assert.True(world.Application.IsFocused);
            Assert.False(world.Application.IsPaused);
            Assert.Equal([false, true], probe.Changes);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [DisplayFact]
    public void Frames_are_paced_to_the_target_frame_rate_and_the_world_sees_the_paced_time()
    {
        var world = window.CreateWorld();
        try
        {
            _ = new TestScene(world, 0, 0, toWindow: true);
            var clock = new ManualHostClock();
            var probe = world.CreateObject("Probe").AddComponent<FrameProbe>();
            world.Application.TargetFrameRate = 20;
            // The clock ticks a million times a second: five waits of 50 ms come to the 250,000
            // ticks expected below, and each wait may overshoot by up to one yield.
            long start = clock.Timestamp;
            var result = window.Host.Run(world, new HostRunSettings { MaxFrames = 6, Clock = clock });

            Assert.Equal(6, result.Frames);
            // The first frame gets the nominal 1/60 s; each later one the 50 ms it was held to.
            Assert.Equal(1f / 60f, probe.FrameTimes[0], 5);
            for (int i = 1; i < 6; i++) Assert.Equal(0.05f, probe.FrameTimes[i], 4);
            // Five waits between six frames, the last frame followed by none.
            Assert.InRange(clock.Timestamp - start, 250_000, 250_000 + 5 * ManualHostClock.YieldTicks);
        }
        finally
        {
            world.Shutdown();
        }
    }
}
