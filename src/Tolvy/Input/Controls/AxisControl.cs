namespace Tolvy.Input;

/// <summary>A float value: a trigger, a grip, a stick axis.</summary>
public class AxisControl : InputControl<float>
{
    public AxisControl(string path) : base(path, InputControlKind.Axis, 0f) { }

    private protected AxisControl(string path, InputControlKind kind) : base(path, kind, 0f) { }

    public override float Magnitude => MathF.Abs(Value);
}
