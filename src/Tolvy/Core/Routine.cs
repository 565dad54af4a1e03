using System.Collections;

namespace Tolvy;

/// <summary>A running routine: an iterator resumed by the frame loop after each of its waits.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    public bool IsDone { get; internal set; }

    internal double ResumeAtGameTime;
    internal int ResumeAtFrame;
    internal Routine? WaitingFor;
}

/// <summary>What a routine may yield: null or <see cref="NextFrame"/> waits one frame.</summary>
public static class Wait
{
    public static readonly object NextFrame = new WaitFrame();

    /// <summary>Waits the given seconds of game time (held while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    internal sealed class WaitFrame;
}

public sealed class WaitSeconds(float seconds)
{
    public float Duration { get; } = seconds;
}
