namespace Tolvy.Input;

/// <summary>
/// A tracked device: pose and velocities in tracking space, an is-tracked button and a tracking-state
/// bit set (see Tolvy.XR.TrackingStates) at "trackingState", or at "devicePose/trackingState" on
/// devices that group their pose.
/// </summary>
public abstract class XRDevice : InputDevice
{
    protected XRDevice(string name, bool trackingStateInPose) : base(name)
    {
        DevicePosition = AddControl(new Vector3Control("devicePosition"));
        DeviceRotation = AddControl(new QuaternionControl("deviceRotation"));
        DeviceVelocity = AddControl(new Vector3Control("deviceVelocity"));
        DeviceAngularVelocity = AddControl(new Vector3Control("deviceAngularVelocity"));
        IsTracked = AddControl(new ButtonControl("isTracked"));
        TrackingState = AddControl(new IntegerControl(trackingStateInPose ? "devicePose/trackingState" : "trackingState"));
    }

    public Vector3Control DevicePosition { get; }

    public QuaternionControl DeviceRotation { get; }

    /// <summary>Metres per second in tracking space.</summary>
    public Vector3Control DeviceVelocity { get; }

    /// <summary>Radians per second about each tracking-space axis.</summary>
    public Vector3Control DeviceAngularVelocity { get; }

    public ButtonControl IsTracked { get; }

    public IntegerControl TrackingState { get; }
}
