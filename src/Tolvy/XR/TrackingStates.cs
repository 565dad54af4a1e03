namespace Tolvy.XR;

/// <summary>Bits of a tracked device's tracking-state control: which parts of its pose are valid this frame.</summary>
[Flags]
public enum TrackingStates
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Velocity = 4,
    AngularVelocity = 8,
    Acceleration = 16,
    AngularAcceleration = 32,
}
