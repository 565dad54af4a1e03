/*
 * Ties each feature name to a control path and, through its type argument, to the kind of value
 * read. XRNodeDevice.TryGetFeatureValue chooses its overload by that type, finds the control by
 * path and casts it, so a type that does not match the control makes the read return false.
 */
namespace Tolvy.XR;

/// <summary>The features node devices offer, by name.</summary>
public static class XRFeatures
{
    public static readonly XRFeature<bool> IsTracked = new("IsTracked", "isTracked");
    /// <summary>
    /// Holds TrackingStates bits, not a count: a tracked simulated device reports 1 + 2 + 4 + 8 =
    /// 15, an untracked one 0.
    /// </summary>
    public static readonly XRFeature<int> TrackingState = new("TrackingState", "trackingState");
    public static readonly XRFeature<Vector3> DevicePosition = new("DevicePosition", "devicePosition");
    public static readonly XRFeature<Quaternion> DeviceRotation = new("DeviceRotation", "deviceRotation");
    public static readonly XRFeature<Vector3> DeviceVelocity = new("DeviceVelocity", "deviceVelocity");
    public static readonly XRFeature<Vector3> DeviceAngularVelocity = new("DeviceAngularVelocity", "deviceAngularVelocity");
    public static readonly XRFeature<bool> PrimaryButton = new("PrimaryButton", "primaryButton");
    public static readonly XRFeature<bool> SecondaryButton = new("SecondaryButton", "secondaryButton");
    public static readonly XRFeature<bool> PrimaryTouch = new("PrimaryTouch", "primaryTouched");
    public static readonly XRFeature<bool> SecondaryTouch = new("SecondaryTouch", "secondaryTouched");
    public static readonly XRFeature<float> Trigger = new("Trigger", "trigger");
    public static readonly XRFeature<float> Grip = new("Grip", "grip");
    /// <summary>
    /// On simulated controllers this turns on once Grip reaches 0.5, partway through the ramp.
    /// </summary>
    public static readonly XRFeature<bool> GripButton = new("GripButton", "gripPressed");
    public static readonly XRFeature<Vector2> Thumbstick = new("Thumbstick", "thumbstick");
    public static readonly XRFeature<bool> ThumbstickClick = new("ThumbstickClick", "thumbstickClicked");
    public static readonly XRFeature<bool> ThumbstickTouch = new("ThumbstickTouch", "thumbstickTouched");
    public static readonly XRFeature<bool> ThumbrestTouch = new("ThumbrestTouch", "thumbrestTouched");
}
