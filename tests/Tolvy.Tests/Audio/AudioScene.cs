using System.Numerics;
using Tolvy.Audio;
using Tolvy.Platform;

namespace Tolvy.Tests.Audio;

/// <summary>A world with a listener at the origin looking down +z and helpers for clips and sources.</summary>
internal sealed class AudioScene
{
    public AudioScene(NullAudioDevice? device = null)
    {
        World = TestWorlds.Create(out var log);
        Log = log;
        Device = device ?? new NullAudioDevice();
        World.Audio.SetDevice(Device);
        Listener = World.CreateObject("Camera").AddComponent<AudioListener>();
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public NullAudioDevice Device { get; }
    public AudioListener Listener { get; }

    /// <summary>A mono clip of one constant sample value.</summary>
    public static AudioClip Constant(string name, float seconds, float value = 0.5f, int frequency = 8000)
    {
        var samples = new float[(int)(seconds * frequency)];
        Array.Fill(samples, value);
        return new AudioClip(name, samples, 1, frequency);
    }

    /// <summary>A 3D voice as the combat round sets its voices up.</summary>
    public AudioSource Voice(Vector3 position, float spatialBlend = 1f)
    {
        var source = World.CreateObject("Voice").AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.SpatialBlend = spatialBlend;
        source.DopplerLevel = 0f;
        source.MinDistance = 3f;
        source.MaxDistance = 160f;
        source.Rolloff = AudioRolloff.Logarithmic;
        source.Transform.Position = position;
        return source;
    }

    public NullAudioDevice.VoiceState StateOf(AudioSource source) => Device.GetVoice(source.Voice);
}
