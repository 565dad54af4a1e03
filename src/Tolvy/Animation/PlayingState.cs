namespace Tolvy.Animation;

/// <summary>What a layer plays: the state's hashes and how far into it playback is.</summary>
public readonly struct PlayingState
{
    internal PlayingState(AnimatorState state, float time)
    {
        HasState = true;
        FullPathHash = state.FullPathHash;
        ShortNameHash = state.ShortNameHash;
        Length = state.Clip?.Length ?? 0f;
        Loop = state.Clip?.Looping ?? false;
        Speed = state.Speed;
        Time = time;
        NormalizedTime = Length > 0f ? time / Length : 0f;
    }

    public int FullPathHash { get; }

    public int ShortNameHash { get; }

    /// <summary>Seconds played since the state started, not wrapped.</summary>
    public float Time { get; }

    /// <summary>Loops played: the whole part counts finished loops, the fraction is the phase.</summary>
    public float NormalizedTime { get; }

    /// <summary>Clip length in seconds; 0 for a state without a clip or no state at all.</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>False when no state plays on the layer (no controller, or a layer without states).</summary>
    public bool HasState { get; }

    /// <summary>True for the state's full path ("Base Layer.Flight") or its short name ("Flight").</summary>
    public bool Is(string name)
    {
        int hash = StateHash.Of(name);
        return HasState && (hash == FullPathHash || hash == ShortNameHash);
    }
}
