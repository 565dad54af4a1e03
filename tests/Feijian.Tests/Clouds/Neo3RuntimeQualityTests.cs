/*
 * Checks the controller that trades image quality for frame time on Android. It applies one of
 * four steps, 0 best to 3 lowest, then averages frame times over windows of at least 30 frames and
 * four seconds. In these tests 14 ms counts as fast, 15 ms as middling and 16.3 ms as slow. A slow
 * window moves one step down if eight seconds have passed since the last change; three fast ones
 * in a row move one step up after twenty. QualityRig supplies the scene, the controller and the
 * simulated frames, and PastWarmUp has to run before a window can count.
 */
using Tessavin;
using Tolvy.Platform;

namespace Feijian.Tests.Clouds;

public class Neo3RuntimeQualityTests
{
    [Fact]
    public void On_Android_the_starting_step_replaces_the_volume_settings_and_fixes_the_frame_pacing_at_once()
    {
        var rig = new QualityRig();
        var app = rig.Scene.World.Application;

        // These are the values of step 0. They are in place before any frame is measured, which is
        // why the record reports measuredFrameMs=0.
        Assert.Equal((16, 0.375f, false), (rig.Volume.samples, rig.Volume.resolutionScale, rig.Volume.reintegrateDepthEdges));
        Assert.Equal(0.65f, rig.Scene.Pipeline.RenderScale);
        Assert.Equal((72, 0, SkinWeights.FourBones), (app.TargetFrameRate, app.VSyncCount, app.SkinWeights));
        Assert.Equal(new[] { "NEO3_QUALITY step=0 renderScale=0.65 cloudScale=0.375 samples=16 measuredFrameMs=0" }, rig.Records);
        Assert.Equal(0f, rig.Quality.measuredFrameMs);
        Assert.Same(rig.Volume, rig.Quality.clouds);
    }

    [Fact]
    public void On_other_platforms_the_controller_switches_itself_off_and_touches_nothing()
    {
        var rig = new QualityRig(platform: RuntimePlatform.Desktop);
        var app = rig.Scene.World.Application;
        // A 30 ms window after warm-up would force a step down on Android, so the unchanged values
        // show that the controller is really off.
        rig.PastWarmUp();
        rig.Window(30);

        Assert.False(rig.Quality.Enabled);
        // The volume keeps its own 28 samples, 0.45 scale and depth-edge setting, because no step
        // was applied.
        Assert.Equal((28, 0.45f, true), (rig.Volume.samples, rig.Volume.resolutionScale, rig.Volume.reintegrateDepthEdges));
        Assert.Equal(1f, rig.Scene.Pipeline.RenderScale);
        Assert.Equal(-1, app.TargetFrameRate);
        Assert.Empty(rig.Records);
    }

    /// <summary>
    /// Out-of-range input goes to the nearest end: 5 becomes 3 and -1 becomes 0. Steps 2 and 3
    /// share their cloud values and differ only in render scale, while steps 0 and 1 share the
    /// sample count.
    /// </summary>
    [Theory]
    [InlineData(5, "NEO3_QUALITY step=3 renderScale=0.5 cloudScale=0.25 samples=12 measuredFrameMs=0")]
    [InlineData(-1, "NEO3_QUALITY step=0 renderScale=0.65 cloudScale=0.375 samples=16 measuredFrameMs=0")]
    [InlineData(1, "NEO3_QUALITY step=1 renderScale=0.6 cloudScale=0.333 samples=16 measuredFrameMs=0")]
    [InlineData(2, "NEO3_QUALITY step=2 renderScale=0.55 cloudScale=0.25 samples=12 measuredFrameMs=0")]
    public void The_starting_step_is_clamped_stored_back_and_reported(int initial, string record)
    {
        var rig = new QualityRig(initial);

        Assert.Equal(Math.Clamp(initial, 0, 3), rig.Quality.qualityStep);
        Assert.Equal(new[] { record }, rig.Records);
    }

    [Fact]
    public void Without_a_volume_the_render_scale_still_steps_and_the_records_list_the_cloud_values()
    {
        var rig = new QualityRig(withVolume: false);
        rig.PastWarmUp();
        // 20 ms is slow, so the controller goes from step 0 to step 1 with only the render scale
        // to apply.
        rig.Window(20);

        Assert.Null(rig.Quality.clouds);
        Assert.Equal(1, rig.Quality.qualityStep);
        Assert.Equal(0.6f, rig.Scene.Pipeline.RenderScale);
        Assert.Equal("NEO3_QUALITY step=1 renderScale=0.6 cloudScale=0.333 samples=16 measuredFrameMs=20", rig.Records[^1]);
    }

    /// <summary>
    /// Ways to leave the controller without a usable reference when it starts, each with another
    /// volume in the world that it may or may not find.
    /// </summary>
    public enum VolumeSetup
    {
        SwitchedOff,
        OnInactiveObject,
        DestroyedReference,
    }

    [Theory]
    [InlineData(VolumeSetup.SwitchedOff, true)]
    [InlineData(VolumeSetup.OnInactiveObject, false)]
    [InlineData(VolumeSetup.DestroyedReference, true)]
    public void An_empty_or_destroyed_reference_finds_a_volume_on_an_active_object_even_when_it_is_switched_off(VolumeSetup setup, bool found)
    {
        MobileCloudVolume? other = null;
        // The setup runs in beforeStart because the controller looks for a volume as it starts;
        // changes made afterwards would come too late.
        var rig = new QualityRig(withVolume: false, beforeStart: (scene, quality) =>
        {
            other = scene.AddVolume("Other clouds", CloudScene.CloudMaterial());
            // Differs from the 16 samples of step 0, so the final value tells whether the
            // controller adopted this volume.
            other.samples = 28;
            switch (setup)
            {
                case VolumeSetup.SwitchedOff: other.Enabled = false; break;
                case VolumeSetup.OnInactiveObject: other.SceneObject.SetActive(false); break;
                case VolumeSetup.DestroyedReference:
                    var gone = scene.AddVolume("Gone", CloudScene.CloudMaterial());
                    quality.clouds = gone;
                    // The field still holds an object, but a destroyed one, which has to be
                    // treated like an empty reference.
                    scene.World.Destroy(gone.SceneObject);
                    break;
            }
        });

        Assert.Equal(found ? other : null, rig.Quality.clouds);
        Assert.Equal(found ? 16 : 28, other!.samples);
    }

    [Fact]
    public void Twenty_nine_frames_over_five_seconds_are_not_evaluated_and_the_thirtieth_closes_the_window()
    {
        var rig = new QualityRig();
        rig.PastWarmUp();
        // 29 frames of 5/29 s add up to five seconds, past the four-second minimum, so only the
        // frame count keeps the window open.
        rig.Frames(29, 5f / 29f);
        Assert.Equal(0f, rig.Quality.measuredFrameMs);
        Assert.Equal(0, rig.Quality.qualityStep);

        rig.Frame(5f / 29f);

        // The average is 5000 / 29, about 172.4 ms, which is slow and so also causes the step
        // down.
        Assert.Equal(5000f / 29f, rig.Quality.measuredFrameMs, 0.01f);
        Assert.Equal(1, rig.Quality.qualityStep);
    }

    [Fact]
    public void A_window_stays_open_until_four_seconds_have_passed()
    {
        var rig = new QualityRig(3);
        rig.PastWarmUp();
        // Leaves a known measurement of 14.5 ms behind, so an early close of the next window would
        // be visible as a change.
        rig.Window(14.5);
        Assert.Equal(14.5f, rig.Quality.measuredFrameMs, 0.001f);

        rig.Frames(266, 0.015f); // 3.99 s
        Assert.Equal(14.5f, rig.Quality.measuredFrameMs, 0.001f);

        // The 267th frame brings the sum to 267 × 0.015 = 4.005 s. The frame minimum was passed
        // long before, so time alone closes this window.
        rig.Frame(0.015f);
        Assert.Equal(15f, rig.Quality.measuredFrameMs, 0.001f);
    }

    [Fact]
    public void A_slow_window_steps_down_only_eight_seconds_after_the_last_change()
    {
        var rig = new QualityRig(1);
        rig.PastWarmUp();
        // The first step down needs no earlier change, and warm-up has already used up the eight
        // seconds.
        rig.Window(16.3);
        Assert.Equal(2, rig.Quality.qualityStep);
        Assert.Equal("NEO3_QUALITY step=2 renderScale=0.55 cloudScale=0.25 samples=12 measuredFrameMs=16.3", rig.Records[^1]);
        Assert.Equal((12, 0.25f, false), (rig.Volume.samples, rig.Volume.resolutionScale, rig.Volume.reintegrateDepthEdges));

        rig.Window(16.3); // 4.5 s after the change
        Assert.Equal(2, rig.Quality.qualityStep);

        rig.Window(16.3); // 9 s after it
        Assert.Equal(3, rig.Quality.qualityStep);
        Assert.Equal(0.5f, rig.Scene.Pipeline.RenderScale);
        // One record from the start and one for each of the two changes; the window that was held
        // back wrote none.
        Assert.Equal(3, rig.Records.Count);
    }

    [Fact]
    public void A_slow_window_at_the_lowest_step_changes_nothing_and_breaks_a_run_of_fast_windows()
    {
        var rig = new QualityRig(3);
        rig.PastWarmUp();
        rig.Window(14.0);
        rig.Window(14.0);
        // Step 3 has nowhere lower to go, but the slow window still resets the fast count.
        rig.Window(16.3);
        rig.Window(14.0);
        rig.Window(14.0); // a fourth fast window, but only the second in a row
        Assert.Equal(3, rig.Quality.qualityStep);
        Assert.Single(rig.Records);

        rig.Window(14.0);

        Assert.Equal(2, rig.Quality.qualityStep);
    }

    [Fact]
    public void A_slow_window_six_seconds_after_a_change_changes_nothing()
    {
        var rig = new QualityRig(2);
        rig.PastWarmUp();
        rig.Window(14.0, endsAfterInit: 16.0);
        rig.Window(14.0, endsAfterInit: 20.5);
        rig.Window(14.0, endsAfterInit: 25.0);
        Assert.Equal(1, rig.Quality.qualityStep); // the change at 25 s

        // The window ends 31 - 25 = 6 s after the change, short of eight. The next ends at 35, ten
        // seconds after it, and is acted on.
        rig.Window(16.3, endsAfterInit: 31.0);
        Assert.Equal(1, rig.Quality.qualityStep);

        rig.Window(16.3, endsAfterInit: 35.0);
        Assert.Equal(2, rig.Quality.qualityStep);
    }

    [Fact]
    public void A_middling_window_breaks_the_run_and_changes_nothing()
    {
        var rig = new QualityRig(2);
        rig.PastWarmUp();
        rig.Window(14.0);
        rig.Window(14.0);
        // 15 ms is neither slow enough to step down nor fast enough to keep the run going, so the
        // count returns to zero.
        rig.Window(15.0);
        Assert.Equal(15f, rig.Quality.measuredFrameMs, 0.001f);
        rig.Window(14.0);
        rig.Window(14.0); // a fourth fast window, but only the second in a row
        Assert.Equal(2, rig.Quality.qualityStep);

        rig.Window(14.0);

        Assert.Equal(1, rig.Quality.qualityStep);
    }

    [Fact]
    public void Three_fast_windows_the_last_ending_twenty_five_seconds_after_the_change_step_up_at_the_third()
    {
        var rig = new QualityRig(2);
        rig.PastWarmUp();
        rig.Window(14.0, endsAfterInit: 16.0);
        // 20.5 s already satisfies the twenty-second wait, so what is still missing here is the
        // third window.
        rig.Window(14.0, endsAfterInit: 20.5);
        Assert.Equal(2, rig.Quality.qualityStep);

        rig.Window(14.0, endsAfterInit: 25.0);

        Assert.Equal(1, rig.Quality.qualityStep);
        Assert.Equal("NEO3_QUALITY step=1 renderScale=0.6 cloudScale=0.333 samples=16 measuredFrameMs=14", rig.Records[^1]);
        Assert.Equal(0.6f, rig.Scene.Pipeline.RenderScale);
    }

    [Fact]
    public void Fast_windows_sooner_than_twenty_seconds_after_a_change_keep_counting_until_one_ends_late_enough()
    {
        var rig = new QualityRig(1);
        rig.PastWarmUp();
        rig.Window(16.3, endsAfterInit: 16.0); // step 1 -> 2 at 16 s
        rig.Window(14.0, endsAfterInit: 20.5);
        rig.Window(14.0, endsAfterInit: 25.0);
        rig.Window(14.0, endsAfterInit: 31.0); // three in a row, 15 s after the change
        // The fourth fast window in a row ends 35.5 - 16 = 19.5 s after the change, still too
        // early. The count is kept meanwhile, so the next window is enough by itself.
        rig.Window(14.0, endsAfterInit: 35.5);
        Assert.Equal(2, rig.Quality.qualityStep);

        rig.Window(14.0, endsAfterInit: 40.5); // 24.5 s after the change

        Assert.Equal(1, rig.Quality.qualityStep);
    }

    // Frame times of 1/8 s and 1/128 s and whole-second gaps keep the realtime sums exact, so each
    // threshold is met to the bit: reaching it counts, as "not below" and "at least" say.
    [Fact]
    public void Time_thresholds_count_when_reached_exactly()
    {
        var window = new QualityRig(3);
        window.PastWarmUp();
        window.Window(30);
        // 31 × 0.125 = 3.875 s leaves the window open and the old 30 ms in place; the 32nd frame
        // reaches exactly 4 s and closes it.
        window.Frames(31, 0.125f); // 3.875 s
        Assert.Equal(30f, window.Quality.measuredFrameMs);
        window.Frame(0.125f); // 4.0 s
        Assert.Equal(125f, window.Quality.measuredFrameMs);

        var down = new QualityRig(1);
        down.PastWarmUp();
        down.Window(125);
        Assert.Equal(2, down.Quality.qualityStep);
        // The window closing at 4 s is slow but too soon after the change. The second one closes
        // on the 64th frame at exactly 8 s and is allowed to act.
        down.Frames(63, 0.125f); // a slow window at 4 s, then 7.875 s after the change
        Assert.Equal(2, down.Quality.qualityStep);
        down.Frame(0.125f); // 8.0 s
        Assert.Equal(3, down.Quality.qualityStep);

        var up = new QualityRig(1);
        up.PastWarmUp();
        up.Window(125);
        double change = up.Now - up.InitialisedAt;
        // 7.8125 ms is 1/128 s. The three fast windows end 6, 12 and exactly 20 s after the
        // change, so the last meets both the count and the wait.
        up.Window(7.8125, endsAfterInit: change + 6.0);
        up.Window(7.8125, endsAfterInit: change + 12.0);
        Assert.Equal(2, up.Quality.qualityStep);
        up.Window(7.8125, endsAfterInit: change + 20.0);
        Assert.Equal(1, up.Quality.qualityStep);
    }

    [Fact]
    public void A_step_change_starts_the_count_of_fast_windows_afresh()
    {
        var down = new QualityRig(1);
        down.PastWarmUp();
        down.Window(14.0);
        down.Window(14.0); // two fast windows in a row
        down.Window(16.3); // step 1 -> 2
        Assert.Equal(2, down.Quality.qualityStep);
        // Late enough for a step up, but only the first fast window since the change. Had the
        // earlier two still counted, this would be the third and the step would fall to 1.
        down.Window(14.0, endsAfterInit: down.Now - down.InitialisedAt + 20.5);
        Assert.Equal(2, down.Quality.qualityStep);

        var up = new QualityRig(2);
        up.PastWarmUp();
        up.Window(14.0, endsAfterInit: 16.0);
        up.Window(14.0, endsAfterInit: 20.5);
        up.Window(14.0, endsAfterInit: 25.0); // step 2 -> 1
        Assert.Equal(1, up.Quality.qualityStep);
        // 20.5 s after the change at 25 s. A count of three carried over would push the controller
        // on to step 0.
        up.Window(14.0, endsAfterInit: 45.5);
        Assert.Equal(1, up.Quality.qualityStep);
    }

    [Fact]
    public void Fast_windows_at_the_best_step_change_nothing()
    {
        var rig = new QualityRig(0);
        rig.PastWarmUp();
        rig.Window(14.0);
        rig.Window(14.0);
        rig.Window(14.0);
        // The run and the wait are both long satisfied, so only the limit at step 0 prevents a
        // change, and no record is written for it.
        rig.Window(14.0, endsAfterInit: 40.0);

        Assert.Equal(0, rig.Quality.qualityStep);
        Assert.Single(rig.Records);
    }

    [Fact]
    public void A_pause_starts_a_new_window()
    {
        var rig = new QualityRig(3);
        rig.PastWarmUp();
        // These 20 frames must be dropped. If they still counted, the window would close on the
        // tenth later frame at (2.0 + 0.2) / 30 s, about 73 ms.
        rig.Frames(20, 0.1f);
        rig.Scene.World.Application.SetPaused(true);
        // Lets four seconds pass without a frame. The window's length includes this gap but its
        // average does not, so 30 frames of 20 ms give 20 ms.
        rig.Scene.Clock.Advance(4.0);
        rig.Frames(30, 0.02f); // frames still run while paused; only these 30 form the window

        Assert.Equal(20f, rig.Quality.measuredFrameMs, 0.001f);
    }

    /// <summary>
    /// Each row switches off one of the three conditions and leaves the other two on, so each is
    /// shown to block measuring by itself.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Without_a_running_display_focus_or_adaptation_nothing_is_measured(bool displayRunning, bool focused, bool adapt)
    {
        var rig = new QualityRig(displayRunning: displayRunning);
        rig.Scene.World.Application.SetFocus(focused);
        rig.Quality.adaptToFrameBudget = adapt;
        rig.PastWarmUp();
        // Two slow windows, either of which would set measuredFrameMs if measuring were active.
        rig.Window(30);
        rig.Window(30);

        Assert.Equal(0f, rig.Quality.measuredFrameMs);
        Assert.Equal(0, rig.Quality.qualityStep);
    }

    [Fact]
    public void A_resume_during_the_initial_warm_up_shortens_it_to_five_seconds_after_the_resume()
    {
        var rig = new QualityRig();
        var app = rig.Scene.World.Application;
        rig.Scene.Clock.Advance(1.0);
        app.SetPaused(true);
        rig.Scene.Clock.Advance(1.0);
        app.SetPaused(false);

        // The resume came at 2 s, so warm-up ends at 7 s and a window ending at 12 s is measured.
        // PastWarmUp is left out on purpose, since it would hide the shortening.
        rig.Window(30, endsAfterInit: 12.0);

        Assert.Equal(30f, rig.Quality.measuredFrameMs, 0.001f);
        Assert.Equal(1, rig.Quality.qualityStep);
    }

    [Fact]
    public void A_resume_warms_up_for_five_seconds_before_measuring_again()
    {
        var rig = new QualityRig(3);
        rig.PastWarmUp();
        rig.Window(14.5);
        var app = rig.Scene.World.Application;
        app.SetPaused(true);
        rig.Scene.Clock.Advance(3.0); // the warm-up counts from the resume, not from the pause
        app.SetPaused(false);

        // Ends 5.1 s after the resume, so only the last few frames fall after the warm-up. They
        // are too few to close a window, and the old 14.5 ms stays.
        rig.Window(20, endsAfterInit: rig.Now - rig.InitialisedAt + 4.5 + 0.6); // 30 frames, most inside the warm-up
        Assert.Equal(14.5f, rig.Quality.measuredFrameMs, 0.001f);

        // Covers the four-second minimum without adding frames; the 30 frames that follow then
        // supply the count.
        rig.Scene.Clock.Advance(5.0);
        rig.Frames(30, 0.02f);
        Assert.Equal(20f, rig.Quality.measuredFrameMs, 0.001f);
    }
}
