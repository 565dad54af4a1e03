namespace Tolvy.Audio;

/// <summary>
/// The world's sound: the device, the listener and every enabled source. At each frame's start
/// the device advances by the unscaled frame time; at the frame's end every source gets its gain,
/// pitch and direction from the final poses of this frame.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly World world;
    private readonly List<AudioSource?> sources = new();
    private readonly List<AudioListener> listeners = new();
    private bool holes;
    private IAudioDevice device = new NullAudioDevice();
    private Vector3 listenerVelocity;

    internal AudioSystem(World world) => this.world = world;

    public IAudioDevice Device => device;

    /// <summary>The listener heard from, or null.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>Enabled sources.</summary>
    public int SourceCount { get; private set; }

    /// <summary>
    /// Replaces the device (the host's real output, or a test's wave file). The old device is
    /// disposed; sources that were playing carry on at the same time on the new one.
    /// </summary>
    public void SetDevice(IAudioDevice newDevice)
    {
        ArgumentNullException.ThrowIfNull(newDevice);
        if (ReferenceEquals(newDevice, device)) return;
        var old = device;
        device = newDevice;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s is null || s.Voice < 0) continue;
            bool playing = old.IsPlaying(s.Voice);
            float time = playing ? old.GetTime(s.Voice) : 0f;
            s.Voice = device.CreateVoice();
            if (playing && s.Clip is not null) Start(s, s.Clip, time);
        }
        old.Dispose();
    }

    /// <summary>Gain, pitch and direction a source is heard with from the current listener.</summary>
    public VoiceParameters ParametersFor(AudioSource source)
    {
        var listener = Listener;
        if (listener is null) return VoiceParameters.Silent;
        var lt = listener.Transform;
        var listenerPosition = lt.Position;
        var position = source.Transform.Position;
        var offset = position - listenerPosition;
        float distance = offset.Length();
        float blend = source.SpatialBlend;
        float gain = source.Volume * AudioGain.Blend(AudioGain.Distance(source.Rolloff, distance, source.MinDistance, source.MaxDistance), blend);

        float pitch = source.Pitch;
        var direction = Vector3.UnitZ;
        if (blend > 0f)
        {
            var sourceVelocity = Velocity(position, source.LastPosition, source.HasLastPosition);
            pitch *= AudioGain.Doppler(position, sourceVelocity, listenerPosition, listenerVelocity, source.DopplerLevel * blend);
            if (distance > Maths.Epsilon)
            {
                // A partly 2D source is pulled towards straight ahead, so it pans less.
                var local = Vector3.Transform(offset / distance, Quaternion.Inverse(lt.Rotation));
                direction = Vec.Normalize(Vector3.Lerp(Vector3.UnitZ, local, blend));
                if (direction == Vector3.Zero) direction = local;
            }
        }
        return new VoiceParameters(gain, pitch, direction);
    }

    public override void BeginFrame() => device.Advance(world.Time.UnscaledDeltaTime);

    public override void EndFrame()
    {
        var listener = Listener;
        if (listener is not null && listener.IsActiveAndEnabled)
        {
            var p = listener.Transform.Position;
            listenerVelocity = Velocity(p, listener.LastPosition, listener.HasLastPosition);
            listener.LastPosition = p;
            listener.HasLastPosition = true;
        }
        else
        {
            listenerVelocity = Vector3.Zero;
        }

        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s is null) continue;
            if (s.Voice >= 0 && device.IsPlaying(s.Voice)) device.SetParameters(s.Voice, ParametersFor(s));
            s.LastPosition = s.Transform.Position;
            s.HasLastPosition = true;
        }
        if (holes) Compact();
    }

    public override void Shutdown() => device.Dispose();

    internal void Start(AudioSource source, AudioClip clip, float time)
    {
        if (source.Voice < 0) source.Voice = device.CreateVoice();
        device.SetParameters(source.Voice, ParametersFor(source));
        device.Play(source.Voice, clip, time, source.Loop);
    }

    internal void Add(AudioSource source)
    {
        if (source.SystemIndex >= 0) return;
        // The voice is made as the source comes in, not at its first sound: a pool of sources set
        // up at start-up then plays without making anything.
        if (source.Voice < 0) source.Voice = device.CreateVoice();
        source.SystemIndex = sources.Count;
        source.HasLastPosition = false;
        sources.Add(source);
        SourceCount++;
    }

    internal void Remove(AudioSource source)
    {
        int i = source.SystemIndex;
        if (i < 0) return;
        sources[i] = null;
        source.SystemIndex = -1;
        if (source.Voice >= 0)
        {
            device.DestroyVoice(source.Voice);
            source.Voice = -1;
        }
        holes = true;
        SourceCount--;
    }

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        if (listeners.Count > 0)
            world.Log.Warning($"Audio listener on '{listener.Name}' takes over from '{listeners[^1].Name}': one listener is heard at a time.", listener);
        listener.HasLastPosition = false;
        listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    private Vector3 Velocity(Vector3 now, Vector3 last, bool hasLast)
    {
        float dt = world.Time.DeltaTime;
        return hasLast && dt > 0f ? (now - last) / dt : Vector3.Zero;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < sources.Count; r++)
        {
            var s = sources[r];
            if (s is null) continue;
            s.SystemIndex = w;
            sources[w++] = s;
        }
        sources.RemoveRange(w, sources.Count - w);
        holes = false;
    }
}
