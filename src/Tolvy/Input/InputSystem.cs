namespace Tolvy.Input;

/// <summary>
/// The world's devices, sources and actions. At the start of every frame it keeps last frame's
/// values, takes the values set since, runs the sources, then updates the enabled actions.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    private readonly List<InputDevice> devices = new();
    private readonly List<IInputSource> sources = new();
    private readonly List<InputAction> enabledActions = new();

    internal InputSystem(World world) => World = world;

    // Devices come before every other system's frame work.
    public override int Order => -1000;

    public World World { get; }

    public IReadOnlyList<InputDevice> Devices => devices;

    /// <summary>The keyboard added last, or null.</summary>
    public Keyboard? Keyboard { get; private set; }

    /// <summary>The mouse added last, or null.</summary>
    public Mouse? Mouse { get; private set; }

    /// <summary>The gamepad added last, or null.</summary>
    public Gamepad? Gamepad { get; private set; }

    /// <summary>Number of frame updates run so far.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>True while the sources run: their writes land in the current frame.</summary>
    public bool Updating { get; private set; }

    /// <summary>Rises whenever a device is added, removed, enabled or disabled, so actions rebind.</summary>
    internal int DeviceVersion { get; private set; }

    public T AddDevice<T>(T device) where T : InputDevice
    {
        ArgumentNullException.ThrowIfNull(device);
        if (device.System == this) return device;
        if (device.System is not null) throw new InvalidOperationException($"Device '{device.Name}' is already added to another world's input.");
        devices.Add(device);
        device.System = this;
        RefreshCurrentDevices();
        DevicesChanged();
        return device;
    }

    public bool RemoveDevice(InputDevice device)
    {
        if (device is null || device.System != this) return false;
        devices.Remove(device);
        device.System = null;
        RefreshCurrentDevices();
        DevicesChanged();
        return true;
    }

    /// <summary>The first added device of type T carrying <paramref name="usage"/> (any usage when null).</summary>
    public T? FindDevice<T>(string? usage = null) where T : InputDevice
    {
        for (int i = 0; i < devices.Count; i++)
            if (devices[i] is T t && (usage is null || t.HasUsage(usage))) return t;
        return null;
    }

    public void AddSource(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!sources.Contains(source)) sources.Add(source);
    }

    public bool RemoveSource(IInputSource source) => sources.Remove(source);

    /// <summary>A new, disabled action; add bindings, then enable it.</summary>
    public InputAction CreateAction(string name, InputActionType type = InputActionType.Value) => new(this, name, type);

    /// <summary>A new, disabled action with one binding path.</summary>
    public InputAction CreateAction(string name, InputActionType type, string binding) => new InputAction(this, name, type).AddBinding(binding);

    public override void BeginFrame() => Update(World.Time.UnscaledDeltaTime);

    private void Update(float deltaTime)
    {
        UpdateCount++;
        for (int i = 0; i < devices.Count; i++) devices[i].Latch();

        Updating = true;
        try
        {
            for (int i = 0; i < sources.Count; i++)
            {
                try { sources[i].Update(this, deltaTime); }
                catch (Exception ex) when (!World.Options.RethrowExceptions) { World.ReportException(ex, sources[i]); }
            }
        }
        finally
        {
            Updating = false;
        }

        for (int i = 0; i < devices.Count; i++) devices[i].FinishUpdate();
        for (int i = 0; i < enabledActions.Count; i++) enabledActions[i].Update();
    }

    internal void DevicesChanged() => DeviceVersion++;

    internal void ActionEnabled(InputAction action) => enabledActions.Add(action);

    internal void ActionDisabled(InputAction action) => enabledActions.Remove(action);

    private void RefreshCurrentDevices()
    {
        Keyboard = null;
        Mouse = null;
        Gamepad = null;
        for (int i = 0; i < devices.Count; i++)
        {
            switch (devices[i])
            {
                case Keyboard k: Keyboard = k; break;
                case Mouse m: Mouse = m; break;
                case Gamepad g: Gamepad = g; break;
            }
        }
    }
}
