using System.Runtime.CompilerServices;

namespace Tolvy.Input;

/// <summary>
/// A named input bound to controls by path. While enabled it follows its bound controls each frame:
/// the active control (the one driving it, which names its device), the value read from it, and
/// pressed / pressed-this-frame / released-this-frame against <see cref="PressPoint"/>.
/// A disabled action reads rest values and is never pressed.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBindingPath> bindings = new();
    private readonly List<InputControl> controls = new();
    private int resolvedDeviceVersion = -1;
    private int bindingsVersion;
    private int resolvedBindingsVersion = -1;
    private InputControl? active;
    private bool pressed;
    private int pressedUpdate = -1;
    private int releasedUpdate = -1;

    public InputAction(InputSystem system, string name, InputActionType type = InputActionType.Value)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("An action needs a name.", nameof(name));
        System = system;
        Name = name;
        Type = type;
    }

    public InputSystem System { get; }

    public string Name { get; }

    public InputActionType Type { get; }

    /// <summary>Actuation from which the action counts as pressed.</summary>
    public float PressPoint { get; set; } = 0.5f;

    public IReadOnlyList<InputBindingPath> Bindings => bindings;

    public bool Enabled { get; private set; }

    /// <summary>The controls the bindings select on the added, enabled devices, each once.</summary>
    public IReadOnlyList<InputControl> Controls
    {
        get
        {
            Resolve();
            return controls;
        }
    }

    /// <summary>The control driving the action; null while disabled or when no bound control is in use.</summary>
    public InputControl? ActiveControl
    {
        get
        {
            if (!Enabled) return null;
            Resolve();
            return active;
        }
    }

    /// <summary>Adds a binding path such as "&lt;XRController&gt;{RightHand}/trigger"; throws with the reason when it is malformed.</summary>
    public InputAction AddBinding(string path)
    {
        bindings.Add(InputBindingPath.Parse(path));
        bindingsVersion++;
        if (Enabled) Resolve();
        return this;
    }

    public void ClearBindings()
    {
        bindings.Clear();
        bindingsVersion++;
        if (Enabled) Resolve();
    }

    /// <summary>Switches the action on. A control already held counts as pressed but not as pressed this frame.</summary>
    public void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        System.ActionEnabled(this);
        Resolve();
        active = MostActuated();
        pressed = Actuation() >= PressPoint;
    }

    public void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        System.ActionDisabled(this);
        active = null;
        pressed = false;
        pressedUpdate = releasedUpdate = -1;
    }

    public bool IsPressed() => Enabled && pressed;

    public bool WasPressedThisFrame() => Enabled && pressedUpdate == System.UpdateCount;

    public bool WasReleasedThisFrame() => Enabled && releasedUpdate == System.UpdateCount;

    // ---- reads ----

    /// <summary>Axis and button controls as they are, integer controls converted.</summary>
    public float ReadFloat() => ActiveControl switch
    {
        null => 0f,
        AxisControl a => a.Value,
        IntegerControl i => i.Value,
        var c => throw Mismatch(c, "a float"),
    };

    /// <summary>Integer controls as they are; axis and button controls rounded.</summary>
    public int ReadInt() => ActiveControl switch
    {
        null => 0,
        IntegerControl i => i.Value,
        AxisControl a => (int)MathF.Round(a.Value),
        var c => throw Mismatch(c, "an integer"),
    };

    public Vector2 ReadVector2() => ActiveControl switch
    {
        null => Vector2.Zero,
        Vector2Control v => v.Value,
        var c => throw Mismatch(c, "a 2D vector"),
    };

    public Vector3 ReadVector3() => ActiveControl switch
    {
        null => Vector3.Zero,
        Vector3Control v => v.Value,
        var c => throw Mismatch(c, "a 3D vector"),
    };

    /// <summary>The bound rotation; identity when none is in use.</summary>
    public Quaternion ReadQuaternion() => ActiveControl switch
    {
        null => Quaternion.Identity,
        QuaternionControl q => q.Value,
        var c => throw Mismatch(c, "a rotation"),
    };

    /// <summary>The value as float, int, Vector2, Vector3 or Quaternion, without boxing.</summary>
    public T ReadValue<T>() where T : struct
    {
        if (typeof(T) == typeof(float)) { float v = ReadFloat(); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(int)) { int v = ReadInt(); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(Vector2)) { Vector2 v = ReadVector2(); return Unsafe.As<Vector2, T>(ref v); }
        if (typeof(T) == typeof(Vector3)) { Vector3 v = ReadVector3(); return Unsafe.As<Vector3, T>(ref v); }
        if (typeof(T) == typeof(Quaternion)) { Quaternion v = ReadQuaternion(); return Unsafe.As<Quaternion, T>(ref v); }
        if (typeof(T) == typeof(bool)) { bool v = IsPressed(); return Unsafe.As<bool, T>(ref v); }
        throw new NotSupportedException($"Action '{Name}' cannot be read as {typeof(T).Name}; read float, int, bool, Vector2, Vector3 or Quaternion.");
    }

    // ---- frame update ----

    internal void Update()
    {
        Resolve();
        InputControl? moved = null;
        float movedMagnitude = -1f;
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            if (!c.ChangedThisFrame) continue;
            float m = c.Magnitude;
            if (Type != InputActionType.PassThrough && !(m > 0f)) continue;
            if (m > movedMagnitude) { moved = c; movedMagnitude = m; }
        }

        if (moved is not null) active = moved;
        else if (Type != InputActionType.PassThrough && (active is null || !active.IsActuated)) active = MostActuated();

        bool now = Actuation() >= PressPoint;
        if (now && !pressed) pressedUpdate = System.UpdateCount;
        else if (!now && pressed) releasedUpdate = System.UpdateCount;
        pressed = now;
    }

    private float Actuation() => active?.Magnitude ?? 0f;

    private InputControl? MostActuated()
    {
        InputControl? best = null;
        float bestMagnitude = 0f;
        for (int i = 0; i < controls.Count; i++)
        {
            float m = controls[i].Magnitude;
            if (m > bestMagnitude) { best = controls[i]; bestMagnitude = m; }
        }
        return best;
    }

    private void Resolve()
    {
        if (resolvedDeviceVersion == System.DeviceVersion && resolvedBindingsVersion == bindingsVersion) return;
        resolvedDeviceVersion = System.DeviceVersion;
        resolvedBindingsVersion = bindingsVersion;
        controls.Clear();
        var devices = System.Devices;
        for (int b = 0; b < bindings.Count; b++)
        {
            for (int d = 0; d < devices.Count; d++)
            {
                if (!devices[d].Enabled) continue;
                var control = bindings[b].Resolve(devices[d]);
                if (control is not null && !controls.Contains(control)) controls.Add(control);
            }
        }
        if (active is not null && !controls.Contains(active)) active = Type == InputActionType.PassThrough ? null : MostActuated();
    }

    private InvalidOperationException Mismatch(InputControl control, string wanted) =>
        new($"Action '{Name}' cannot read {wanted} from {control.FullPath}, a {control.Kind} control; check its bindings.");

    public override string ToString() => Name;
}
