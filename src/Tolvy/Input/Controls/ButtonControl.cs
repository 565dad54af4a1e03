namespace Tolvy.Input;

/// <summary>A button or touch sensor: 0 released, 1 fully pressed, pressure in between. Reads as an axis too.</summary>
public sealed class ButtonControl : AxisControl
{
    public ButtonControl(string path) : base(path, InputControlKind.Button) { }

    /// <summary>Value from which the button counts as pressed.</summary>
    public float PressPoint { get; init; } = 0.5f;

    public bool IsPressed => Value >= PressPoint;

    public bool WasPressedThisFrame => Value >= PressPoint && PreviousValue < PressPoint;

    public bool WasReleasedThisFrame => Value < PressPoint && PreviousValue >= PressPoint;

    public void Set(bool pressed) => Set(pressed ? 1f : 0f);
}
