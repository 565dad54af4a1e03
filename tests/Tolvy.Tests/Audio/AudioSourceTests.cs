/*
 * Checks what an audio source sends to its device: gain, direction, pitch, playback time and
 * whether it is playing. AudioScene supplies a world with one listener at the origin and voices
 * with a minimum distance of 3 and a maximum of 160, and its NullAudioDevice exposes each voice's
 * state for reading. Play starts a voice at once, and each World.Step then refreshes its
 * parameters from the current poses and moves its time on. Changes to position, listener or
 * Doppler level are therefore followed by a step before they are checked.
 */
using System.Numerics;
using Tolvy.Audio;
using Tolvy.Mathematics;
using Tolvy.Platform;

namespace Tolvy.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The logarithmic law is minimum / distance with the distance held between 3 and 160. The
    /// linear law falls from 1 at 3 to 0 at 160, so 81.5 gives (160 - 81.5) / (160 - 3) = 78.5 /
    /// 157 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 30f, 0.1f)]        // 3 / 30
    [InlineData(AudioRolloff.Logarithmic, 1f, 1f)]           // inside the minimum distance
    [InlineData(AudioRolloff.Logarithmic, 400f, 3f / 160f)]  // held at the maximum distance
    [InlineData(AudioRolloff.Linear, 81.5f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 200f, 0f)]
    public void Distance_gain_follows_the_roll_off_law(AudioRolloff rolloff, float distance, float expected)
    {
        Assert.Equal(expected, AudioGain.Distance(rolloff, distance, 3f, 160f), 5);
    }

    /// <summary>
    /// The gain is volume times a mix of 1 and the distance gain, weighted by the spatial blend:
    /// 0.5 * 1 + 0.5 * 0.1 = 0.55. At blend 0 the distance has no effect.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.1f)]
    [InlineData(0.5f, 1f, 0.55f)]     // half 2D: halfway between full gain and 0.1
    [InlineData(1f, 0.65f, 0.065f)]   // volume scales the result
    [InlineData(0f, 1f, 1f)]
    public void A_source_30_m_away_reaches_the_device_at_the_laws_gain(float spatialBlend, float volume, float expected)
    {
        var scene = new AudioScene();
        var source = scene.Voice(new Vector3(0f, 0f, 30f), spatialBlend);
        source.Volume = volume;
        source.Clip = AudioScene.Constant("whoosh", 1f);

        source.Play();
        Assert.Equal(expected, scene.StateOf(source).Parameters.Gain, 5); // right away, not a frame late
        scene.World.Step(0.02f);

        var voice = scene.StateOf(source);
        Assert.True(voice.Playing);
        Assert.Equal(expected, voice.Parameters.Gain, 5);
        Assert.Equal(1f, voice.Parameters.Pitch);
    }

    [Fact]
    public void The_direction_follows_the_listeners_pose_and_moving_sources_shift_pitch_only_with_Doppler()
    {
        var scene = new AudioScene();
        scene.Listener.Transform.Rotation = Rotation.Euler(0f, 90f, 0f); // looking down +x
        var source = scene.Voice(new Vector3(0f, 0f, -20f));
        source.Clip = AudioScene.Constant("drone", 2f);
        source.Loop = true;
        source.Play();

        scene.World.Step(0.1f);
        // The direction is given in the listener's own axes, with X to its right, which is why a
        // source on world -z reads as +1 on X.
        var d = scene.StateOf(source).Parameters.Direction;
        Assert.Equal(1f, d.X, 4);  // world -z is to the listener's right

        source.Transform.Position += new Vector3(0f, 0f, 3f); // 30 m/s towards the listener
        scene.World.Step(0.1f);
        Assert.Equal(1f, scene.StateOf(source).Parameters.Pitch); // Doppler level 0

        source.DopplerLevel = 1f;
        // Speed comes from the change of position between steps, 3 m in 0.1 s, so the source has
        // to move again for this step to have a shift to report.
        source.Transform.Position += new Vector3(0f, 0f, 3f);
        scene.World.Step(0.1f);
        // A source coming nearer raises the pitch: the divisor is the speed of sound less the 30
        // m/s of approach, so the ratio is above 1.
        Assert.Equal(AudioGain.SpeedOfSound / (AudioGain.SpeedOfSound - 30f), scene.StateOf(source).Parameters.Pitch, 3);
    }

    [Fact]
    public void Replaying_a_source_cuts_its_previous_clip()
    {
        var scene = new AudioScene();
        var source = scene.Voice(Vector3.Zero);
        var whoosh = AudioScene.Constant("whoosh", 1f);
        var explosion = AudioScene.Constant("explosion", 2f);
        source.Clip = whoosh;
        source.Play();
        scene.World.Step(0.25f);
        Assert.Equal(0.25f, source.PlaybackTime, 5);

        source.Stop();
        source.Clip = explosion;
        source.Play();

        var voice = scene.StateOf(source);
        Assert.Same(explosion, voice.Clip);
        // The new clip starts from 0 and does not inherit the 0.25 s reached by the old one.
        Assert.Equal(0f, voice.Time);
        Assert.True(source.IsPlaying);
        // Stopping and playing again must not leave the earlier voice behind on the device.
        Assert.Equal(1, scene.Device.VoiceCount);
        scene.World.Step(1.25f);
        Assert.True(source.IsPlaying); // the 2 s clip outlives the 1 s one it replaced
    }

    /// <summary>
    /// Four steps of 0.25 s reach exactly 1 s, where a clip that does not loop has already ended.
    /// The fifth step takes the looping one to 1.25 s, which wraps to 0.25, while the ended one
    /// reports 0.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { true, true, true, false }, 0f)]
    [InlineData(true, new[] { true, true, true, true }, 0.25f)]
    public void The_null_device_ends_a_clip_at_its_length_unless_it_loops(bool loop, bool[] playingAfterEachStep, float finalTime)
    {
        var scene = new AudioScene();
        var source = scene.Voice(Vector3.Zero);
        source.Clip = AudioScene.Constant("one second", 1f);
        source.Loop = loop;
        source.Play();

        var seen = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            scene.World.Step(0.25f);
            seen.Add(source.IsPlaying);
        }
        scene.World.Step(0.25f);

        Assert.Equal(playingAfterEachStep, seen);
        Assert.Equal(finalTime, source.PlaybackTime, 5);
    }

    [Fact]
    public void One_listener_is_heard_at_a_time_and_none_means_silence()
    {
        var scene = new AudioScene();
        var source = scene.Voice(new Vector3(0f, 0f, 30f));
        source.Clip = AudioScene.Constant("drone", 5f);
        source.Play();
        var near = scene.World.CreateObject("Near camera");
        // 6 m from the source, against 30 m for the first listener, so the gain tells which of the
        // two is heard.
        near.Transform.Position = new Vector3(0f, 0f, 24f);
        var second = near.AddComponent<AudioListener>();

        scene.World.Step(0.1f);
        Assert.True(second.IsActive && !scene.Listener.IsActive);
        Assert.Equal(0.5f, scene.StateOf(source).Parameters.Gain, 5); // 3 / 6 from the newer listener
        Assert.Single(scene.Log.Records, r => r.Level == LogLevel.Warning && r.Message.Contains("one listener"));

        // Disabling the newer listener hands hearing back to the first one, and the gain returns
        // to 3 / 30.
        second.Enabled = false;
        scene.World.Step(0.1f);
        Assert.Equal(0.1f, scene.StateOf(source).Parameters.Gain, 5);

        scene.Listener.Enabled = false;
        scene.World.Step(0.1f);
        Assert.Equal(0f, scene.StateOf(source).Parameters.Gain);
    }

    [Fact]
    public void Disabled_sources_stop_and_refuse_to_play_and_bad_settings_are_caught()
    {
        var scene = new AudioScene();
        var source = scene.Voice(Vector3.Zero);
        source.Clip = AudioScene.Constant("whoosh", 1f);
        source.Play();
        // Disabling stops the sound immediately, with no step in between.
        source.Enabled = false;
        Assert.False(source.IsPlaying);

        // Playing while disabled is only logged as a warning; the call does not throw.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(scene.Log.Records, r => r.Level == LogLevel.Warning && r.Message.Contains("not active and enabled"));

        source.Volume = 4f;
        // Volume is clamped to 1, whereas a distance that is not a number is refused with an
        // exception.
        Assert.Equal(1f, source.Volume);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.MinDistance = float.NaN);
        // Three samples cannot be divided evenly between two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 2, 8000));
    }

    [Fact]
    public void A_new_device_takes_over_playing_sources_at_their_time()
    {
        var scene = new AudioScene();
        var source = scene.Voice(Vector3.Zero);
        source.Clip = AudioScene.Constant("drone", 2f);
        source.Play();
        scene.World.Step(0.5f);

        var next = new NullAudioDevice();
        scene.World.Audio.SetDevice(next);

        // source.Voice is read after the swap, so it names the voice on the new device. No step
        // runs in between: SetDevice itself has to carry over the clip's 0.5 s.
        var voice = next.GetVoice(source.Voice);
        Assert.True(voice.Playing);
        Assert.Equal(0.5f, voice.Time, 5);
    }
}
