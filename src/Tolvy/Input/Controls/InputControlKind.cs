namespace Tolvy.Input;

/// <summary>What a control holds, so readers can check a path gives the value they expect.</summary>
public enum InputControlKind
{
    Axis,
    Button,
    Vector2,
    Vector3,
    Rotation,
    Integer,
}
