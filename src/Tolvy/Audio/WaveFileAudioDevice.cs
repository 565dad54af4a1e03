using System.Buffers.Binary;

namespace Tolvy.Audio;

/// <summary>
/// A device that mixes its voices in software into stereo and writes the result as a 16-bit PCM
/// wave file on <see cref="Flush"/> and on disposal, so a run can be listened to or checked. The
/// mix buffer grows as the run goes on: a diagnostic device, not one for long sessions.
/// </summary>
public sealed class WaveFileAudioDevice : NullAudioDevice
{
    private readonly List<float> mix = new();   // interleaved left, right
    private double pendingFrames;
    private bool disposed;

    public WaveFileAudioDevice(string path, int sampleRate = 48000)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (sampleRate is < 8000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Wave output sample rate must lie within 8000..192000 Hz.");
        Path = path;
        SampleRate = sampleRate;
    }

    public override string Name => "wave file";

    public string Path { get; }

    public int SampleRate { get; }

    /// <summary>Stereo frames mixed so far.</summary>
    public int MixedFrames => mix.Count / 2;

    /// <summary>A mixed sample: frame index, channel 0 left or 1 right.</summary>
    public float GetMixedSample(int frame, int channel) => mix[frame * 2 + channel];

    public override void Advance(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        pendingFrames += deltaTime * (double)SampleRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        int start = mix.Count;
        for (int i = 0; i < frames * 2; i++) mix.Add(0f);
        for (int v = 0; v < SlotCount; v++)
        {
            var voice = Slot(v);
            if (voice.Exists && voice.Playing && voice.Clip is not null) MixVoice(voice, start, frames);
        }
        base.Advance(deltaTime);
    }

    private void MixVoice(in VoiceState voice, int start, int frames)
    {
        var clip = voice.Clip!;
        var samples = clip.Samples;
        var p = voice.Parameters;
        // Balance from the sideways part of the direction: centre keeps both channels at full gain.
        float side = Maths.Clamp(p.Direction.X, -1f, 1f);
        float left = p.Gain * MathF.Min(1f, 1f - side);
        float right = p.Gain * MathF.Min(1f, 1f + side);
        double position = voice.Time * (double)clip.Frequency;
        double step = MathF.Max(0f, p.Pitch) * (double)clip.Frequency / SampleRate;
        int count = clip.FrameCount;
        for (int f = 0; f < frames; f++, position += step)
        {
            double at = position;
            if (voice.Loop) at %= count;
            else if (at >= count) break;
            int i0 = (int)at;
            float u = (float)(at - i0);
            int i1 = i0 + 1;
            if (i1 >= count) i1 = voice.Loop ? 0 : i0;
            float l, r;
            if (clip.Channels == 1)
            {
                l = r = samples[i0] + (samples[i1] - samples[i0]) * u;
            }
            else
            {
                l = samples[i0 * 2] + (samples[i1 * 2] - samples[i0 * 2]) * u;
                r = samples[i0 * 2 + 1] + (samples[i1 * 2 + 1] - samples[i0 * 2 + 1]) * u;
            }
            int o = start + f * 2;
            mix[o] += l * left;
            mix[o + 1] += r * right;
        }
    }

    /// <summary>Writes everything mixed so far to <see cref="Path"/> (clipped to -1..1).</summary>
    public void Flush()
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        int dataBytes = mix.Count * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 2);          // stereo
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < mix.Count; i++)
        {
            float v = Maths.Clamp(mix[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        File.WriteAllBytes(Path, bytes);
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Flush();
        base.Dispose();
    }
}
