/*
 * Checks animator playback on the small Model/Body/Arm.R rig: choosing states, advancing time,
 * cross-fading, binding tracks to bones, and rejecting bad input. Play or CrossFadeInFixedTime
 * selects a state, then either Evaluate or a world step applies it to the transforms, which the
 * tests read back as yaw angles and heights. Evaluate(0f) shows the pose of the chosen time
 * without moving it, while World.Step also advances the clock. Bindings from tracks to transforms
 * outlive single frames, and the Rebind tests pin down when they are refreshed.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Animation;

namespace Tolvy.Tests.Animation;

public class AnimatorPlaybackTests
{
    // Arm yaw keyed 0 -> 90 -> 30 at 0, 1, 2 s; body rises 0 -> 2 m over the clip.
    private static AnimationClip FlightClip(bool looping = true)
    {
        // With a length of 2 s, a normalised time of 0.25 means 0.5 s into the clip.
        var clip = new AnimationClip("Flight", 2f, looping: looping);
        clip.SetRotationCurve("Body/Arm.R", new[] { 0f, 1f, 2f }, new[] { AnimationRig.Yaw(0f), AnimationRig.Yaw(90f), AnimationRig.Yaw(30f) });
        // The body rises 1 m per second, so its height in metres equals the clip time in seconds
        // and shows which time was really sampled.
        clip.SetPositionCurve("Body", new[] { 0f, 2f }, new[] { Vector3.Zero, new Vector3(0f, 2f, 0f) });
        return clip;
    }

    [Theory]
    [InlineData(0.519f, true, 87.72f, 1.038f)]    // 1.038 s: 90 + (30 - 90) * 0.038
    [InlineData(0.25f, true, 45f, 0.5f)]
    [InlineData(1.519f, true, 87.72f, 1.038f)]    // one loop later, the same pose
    [InlineData(-0.25f, true, 60f, 1.5f)]         // wraps backwards into the clip's last half
    [InlineData(1.7f, false, 30f, 2f)]            // a clip that does not loop holds its last key
    public void Play_at_a_normalised_time_shows_the_keyed_pose_of_that_time(float normalizedTime, bool looping, float expectedYaw, float expectedHeight)
    {
        var rig = new AnimationRig(FlightClip(looping), AnimationRig.Hold("Attack", 0f));

        rig.Animator.Play(AnimationRig.FlightHash, 0, normalizedTime);
        rig.Animator.Evaluate(0f);

        // Compares the angle between the two rotations, so equal turns written with opposite
        // quaternion signs still match.
        Assert.True(Rotation.Angle(AnimationRig.Yaw(expectedYaw), rig.Arm!.LocalRotation) < 0.01f, $"arm yaw {AnimationRig.YawOf(rig.Arm)}");
        Assert.Equal(expectedHeight, rig.Body.LocalPosition.Y, 4);
        var info = rig.Animator.GetCurrentState(0);
        Assert.Equal(AnimationRig.FlightHash, info.FullPathHash);
        Assert.True(info.Is("Flight") && info.Is("Base Layer.Flight") && !info.Is("Attack"));
        // The reported time is neither wrapped nor clamped: 1.519, -0.25 and the non-looping 1.7
        // come back as given, although the pose uses the wrapped or held time.
        Assert.Equal(normalizedTime, info.NormalizedTime, 5);
    }

    [Fact]
    public void States_play_by_short_name_or_name_and_the_frame_advances_by_both_speeds()
    {
        var rig = new AnimationRig(FlightClip(), AnimationRig.Hold("Attack", 0f));
        rig.Controller.Layers[0].States[0].Speed = 2f;
        rig.Animator.Speed = 0.5f;

        rig.Animator.Play("Flight", 0, 0.25f);
        rig.Animator.Evaluate(0f);
        Assert.Equal(0.25f, rig.Animator.GetCurrentState(0).NormalizedTime, 5); // a zero step does not move time

        rig.World.Step(0.5f); // 0.5 s x 0.5 x 2 = 0.5 s of clip
        // 0.25 + 0.5 s / 2 s = 0.5, which is 1 s into the clip and so exactly on the 90 degree
        // key.
        Assert.Equal(0.5f, rig.Animator.GetCurrentState(0).NormalizedTime, 5);
        Assert.True(Rotation.Angle(AnimationRig.Yaw(90f), rig.Arm!.LocalRotation) < 0.01f);

        // The hash here is of the short name, yet the state found still reports the hash of its
        // full path.
        rig.Animator.Play(Animator.StringToHash("Attack"));
        rig.World.Step(0.1f);
        Assert.Equal(AnimationRig.AttackHash, rig.Animator.GetCurrentState(0).FullPathHash);
    }

    [Fact]
    public void Cross_fade_in_fixed_time_blends_and_ends_on_the_new_state()
    {
        var rig = new AnimationRig(AnimationRig.Hold("Flight", 0f), AnimationRig.Hold("Attack", 90f));
        rig.Animator.Play(AnimationRig.FlightHash, 0, 0f);
        rig.World.Step(0.1f);

        // The fade lasts 0.12 s and Attack starts at its time 0, so two steps of 0.06 s land on
        // the middle and on the end.
        rig.Animator.CrossFadeInFixedTime(AnimationRig.AttackHash, 0.12f, 0, 0f);
        rig.World.Step(0.06f);
        Assert.True(rig.Animator.IsCrossFading(0));
        // Until the fade completes, the state being left remains the current one and the target is
        // visible only through GetFadingInState.
        Assert.Equal(AnimationRig.FlightHash, rig.Animator.GetCurrentState(0).FullPathHash);
        Assert.Equal(AnimationRig.AttackHash, rig.Animator.GetFadingInState(0).FullPathHash);
        Assert.Equal(0.06f, rig.Animator.GetFadingInState(0).Time, 5);
        // Half of the fade has passed, so the yaw is 0 + (90 - 0) * 0.5 = 45.
        Assert.Equal(45f, AnimationRig.YawOf(rig.Arm!), 2);

        rig.World.Step(0.06f);
        Assert.False(rig.Animator.IsCrossFading(0));
        Assert.False(rig.Animator.GetFadingInState(0).HasState);
        Assert.Equal(AnimationRig.AttackHash, rig.Animator.GetCurrentState(0).FullPathHash);
        Assert.Equal(90f, AnimationRig.YawOf(rig.Arm!), 3);
        Assert.Equal(0.12f, rig.Animator.GetCurrentState(0).Time, 5); // the new state kept its own time

        rig.World.Step(0.5f);
        Assert.Equal(90f, AnimationRig.YawOf(rig.Arm!), 3);
    }

    [Fact]
    public void A_bone_keyed_only_by_the_state_left_behind_returns_to_its_bound_pose()
    {
        var attack = AnimationRig.Hold("Attack", 90f);
        attack.SetPositionCurve("Body", new[] { 0f }, new[] { new Vector3(0f, 3f, 0f) });
        var rig = new AnimationRig(AnimationRig.Hold("Flight", 0f), attack);
        // Has to be set before the first evaluation, so that y = 1, and not the 0 the body was
        // created with, is the bound pose to return to.
        rig.Body.LocalPosition = new Vector3(0f, 1f, 0f);

        rig.Animator.Play(AnimationRig.AttackHash);
        rig.Animator.Evaluate(0f);
        Assert.Equal(3f, rig.Body.LocalPosition.Y, 5);

        // Flight has no track for Body, so the fade blends Attack's 3 m with the bound 1 m: 3 + (1
        // - 3) * 0.5 = 2 after 0.1 s.
        rig.Animator.CrossFadeInFixedTime(AnimationRig.FlightHash, 0.2f);
        rig.World.Step(0.1f);
        Assert.Equal(2f, rig.Body.LocalPosition.Y, 4); // halfway back to where it was bound
        rig.World.Step(0.1f);
        Assert.Equal(1f, rig.Body.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 4f)]
    public void The_animators_own_object_moves_only_with_root_motion(bool rootMotion, float expectedHeight)
    {
        var flight = AnimationRig.Hold("Flight", 0f);
        flight.SetPositionCurve("", new[] { 0f }, new[] { new Vector3(0f, 4f, 0f) });
        var rig = new AnimationRig(flight, AnimationRig.Hold("Attack", 0f));
        // Flight holds its position key at 4 m from the start, so one step is enough to show
        // whether the key reaches Model or is left out.
        rig.Animator.ApplyRootMotion = rootMotion;

        rig.World.Step(0.1f);

        Assert.Equal(expectedHeight, rig.Model.Transform.Position.Y, 5);
    }

    [Fact]
    public void Rebind_finds_bones_made_later_and_returns_to_the_default_state()
    {
        var rig = new AnimationRig(AnimationRig.Hold("Flight", 30f), AnimationRig.Hold("Attack", 90f), withArm: false);
        rig.Animator.Play(AnimationRig.AttackHash, 0, 0.5f);
        rig.World.Step(0.1f);
        // Flight and Attack both key this path, yet the missing bone is reported once and not once
        // per clip.
        Assert.Single(rig.Log.Records, r => r.Level == LogLevel.Warning && r.Message.Contains("'Body/Arm.R' not found"));

        rig.Arm = rig.World.CreateObject("Arm.R", rig.Body).Transform;
        // A frame alone does not search for bones again; the arm stays at its created yaw of 0
        // until Rebind.
        rig.World.Step(0.1f);
        Assert.Equal(0f, AnimationRig.YawOf(rig.Arm), 3); // not bound yet

        rig.Animator.Rebind();
        // Read before any evaluation: Rebind itself has to drop Attack and go back to Flight at
        // time 0.
        var info = rig.Animator.GetCurrentState(0);
        Assert.Equal(AnimationRig.FlightHash, info.FullPathHash);
        Assert.Equal(0f, info.NormalizedTime);
        rig.Animator.Evaluate(0f);
        Assert.Equal(30f, AnimationRig.YawOf(rig.Arm), 3);
    }

    [Fact]
    public void Rebinding_an_unchanged_character_keeps_its_bindings_and_allocates_nothing()
    {
        // A pooled enemy rebinds at every spawn: with the same bones and clips that must be free.
        var rig = new AnimationRig(AnimationRig.Hold("Flight", 30f), AnimationRig.Hold("Attack", 90f));
        rig.World.Step(0.1f);
        // One Rebind runs ahead of the measurement, so that first-call costs are not counted
        // below.
        rig.Animator.Rebind();

        // Moves away from the default state, so the rebinds under measurement have a state and a
        // time to reset.
        rig.Animator.Play(AnimationRig.AttackHash, 0, 0.5f);
        rig.Animator.Evaluate(0f);
        Assert.Equal(90f, AnimationRig.YawOf(rig.Arm!), 3);
        long before = ThreadAllocations.Start();
        for (int i = 0; i < 10; i++) rig.Animator.Rebind();
        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        var info = rig.Animator.GetCurrentState(0);
        Assert.Equal(AnimationRig.FlightHash, info.FullPathHash);
        Assert.Equal(0f, info.NormalizedTime);
        rig.Animator.Evaluate(0f);
        Assert.Equal(30f, AnimationRig.YawOf(rig.Arm!), 3);
    }

    [Fact]
    public void Rebind_after_a_clip_gains_a_bone_track_binds_that_bone()
    {
        var flight = AnimationRig.Hold("Flight", 30f);
        var rig = new AnimationRig(flight, AnimationRig.Hold("Attack", 90f));
        rig.World.Step(0.1f);
        // Added after the first frame has bound the old tracks. Rebind must notice the changed
        // clip here, even though it keeps its bindings when nothing changed.
        flight.SetRotationCurve("Body", new[] { 0f }, new[] { AnimationRig.Yaw(45f) });
        rig.Animator.Rebind();
        rig.Animator.Evaluate(0f);
        Assert.Equal(45f, AnimationRig.YawOf(rig.Body), 3);
    }

    [Fact]
    public void Unknown_states_and_bad_keys_are_reported_clearly()
    {
        var rig = new AnimationRig(AnimationRig.Hold("Flight", 0f), AnimationRig.Hold("Attack", 0f));
        rig.Animator.Play("Base Layer.Landing");
        Assert.Contains(rig.Log.Records, r => r.Level == LogLevel.Warning && r.Message.Contains("no state with hash"));
        // An unknown state is a warning, not an exception, and playback stays on the state it was
        // in.
        Assert.Equal(AnimationRig.FlightHash, rig.Animator.GetCurrentState(0).FullPathHash);

        var clip = new AnimationClip("Bad", 1f);
        // Two keys at 0.5 s are refused because key times must increase; equal neighbours would
        // leave a span of zero length to interpolate over.
        var error = Assert.Throws<ArgumentException>(() => clip.SetRotationCurve("Arm", new[] { 0.5f, 0.5f }, new[] { Quaternion.Identity, Quaternion.Identity }));
        Assert.Contains("rise strictly", error.Message);
        // The event time must lie within the clip: 1.5 s is past the 1 s length.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(1.5f, "Late"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Empty", 0f));
    }

    /// <summary>
    /// The expected values exceed int.MaxValue, so the casts need unchecked to compile and the
    /// hashes come out negative. For "a" there is one round: 0x811C9DC5 xor 0x61 is 0x811C9DA4,
    /// which times 0x01000193, kept to 32 bits, gives 0xE40C292C.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5u))]
    [InlineData("a", unchecked((int)0xE40C292Cu))]
    [InlineData("foobar", unchecked((int)0xBF9CF968u))]
    public void State_names_hash_with_32_bit_FNV_1a(string name, int expected)
    {
        Assert.Equal(expected, Animator.StringToHash(name));
    }
}
