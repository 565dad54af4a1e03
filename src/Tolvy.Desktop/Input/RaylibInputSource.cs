using Raylib_cs;
using Tolvy.Input;

namespace Tolvy.Desktop.Input;

/// <summary>
/// Polls the window library's keyboard, mouse and first gamepad into the engine devices at the start
/// of each frame, only while the window is open: a world stepped without a window reads nothing here
/// and never reaches the calls that need one.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private const int PadIndex = 0;

    private readonly Keyboard keyboard;
    private readonly Mouse mouse;
    private readonly KeyboardKey[] keyMap;
    private readonly Key[] keys;
    private readonly int[] slotOfRaylibKey = new int[512];
    private readonly bool[] tapped;
    private Gamepad? gamepad;

    public RaylibInputSource(Keyboard keyboard, Mouse mouse)
    {
        this.keyboard = keyboard;
        this.mouse = mouse;
        keys = Keyboard.Keys.ToArray();
        keyMap = new KeyboardKey[keys.Length];
        for (int i = 0; i < keys.Length; i++) keyMap[i] = RaylibKeys.Of(keys[i]);
        tapped = new bool[keys.Length];
        Array.Fill(slotOfRaylibKey, -1);
        for (int i = 0; i < keys.Length; i++)
            if (keyMap[i] != KeyboardKey.Null && (uint)keyMap[i] < (uint)slotOfRaylibKey.Length) slotOfRaylibKey[(int)keyMap[i]] = i;
    }

    public void Update(InputSystem input, float deltaTime)
    {
        if (!Raylib.IsWindowReady()) return;

        // A tap pressed and released between two polls is only in the window's queue of presses:
        // it still counts as down for one frame.
        Array.Clear(tapped);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if ((uint)code < (uint)slotOfRaylibKey.Length && slotOfRaylibKey[code] >= 0) tapped[slotOfRaylibKey[code]] = true;
        for (int i = 0; i < keys.Length; i++)
            keyboard[keys[i]].Set(keyMap[i] != KeyboardKey.Null && (Raylib.IsKeyDown(keyMap[i]) || tapped[i]));

        // The window reports y downwards; the engine's screen points grow upwards from the bottom left.
        var position = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        mouse.Position.Set(new System.Numerics.Vector2(position.X, Raylib.GetScreenHeight() - position.Y));
        mouse.Delta.Set(new System.Numerics.Vector2(delta.X, -delta.Y));
        mouse.Scroll.Set(Raylib.GetMouseWheelMoveV());
        mouse.LeftButton.Set(Held(MouseButton.Left));
        mouse.RightButton.Set(Held(MouseButton.Right));
        mouse.MiddleButton.Set(Held(MouseButton.Middle));

        PollGamepad(input);
    }

    private static bool Held(MouseButton button) => Raylib.IsMouseButtonDown(button) || Raylib.IsMouseButtonPressed(button);

    private void PollGamepad(InputSystem input)
    {
        bool available = Raylib.IsGamepadAvailable(PadIndex);
        if (available && gamepad is null) gamepad = input.AddDevice(new Gamepad());
        else if (!available && gamepad is not null)
        {
            input.RemoveDevice(gamepad);
            gamepad = null;
        }
        if (gamepad is null) return;

        // The library reports stick y positive downwards and triggers from -1 (released) to 1.
        gamepad.LeftStick.Set(new Vector2(Axis(GamepadAxis.LeftX), -Axis(GamepadAxis.LeftY)));
        gamepad.RightStick.Set(new Vector2(Axis(GamepadAxis.RightX), -Axis(GamepadAxis.RightY)));
        gamepad.LeftTrigger.Set(Trigger(GamepadAxis.LeftTrigger));
        gamepad.RightTrigger.Set(Trigger(GamepadAxis.RightTrigger));
        gamepad.ButtonSouth.Set(Button(GamepadButton.RightFaceDown));
        gamepad.ButtonEast.Set(Button(GamepadButton.RightFaceRight));
        gamepad.ButtonWest.Set(Button(GamepadButton.RightFaceLeft));
        gamepad.ButtonNorth.Set(Button(GamepadButton.RightFaceUp));
        gamepad.LeftShoulder.Set(Button(GamepadButton.LeftTrigger1));
        gamepad.RightShoulder.Set(Button(GamepadButton.RightTrigger1));
        gamepad.LeftStickPress.Set(Button(GamepadButton.LeftThumb));
        gamepad.RightStickPress.Set(Button(GamepadButton.RightThumb));
        gamepad.Start.Set(Button(GamepadButton.MiddleRight));
        gamepad.Select.Set(Button(GamepadButton.MiddleLeft));
    }

    private static float Axis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(PadIndex, axis);

    private static float Trigger(GamepadAxis axis) => Math.Clamp((Axis(axis) + 1f) * 0.5f, 0f, 1f);

    private static bool Button(GamepadButton button) => Raylib.IsGamepadButtonDown(PadIndex, button);
}
