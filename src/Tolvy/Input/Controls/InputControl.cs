namespace Tolvy.Input;

/// <summary>
/// One value of a device, addressed by a path relative to the device ("trigger",
/// "devicePose/trackingState"). Values change only at the start of a frame: a value set between
/// frames shows from the next frame on, so "this frame" questions hold for exactly one frame.
/// </summary>
public abstract class InputControl
{
    private protected InputControl(string path, InputControlKind kind)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A control needs a path.", nameof(path));
        Path = path;
        Kind = kind;
        FullPath = "/" + path;
    }

    /// <summary>Path inside the device, for example "trigger".</summary>
    public string Path { get; }

    /// <summary>"/" + device name + "/" + path.</summary>
    public string FullPath { get; private set; }

    public InputControlKind Kind { get; }

    public InputDevice Device => device ?? throw new InvalidOperationException($"Control '{Path}' belongs to no device.");

    private InputDevice? device;

    /// <summary>How far the control is actuated, 0 at rest: the absolute value, the vector length, the button pressure.</summary>
    public abstract float Magnitude { get; }

    public bool IsActuated => Magnitude > 0f;

    /// <summary>The value differs from the previous frame's.</summary>
    public bool ChangedThisFrame { get; private set; }

    internal void Attach(InputDevice owner)
    {
        device = owner;
        FullPath = "/" + owner.Name + "/" + Path;
    }

    /// <summary>Start of a frame: keep last frame's value, take what was set since.</summary>
    internal abstract void Latch();

    internal void FinishUpdate() => ChangedThisFrame = ValueChanged();

    private protected abstract bool ValueChanged();

    /// <summary>Writes go straight to the frame's value while the input system runs its sources.</summary>
    private protected bool WritesLive => device?.System is { Updating: true };

    public override string ToString() => FullPath;
}
