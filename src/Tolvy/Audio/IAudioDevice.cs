namespace Tolvy.Audio;

/// <summary>
/// The sound output behind the audio system: voices that play clips. Voices are small integer
/// handles. The system hands each voice its final gain, pitch and direction every frame.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>At each frame's start, with the unscaled frame time that has passed.</summary>
    void Advance(float deltaTime);

    int CreateVoice();

    void DestroyVoice(int voice);

    /// <summary>Starts <paramref name="clip"/> on the voice from <paramref name="startTime"/> seconds, cutting whatever it played.</summary>
    void Play(int voice, AudioClip clip, float startTime, bool loop);

    void Stop(int voice);

    void SetParameters(int voice, in VoiceParameters parameters);

    bool IsPlaying(int voice);

    /// <summary>Seconds into the clip; 0 when stopped.</summary>
    float GetTime(int voice);
}
