namespace Tolvy.Desktop.Window;

/// <summary>Outcome of the display pre-flight: usable, or the one-line reason why not.</summary>
public readonly record struct DisplayStatus(bool Usable, string Reason)
{
    public static DisplayStatus Ok(string display) => new(true, "X display " + display + " with GLX");

    public static DisplayStatus Unusable(string reason) => new(false, reason);
}
