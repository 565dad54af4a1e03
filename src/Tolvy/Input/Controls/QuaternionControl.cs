namespace Tolvy.Input;

/// <summary>A rotation in tracking space; identity until set.</summary>
public sealed class QuaternionControl : InputControl<Quaternion>
{
    public QuaternionControl(string path) : base(path, InputControlKind.Rotation, Quaternion.Identity) { }

    // Any real rotation has length 1; only an unset (zero) quaternion is at rest.
    public override float Magnitude => Value.Length();
}
