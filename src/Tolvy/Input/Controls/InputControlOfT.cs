namespace Tolvy.Input;

/// <summary>A control holding one value of type <typeparamref name="T"/> with last frame's value beside it.</summary>
public abstract class InputControl<T> : InputControl where T : struct, IEquatable<T>
{
    private T current;
    private T previous;
    private T pending;
    private bool hasPending;
    private readonly T rest;

    private protected InputControl(string path, InputControlKind kind, T rest) : base(path, kind)
    {
        this.rest = rest;
        current = previous = pending = rest;
    }

    /// <summary>This frame's value.</summary>
    public T Value => current;

    /// <summary>Last frame's value.</summary>
    public T PreviousValue => previous;

    /// <summary>
    /// Per-frame amounts (mouse movement, scroll) fall back to rest in a frame nobody sets them;
    /// every other value holds until set again.
    /// </summary>
    public bool ResetsEachFrame { get; init; }

    /// <summary>Sets the value: from the next frame when called between frames, at once inside an input source.</summary>
    public void Set(T value)
    {
        if (WritesLive)
        {
            current = value;
            hasPending = false;
        }
        else
        {
            pending = value;
            hasPending = true;
        }
    }

    internal override void Latch()
    {
        previous = current;
        if (hasPending)
        {
            current = pending;
            hasPending = false;
        }
        else if (ResetsEachFrame)
        {
            current = rest;
        }
    }

    private protected override bool ValueChanged() => !current.Equals(previous);
}
