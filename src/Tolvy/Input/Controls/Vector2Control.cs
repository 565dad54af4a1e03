namespace Tolvy.Input;

/// <summary>A 2D value: a thumbstick, the mouse position or movement.</summary>
public sealed class Vector2Control : InputControl<Vector2>
{
    public Vector2Control(string path) : base(path, InputControlKind.Vector2, Vector2.Zero) { }

    public override float Magnitude => Value.Length();
}
