/*
 * Builds a fixed set of gamepad controls once, in the constructor. AddControl registers each under
 * its path, where binding paths find it, and returns the same object for the typed property, so
 * both routes read one value. Nothing here polls hardware; values arrive through each control's
 * Set.
 */
namespace Tolvy.Input;

/// <summary>A gamepad: two sticks (+y up), two analogue triggers 0..1, face and shoulder buttons named by position.</summary>
public sealed class Gamepad : InputDevice
{
    /// <summary>
    /// The name becomes part of each control's FullPath, as in "/Gamepad/leftStick", so the base
    /// constructor must store it before controls attach.
    /// </summary>
    public Gamepad(string name = "Gamepad") : base(name)
    {
        LeftStick = AddControl(new Vector2Control("leftStick"));
        RightStick = AddControl(new Vector2Control("rightStick"));
        // Triggers are plain axes without a press point: code holding this control compares Value
        // itself, while the buttons below count as pressed from 0.5.
        LeftTrigger = AddControl(new AxisControl("leftTrigger"));
        RightTrigger = AddControl(new AxisControl("rightTrigger"));
        ButtonSouth = AddControl(new ButtonControl("buttonSouth"));
        ButtonEast = AddControl(new ButtonControl("buttonEast"));
        ButtonWest = AddControl(new ButtonControl("buttonWest"));
        ButtonNorth = AddControl(new ButtonControl("buttonNorth"));
        LeftShoulder = AddControl(new ButtonControl("leftShoulder"));
        RightShoulder = AddControl(new ButtonControl("rightShoulder"));
        // A separate control from the stick; a path already used on this device, ignoring case,
        // would make AddControl throw.
        LeftStickPress = AddControl(new ButtonControl("leftStickPress"));
        RightStickPress = AddControl(new ButtonControl("rightStickPress"));
        Start = AddControl(new ButtonControl("start"));
        Select = AddControl(new ButtonControl("select"));
    }

    public Vector2Control LeftStick { get; }

    public Vector2Control RightStick { get; }

    public AxisControl LeftTrigger { get; }

    public AxisControl RightTrigger { get; }

    /// <summary>The lower face button (A on most pads).</summary>
    public ButtonControl ButtonSouth { get; }

    public ButtonControl ButtonEast { get; }

    public ButtonControl ButtonWest { get; }

    public ButtonControl ButtonNorth { get; }

    public ButtonControl LeftShoulder { get; }

    public ButtonControl RightShoulder { get; }

    public ButtonControl LeftStickPress { get; }

    public ButtonControl RightStickPress { get; }

    public ButtonControl Start { get; }

    public ButtonControl Select { get; }
}
