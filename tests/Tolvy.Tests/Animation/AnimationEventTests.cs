using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Animation;

namespace Tolvy.Tests.Animation;

public class AnimationEventTests
{
    private sealed class PalmEvents : Behaviour
    {
        public readonly List<int> Frames = new();
        public bool Pending;
        public int ConsumedOnFrame = -1;

        public void ReleaseRightPalm()
        {
            Frames.Add(World.Time.FrameCount);
            Pending = true;
        }

        protected internal override void OnLateFrame()
        {
            if (!Pending) return;
            Pending = false;
            ConsumedOnFrame = World.Time.FrameCount;
        }
    }

    private sealed class OtherReceiver : Component
    {
        public int Calls;
        public int Landings;
        public float LastValue;
        public void ReleaseRightPalm() => Calls++;
        public void Landed() => Landings++;
        public void Strength(float value) => LastValue = value;
    }

    private static AnimationRig RigWithEvent(float eventTime = 0.4f)
    {
        // The default state's clip carries the event, so playback starts without a Play call.
        var flight = AnimationRig.Hold("Flight", 0f, length: 1f);
        flight.AddEvent(eventTime, "ReleaseRightPalm");
        return new AnimationRig(flight, AnimationRig.Hold("Attack", 0f));
    }

    [Fact]
    public void An_event_fires_once_per_loop_on_the_components_of_the_animators_object()
    {
        var rig = RigWithEvent();
        rig.Controller.Layers[0].States[0].Clip!.AddEvent(0.5f, "Landed"); // frames land exactly on it
        var receiver = rig.Model.AddComponent<PalmEvents>();
        var sameObject = rig.Model.AddComponent<OtherReceiver>();
        var onChild = rig.Body.SceneObject.AddComponent<PalmEvents>();

        for (int i = 0; i < 28; i++) rig.World.Step(0.125f); // 3.5 s of a 1 s loop

        Assert.Equal(new[] { 4, 12, 20, 28 }, receiver.Frames); // 0.4 s crossed between 0.375 and 0.5 of each loop
        Assert.Equal(4, sameObject.Calls);
        Assert.Equal(4, sameObject.Landings);
        Assert.Empty(onChild.Frames);
    }

    // Its own type and event name: what the binder found for other tests cannot hide a lookup here.
    private sealed class FirstEventReceiver : Component
    {
        public int Calls;
        public void WingBeatOfAPooledTengu() => Calls++;
    }

    [Fact]
    public void The_receivers_are_found_at_the_first_frame_so_the_first_event_in_play_allocates_nothing()
    {
        var flight = AnimationRig.Hold("Flight", 0f, length: 1f);
        flight.AddEvent(0.4f, nameof(FirstEventReceiver.WingBeatOfAPooledTengu));
        var rig = new AnimationRig(flight, AnimationRig.Hold("Attack", 0f));
        // Added after the animator, as a character's own scripts are.
        var receiver = rig.Model.AddComponent<FirstEventReceiver>();
        for (int i = 0; i < 3; i++) rig.World.Step(0.125f);
        Assert.Equal(0, receiver.Calls);

        long before = ThreadAllocations.Start();
        rig.World.Step(0.125f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, receiver.Calls);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_late_phase_sees_the_event_of_the_same_frame()
    {
        var rig = RigWithEvent();
        var receiver = rig.Model.AddComponent<PalmEvents>();

        for (int i = 0; i < 4; i++) rig.World.Step(0.125f);

        Assert.Equal(new[] { 4 }, receiver.Frames);
        Assert.Equal(4, receiver.ConsumedOnFrame);
    }

    [Theory]
    [InlineData(0.9f, 0.6f, 1)]   // wraps past the loop's end into the next loop's 0.4 s
    [InlineData(0.1f, 2.5f, 3)]   // one long step crossing three loops fires three times
    [InlineData(0.4f, 0f, 0)]     // a zero step never fires, even sitting on the event
    [InlineData(0.5f, 0.5f, 0)]   // 0.5 -> 1.0 misses 0.4
    public void Crossings_are_counted_across_the_loop_end(float startNormalized, float step, int expected)
    {
        var rig = RigWithEvent();
        var receiver = rig.Model.AddComponent<PalmEvents>();
        rig.Animator.Play(AnimationRig.FlightHash, 0, startNormalized);

        rig.Animator.Evaluate(step);

        Assert.Equal(expected, receiver.Frames.Count);
    }

    [Fact]
    public void Parameters_reach_the_method_and_a_missing_receiver_is_reported_once()
    {
        var flight = AnimationRig.Hold("Flight", 0f, length: 1f);
        flight.AddEvent(0.2f, "Strength", 0.75f);
        flight.AddEvent(0.3f, "NobodyListens");
        var rig = new AnimationRig(flight, AnimationRig.Hold("Attack", 0f));
        var receiver = rig.Model.AddComponent<OtherReceiver>();

        for (int i = 0; i < 20; i++) rig.World.Step(0.125f);

        Assert.Equal(0.75f, receiver.LastValue);
        Assert.Single(rig.Log.Records, r => r.Message.Contains("'NobodyListens'"));
    }
}
