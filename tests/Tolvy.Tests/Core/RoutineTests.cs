/*
 * Checks when routines run and resume. Waiter starts its own iterators and records progress: Steps
 * counts the stretches of body that have run, and the two Resumed fields, at -1 until then, note
 * the frame and game time after a wait. Tests start a routine, step the world by fixed amounts and
 * compare these marks.
 */
using System.Collections;

namespace Tolvy.Tests.Core;

public class RoutineTests
{
    private sealed class Waiter : Behaviour
    {
        public int ResumedInFrame = -1;
        public float ResumedAt = -1;
        public int Steps;

        public Routine Run(IEnumerator body) => StartRoutine(body);

        public IEnumerator WaitThenMark(float seconds)
        {
            Steps++;
            yield return Wait.Seconds(seconds);
            ResumedInFrame = Time.FrameCount;
            ResumedAt = Time.GameTime;
        }

        public IEnumerator Frames()
        {
            Steps++;
            yield return null;
            Steps++;
            yield return Wait.NextFrame;
            Steps++;
        }
    }

    [Fact]
    public void Wait_in_game_seconds_resumes_in_the_frame_that_crosses_it()
    {
        var world = TestWorlds.Create();
        var w = world.CreateObject("w").AddComponent<Waiter>();
        w.Run(w.WaitThenMark(1.5f));
        Assert.Equal(1, w.Steps); // ran to its first wait at once
        // Fourteen steps reach about 1.4 seconds, short of 1.5; the fifteenth crosses it.
        for (int i = 0; i < 14; i++) world.Step(0.1f);
        Assert.Equal(-1, w.ResumedInFrame);
        world.Step(0.1f);
        Assert.Equal(15, w.ResumedInFrame);
        Assert.True(w.ResumedAt >= 1.5f);
    }

    [Fact]
    public void Time_scale_zero_holds_a_waiting_routine()
    {
        var world = TestWorlds.Create();
        var w = world.CreateObject("w").AddComponent<Waiter>();
        w.Run(w.WaitThenMark(0.5f));
        world.Time.TimeScale = 0;
        for (int i = 0; i < 100; i++) world.Step(0.1f);
        Assert.Equal(-1, w.ResumedInFrame);
        Assert.Equal(0f, world.Time.GameTime);
        Assert.Equal(10f, world.Time.UnscaledTime, 3);
        world.Time.TimeScale = 1;
        for (int i = 0; i < 5; i++) world.Step(0.1f);
        // Frames are counted even at time scale zero: 100 held frames, then 5 × 0.1 = 0.5 seconds
        // of game time, so it resumes in frame 105.
        Assert.Equal(105, w.ResumedInFrame);
    }

    [Fact]
    public void Frame_waits_resume_one_frame_later_and_deactivation_stops_the_routine()
    {
        var world = TestWorlds.Create();
        var w = world.CreateObject("w").AddComponent<Waiter>();
        var r = w.Run(w.Frames());
        world.Step(0.02f);
        // Step one ran at the start and step two in this frame; the third would have come in the
        // next.
        Assert.Equal(2, w.Steps);
        w.SceneObject.SetActive(false);
        world.Step(0.02f);
        Assert.Equal(2, w.Steps);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_refuses_to_start_over()
    {
        var world = TestWorlds.Create();
        var w = world.CreateObject("w").AddComponent<Waiter>();
        var body = w.WaitThenMark(1);
        w.Run(body);
        // C# iterator methods do not support Reset, so running the body again takes a new call to
        // WaitThenMark.
        Assert.Throws<NotSupportedException>(() => body.Reset());
    }
}
