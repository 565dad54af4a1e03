namespace Tolvy.Input;

/// <summary>An integer value, such as a tracking-state bit set.</summary>
public sealed class IntegerControl : InputControl<int>
{
    public IntegerControl(string path) : base(path, InputControlKind.Integer, 0) { }

    public override float Magnitude => MathF.Abs(Value);
}
