/*
 * Gives the input tests a world with devices already added; tests set control values, call Step to
 * make them visible, then read actions or controls.
 */
using Tolvy.Input;

namespace Tolvy.Tests.Input;

/// <summary>A headless world with two hand controllers, a keyboard and a mouse, stepped at 72 fps.</summary>
internal sealed class InputRig
{
    public const float Frame = 1f / 72f;

    /// <summary>
    /// World comes first, because Input reads through it.
    /// </summary>
    public InputRig()
    {
        World = TestWorlds.Create();
        Left = Input.AddDevice(new XRController("Left Controller", InputUsages.LeftHand));
        Right = Input.AddDevice(new XRController("Right Controller", InputUsages.RightHand));
        Keyboard = Input.AddDevice(new Keyboard());
        Mouse = Input.AddDevice(new Mouse());
    }

    public World World { get; }

    public InputSystem Input => World.Input;

    public XRController Left { get; }

    public XRController Right { get; }

    public Keyboard Keyboard { get; }

    public Mouse Mouse { get; }

    /// <summary>
    /// The path doubles as the action's name. The action is enabled here, so a test that needs a
    /// disabled one calls Input.CreateAction itself.
    /// </summary>
    public InputAction Action(string binding, InputActionType type = InputActionType.Value)
    {
        var action = Input.CreateAction(binding, type, binding);
        action.Enable();
        return action;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }
}
