namespace Tolvy.Audio;

/// <summary>
/// Sound as PCM float samples (-1..1), interleaved by channel. The game synthesises its own, so a
/// clip is made from a sample array; the clip keeps its own copy.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}': 1 (mono) or 2 (stereo) channels are supported.");
        if (frequency is < 1000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Audio clip '{name}': sample rate must lie within 1000..192000 Hz.");
        if (samples.Length == 0 || samples.Length % channels != 0)
            throw new ArgumentException($"Audio clip '{name}': {samples.Length} samples do not make whole frames of {channels} channel(s).", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"Audio clip '{name}': sample {i} is not a finite number.", nameof(samples));
        Name = name;
        Channels = channels;
        Frequency = frequency;
        this.samples = samples.ToArray();
        FrameCount = this.samples.Length / channels;
        Length = (float)((double)FrameCount / frequency);
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => samples;

    public override string ToString() => Name;
}
