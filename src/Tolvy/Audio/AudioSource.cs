namespace Tolvy.Audio;

/// <summary>
/// A sound emitter at its object's position. Spatial blend 0 plays it as plain 2D sound, 1 fully in
/// 3D with gain falling between the minimum and maximum distance by the roll-off law and a Doppler
/// shift scaled by the Doppler level. The world's audio system updates it every frame.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Setting] private AudioClip? clip;
    [Setting] private float volume = 1f;
    [Setting] private float pitch = 1f;
    [Setting] private float spatialBlend;
    [Setting] private float dopplerLevel = 1f;
    [Setting] private float minDistance = 1f;
    [Setting] private float maxDistance = 500f;
    [Setting] private AudioRolloff rolloff = AudioRolloff.Logarithmic;
    [Setting] private bool loop;
    [Setting] private bool playOnEnable = true;

    internal int Voice = -1;
    internal int SystemIndex = -1;
    internal Vector3 LastPosition;
    internal bool HasLastPosition;
    private float? pendingStart;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Maths.Clamp01(Finite(value, nameof(Volume)));
    }

    /// <summary>Playback rate, 0..3; 1 plays the clip as it is.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Maths.Clamp(Finite(value, nameof(Pitch)), 0f, 3f);
    }

    /// <summary>0 plain 2D, 1 fully 3D.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Maths.Clamp01(Finite(value, nameof(SpatialBlend)));
    }

    /// <summary>0 turns the Doppler shift off; 0..5.</summary>
    public float DopplerLevel
    {
        get => dopplerLevel;
        set => dopplerLevel = Maths.Clamp(Finite(value, nameof(DopplerLevel)), 0f, 5f);
    }

    /// <summary>Metres within which the 3D gain is full.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = MathF.Max(0f, Finite(value, nameof(MinDistance)));
    }

    /// <summary>Metres beyond which the 3D gain falls no further (a maximum below the minimum acts as the minimum).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = MathF.Max(0f, Finite(value, nameof(MaxDistance)));
    }

    public AudioRolloff Rolloff
    {
        get => rolloff;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Audio source on '{Name}': unknown roll-off.");
            rolloff = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Plays the clip each time the source becomes active and enabled.</summary>
    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    public bool IsPlaying => Voice >= 0 && World.Audio.Device.IsPlaying(Voice);

    /// <summary>
    /// Seconds into the clip. Setting it while playing jumps there; while stopped, the next
    /// <see cref="Play"/> starts there.
    /// </summary>
    public float PlaybackTime
    {
        get => Voice >= 0 && World.Audio.Device.IsPlaying(Voice) ? World.Audio.Device.GetTime(Voice) : pendingStart ?? 0f;
        set
        {
            float t = MathF.Max(0f, Finite(value, nameof(PlaybackTime)));
            if (IsPlaying && clip is not null) World.Audio.Start(this, clip, t);
            else pendingStart = t;
        }
    }

    /// <summary>Plays the clip from its start (or the time set while stopped), cutting what this source played.</summary>
    public void Play()
    {
        if (clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on '{Name}' is not active and enabled: it cannot play '{clip.Name}'.", this);
            return;
        }
        float start = pendingStart ?? 0f;
        pendingStart = null;
        World.Audio.Start(this, clip, start);
    }

    public void Stop()
    {
        pendingStart = null;
        if (Voice >= 0) World.Audio.Device.Stop(Voice);
    }

    protected internal override void OnEnabled()
    {
        World.Audio.Add(this);
        if (playOnEnable && clip is not null) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        World.Audio.Remove(this);
    }

    private float Finite(float value, string setting)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(setting, value, $"Audio source {(IsAttached ? "on '" + Name + "'" : "")}: {setting} must be a finite number.");
        return value;
    }
}
