namespace Tolvy.Animation;

/// <summary>Playback of one layer: the current state, and the state faded in while a cross-fade runs.</summary>
internal sealed class LayerPlayback
{
    public AnimatorState? Current;
    public float CurrentTime;
    public bool CurrentFresh;   // nothing played yet: an event keyed at the start time still fires

    public AnimatorState? Next;
    public float NextTime;
    public bool NextFresh;
    public float FadeElapsed;
    public float FadeDuration;

    public bool InTransition => Next is not null;

    public float FadeWeight => FadeDuration > 0f ? Maths.Clamp01(FadeElapsed / FadeDuration) : 1f;

    public void Start(AnimatorState? state, float time)
    {
        Current = state;
        CurrentTime = time;
        CurrentFresh = true;
        Next = null;
    }

    public void BeginFade(AnimatorState state, float time, float duration)
    {
        if (duration <= 0f)
        {
            Start(state, time);
            return;
        }
        // A fade interrupted by another starts from the state that was fading in.
        if (Next is not null) CompleteFade();
        Next = state;
        NextTime = time;
        NextFresh = true;
        FadeElapsed = 0f;
        FadeDuration = duration;
    }

    public void CompleteFade()
    {
        Current = Next;
        CurrentTime = NextTime;
        CurrentFresh = NextFresh;
        Next = null;
    }
}
