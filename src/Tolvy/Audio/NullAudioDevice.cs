namespace Tolvy.Audio;

/// <summary>
/// A device that plays nothing audible but keeps each voice's playback time, so clips start and
/// end as they would (a voice stops when its clip ends unless it loops), and keeps what it was
/// told, so tests can read the gain, pitch and direction of every voice.
/// </summary>
public class NullAudioDevice : IAudioDevice
{
    private readonly List<VoiceState> voices = new();
    private readonly Stack<int> free = new();

    public virtual string Name => "null";

    /// <summary>Voices created and not destroyed.</summary>
    public int VoiceCount => voices.Count - free.Count;

    /// <summary>The state of a voice as the device sees it.</summary>
    public VoiceState GetVoice(int voice) => voices[Check(voice)];

    public virtual void Advance(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.Playing || v.Clip is null) continue;
            float t = v.Time + deltaTime * MathF.Max(0f, v.Parameters.Pitch);
            float length = v.Clip.Length;
            if (t >= length)
            {
                if (v.Loop) t = Maths.Repeat(t, length);
                else
                {
                    voices[i] = v with { Playing = false, Time = 0f };
                    continue;
                }
            }
            voices[i] = v with { Time = t };
        }
    }

    public int CreateVoice()
    {
        var state = new VoiceState(true, null, false, false, 0f, VoiceParameters.Silent);
        if (free.Count > 0)
        {
            int reused = free.Pop();
            voices[reused] = state;
            return reused;
        }
        voices.Add(state);
        return voices.Count - 1;
    }

    public void DestroyVoice(int voice)
    {
        voices[Check(voice)] = default;
        free.Push(voice);
    }

    public void Play(int voice, AudioClip clip, float startTime, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = voices[Check(voice)];
        voices[voice] = v with { Clip = clip, Playing = startTime < clip.Length || loop, Loop = loop, Time = loop ? Maths.Repeat(startTime, clip.Length) : Maths.Clamp(startTime, 0f, clip.Length) };
    }

    public void Stop(int voice)
    {
        var v = voices[Check(voice)];
        voices[voice] = v with { Playing = false, Time = 0f };
    }

    public void SetParameters(int voice, in VoiceParameters parameters)
    {
        var v = voices[Check(voice)];
        voices[voice] = v with { Parameters = parameters };
    }

    public bool IsPlaying(int voice) => voices[Check(voice)].Playing;

    public float GetTime(int voice) => voices[Check(voice)].Time;

    public virtual void Dispose()
    {
    }

    /// <summary>Read access for devices built on this one (the mixer).</summary>
    protected int SlotCount => voices.Count;

    protected VoiceState Slot(int index) => voices[index];

    private int Check(int voice)
    {
        if ((uint)voice >= (uint)voices.Count || !voices[voice].Exists)
            throw new ArgumentOutOfRangeException(nameof(voice), voice, $"Audio voice {voice} does not exist on the {Name} device.");
        return voice;
    }

    /// <summary>One voice: its clip, whether it plays, where it is in the clip and its last parameters.</summary>
    public readonly record struct VoiceState(bool Exists, AudioClip? Clip, bool Playing, bool Loop, float Time, VoiceParameters Parameters);
}
