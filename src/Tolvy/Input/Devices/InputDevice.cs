namespace Tolvy.Input;

/// <summary>
/// A device with its controls by path, its usages ("LeftHand", "RightHand") and an enable switch.
/// Its class name (and those of its base classes) is what binding paths like "&lt;XRController&gt;" match.
/// </summary>
public abstract class InputDevice
{
    private readonly List<InputControl> controls = new();
    private readonly Dictionary<string, InputControl> byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> usages = new();
    private bool enabled = true;

    protected InputDevice(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A device needs a name.", nameof(name));
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<InputControl> Controls => controls;

    public IReadOnlyList<string> Usages => usages;

    /// <summary>The input system the device is added to; null while it is not added.</summary>
    public InputSystem? System { get; internal set; }

    public bool Added => System is not null;

    /// <summary>A disabled device stays in the device list but feeds no action.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            System?.DevicesChanged();
        }
    }

    public bool HasUsage(string usage)
    {
        for (int i = 0; i < usages.Count; i++)
            if (string.Equals(usages[i], usage, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>True when the device's class, or one it derives from, has this name (case ignored).</summary>
    public bool IsOfClass(string className)
    {
        for (var t = GetType(); t is not null && t != typeof(object); t = t.BaseType)
            if (string.Equals(t.Name, className, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The control at <paramref name="path"/>, or null when the device has none.</summary>
    public InputControl? FindControl(string path) => byPath.GetValueOrDefault(path);

    /// <summary>The control at <paramref name="path"/> when it exists and is a <typeparamref name="T"/>.</summary>
    public T? FindControl<T>(string path) where T : InputControl => byPath.GetValueOrDefault(path) as T;

    protected T AddControl<T>(T control) where T : InputControl
    {
        ArgumentNullException.ThrowIfNull(control);
        if (!byPath.TryAdd(control.Path, control))
            throw new InvalidOperationException($"Device '{Name}' already has a control at '{control.Path}'.");
        control.Attach(this);
        controls.Add(control);
        return control;
    }

    protected void AddUsage(string usage)
    {
        if (string.IsNullOrWhiteSpace(usage)) throw new ArgumentException("A usage needs a name.", nameof(usage));
        if (!HasUsage(usage)) usages.Add(usage);
    }

    internal void Latch()
    {
        for (int i = 0; i < controls.Count; i++) controls[i].Latch();
    }

    internal void FinishUpdate()
    {
        for (int i = 0; i < controls.Count; i++) controls[i].FinishUpdate();
    }

    public override string ToString() => Name;
}
