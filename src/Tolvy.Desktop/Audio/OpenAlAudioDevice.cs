using Silk.NET.OpenAL;
using Tolvy.Audio;

namespace Tolvy.Desktop.Audio;

/// <summary>
/// The real sound output: OpenAL Soft through Silk.NET. One OpenAL source per voice, one buffer per
/// clip (made on its first play). The engine's own laws give each voice its gain and direction, so
/// OpenAL's distance model is off and every source is placed relative to the listener.
/// </summary>
public sealed unsafe class OpenAlAudioDevice : IAudioDevice
{
    private readonly ALContext alc;
    private readonly AL al;
    private readonly Device* device;
    private readonly Context* context;
    private readonly List<uint> sources = new();   // 0 marks a destroyed voice
    private readonly Stack<int> free = new();
    private readonly Dictionary<AudioClip, uint> buffers = new(ReferenceEqualityComparer.Instance);
    private bool disposed;

    private OpenAlAudioDevice(ALContext alc, AL al, Device* device, Context* context, string name)
    {
        this.alc = alc;
        this.al = al;
        this.device = device;
        this.context = context;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Opens the default output device; null with the reason when there is none.</summary>
    public static OpenAlAudioDevice? TryOpen(out string failure)
    {
        // Asking the sound library for a device on a machine without sound makes its back ends
        // print a page of errors; look for an output first and stay quiet when there is none.
        if (!SoundOutputVisible())
        {
            failure = "no audio output device (no sound card or sound server found)";
            return null;
        }

        ALContext alc;
        AL al;
        try
        {
            alc = ALContext.GetApi(soft: true);
            al = AL.GetApi(soft: true);
        }
        catch (Exception ex) when (ex is DllNotFoundException or FileNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            failure = "the OpenAL Soft library could not be loaded (" + ex.Message + ")";
            return null;
        }

        var dev = alc.OpenDevice(null);
        if (dev == null)
        {
            failure = "no audio output device could be opened";
            return null;
        }
        var ctx = alc.CreateContext(dev, null);
        if (ctx == null || !alc.MakeContextCurrent(ctx))
        {
            if (ctx != null) alc.DestroyContext(ctx);
            alc.CloseDevice(dev);
            failure = "the audio output device refused a context";
            return null;
        }
        al.DistanceModel(DistanceModel.None);
        al.SetListenerProperty(ListenerFloat.Gain, 1f);
        string name = alc.GetContextProperty(dev, GetContextString.DeviceSpecifier) ?? "OpenAL";
        failure = "";
        return new OpenAlAudioDevice(alc, al, dev, ctx, "OpenAL: " + name);
    }

    public void Advance(float deltaTime)
    {
        // OpenAL keeps its own playback time.
    }

    public int CreateVoice()
    {
        uint source = al.GenSource();
        al.SetSourceProperty(source, SourceBoolean.SourceRelative, true);
        al.SetSourceProperty(source, SourceVector3.Position, 0f, 0f, -1f);
        if (free.Count > 0)
        {
            int slot = free.Pop();
            sources[slot] = source;
            return slot;
        }
        sources.Add(source);
        return sources.Count - 1;
    }

    public void DestroyVoice(int voice)
    {
        uint source = SourceOf(voice);
        al.SourceStop(source);
        al.DeleteSource(source);
        sources[voice] = 0;
        free.Push(voice);
    }

    public void Play(int voice, AudioClip clip, float startTime, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        uint source = SourceOf(voice);
        al.SourceStop(source);
        al.SetSourceProperty(source, SourceInteger.Buffer, BufferOf(clip));
        al.SetSourceProperty(source, SourceBoolean.Looping, loop);
        al.SetSourceProperty(source, SourceFloat.SecOffset, Math.Clamp(startTime, 0f, clip.Length));
        al.SourcePlay(source);
    }

    public void Stop(int voice) => al.SourceStop(SourceOf(voice));

    public void SetParameters(int voice, in VoiceParameters parameters)
    {
        uint source = SourceOf(voice);
        al.SetSourceProperty(source, SourceFloat.Gain, Math.Clamp(parameters.Gain, 0f, 1f));
        // OpenAL needs a positive pitch; a pitch of 0 is as good as held.
        al.SetSourceProperty(source, SourceFloat.Pitch, Math.Max(parameters.Pitch, 0.0001f));
        // Our listener space looks down +z; OpenAL's looks down -z.
        var d = parameters.Direction;
        al.SetSourceProperty(source, SourceVector3.Position, d.X, d.Y, -d.Z);
    }

    public bool IsPlaying(int voice)
    {
        al.GetSourceProperty(SourceOf(voice), GetSourceInteger.SourceState, out int state);
        return state == (int)SourceState.Playing;
    }

    public float GetTime(int voice)
    {
        uint source = SourceOf(voice);
        al.GetSourceProperty(source, GetSourceInteger.SourceState, out int state);
        if (state != (int)SourceState.Playing && state != (int)SourceState.Paused) return 0f;
        al.GetSourceProperty(source, SourceFloat.SecOffset, out float seconds);
        return seconds;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (uint source in sources)
        {
            if (source == 0) continue;
            al.SourceStop(source);
            al.DeleteSource(source);
        }
        foreach (uint buffer in buffers.Values) al.DeleteBuffer(buffer);
        sources.Clear();
        buffers.Clear();
        alc.MakeContextCurrent(null);
        alc.DestroyContext(context);
        alc.CloseDevice(device);
        al.Dispose();
        alc.Dispose();
    }

    private uint SourceOf(int voice)
    {
        if ((uint)voice >= (uint)sources.Count || sources[voice] == 0)
            throw new ArgumentOutOfRangeException(nameof(voice), voice, $"Audio voice {voice} does not exist on the {Name} device.");
        return sources[voice];
    }

    // 16-bit PCM works on every OpenAL; converted once per clip.
    private uint BufferOf(AudioClip clip)
    {
        if (buffers.TryGetValue(clip, out uint buffer)) return buffer;
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        buffer = al.GenBuffer();
        fixed (short* data = pcm)
            al.BufferData(buffer, clip.Channels == 1 ? BufferFormat.Mono16 : BufferFormat.Stereo16, data, pcm.Length * sizeof(short), clip.Frequency);
        buffers[clip] = buffer;
        return buffer;
    }

    /// <summary>A sound card, a sound server socket, or an explicit driver choice for the library.</summary>
    private static bool SoundOutputVisible()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        if (Directory.Exists("/dev/snd")) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
