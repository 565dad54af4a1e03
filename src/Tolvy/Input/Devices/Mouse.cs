namespace Tolvy.Input;

/// <summary>A mouse: position in window pixels with the origin at the bottom left (the cameras' screen-point convention), movement and scroll of this frame, three buttons.</summary>
public sealed class Mouse : InputDevice
{
    public Mouse(string name = "Mouse") : base(name)
    {
        Position = AddControl(new Vector2Control("position"));
        Delta = AddControl(new Vector2Control("delta") { ResetsEachFrame = true });
        Scroll = AddControl(new Vector2Control("scroll") { ResetsEachFrame = true });
        LeftButton = AddControl(new ButtonControl("leftButton"));
        RightButton = AddControl(new ButtonControl("rightButton"));
        MiddleButton = AddControl(new ButtonControl("middleButton"));
    }

    public Vector2Control Position { get; }

    /// <summary>Movement since the last frame in pixels, +y downwards; zero in a frame without movement.</summary>
    public Vector2Control Delta { get; }

    public Vector2Control Scroll { get; }

    public ButtonControl LeftButton { get; }

    public ButtonControl RightButton { get; }

    public ButtonControl MiddleButton { get; }
}
