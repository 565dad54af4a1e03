/*
 * Adds hand controls to the pose and tracking controls that XRDevice registers first. The
 * constructor fixes the hand as a usage, which lets a path such as "{LeftHand}/trigger" select
 * this device, and registers each control for lookup by path as well as by property. Subclasses
 * still match "<XRController>" bindings, because class matching walks the base types.
 */
namespace Tolvy.Input;

/// <summary>
/// A hand controller carrying the usage "LeftHand" or "RightHand": pose, trigger and grip axes,
/// face buttons, thumbstick and the touch sensors around the thumb.
/// </summary>
public class XRController : XRDevice
{
    public XRController(string name, string handUsage, bool trackingStateInPose = false) : base(name, trackingStateInPose)
    {
        // This comparison is case-sensitive, so "lefthand" throws here although HasUsage would
        // match it.
        if (handUsage != InputUsages.LeftHand && handUsage != InputUsages.RightHand)
            throw new ArgumentException($"A controller's hand usage is \"{InputUsages.LeftHand}\" or \"{InputUsages.RightHand}\", not \"{handUsage}\".", nameof(handUsage));
        AddUsage(handUsage);
        Thumbstick = AddControl(new Vector2Control("thumbstick"));
        Trigger = AddControl(new AxisControl("trigger"));
        Grip = AddControl(new AxisControl("grip"));
        // Independent of Grip: setting Grip to 1 leaves this at 0, so whatever feeds the device
        // must set both.
        GripPressed = AddControl(new ButtonControl("gripPressed"));
        PrimaryButton = AddControl(new ButtonControl("primaryButton"));
        SecondaryButton = AddControl(new ButtonControl("secondaryButton"));
        ThumbstickClicked = AddControl(new ButtonControl("thumbstickClicked"));
        PrimaryTouched = AddControl(new ButtonControl("primaryTouched"));
        SecondaryTouched = AddControl(new ButtonControl("secondaryTouched"));
        ThumbstickTouched = AddControl(new ButtonControl("thumbstickTouched"));
        ThumbrestTouched = AddControl(new ButtonControl("thumbrestTouched"));
    }

    /// <summary>
    /// The constructor admits just the two hand usages, so false means the device carries
    /// "RightHand".
    /// </summary>
    public bool IsLeftHand => HasUsage(InputUsages.LeftHand);

    public Vector2Control Thumbstick { get; }

    public AxisControl Trigger { get; }

    public AxisControl Grip { get; }

    public ButtonControl GripPressed { get; }

    public ButtonControl PrimaryButton { get; }

    public ButtonControl SecondaryButton { get; }

    public ButtonControl ThumbstickClicked { get; }

    public ButtonControl PrimaryTouched { get; }

    public ButtonControl SecondaryTouched { get; }

    public ButtonControl ThumbstickTouched { get; }

    public ButtonControl ThumbrestTouched { get; }
}
