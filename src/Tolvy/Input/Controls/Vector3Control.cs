namespace Tolvy.Input;

/// <summary>A 3D value: a tracked position or velocity in tracking space, metres.</summary>
public sealed class Vector3Control : InputControl<Vector3>
{
    public Vector3Control(string path) : base(path, InputControlKind.Vector3, Vector3.Zero) { }

    public override float Magnitude => Value.Length();
}
