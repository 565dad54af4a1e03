/*
 * Defines which keys drive the simulated controllers and builds the help text from them.
 * XRSimulator walks Keys once in its constructor to resolve each control, then polls those keys
 * every update; it reads the stick and toggle constants directly. The mouse and gamepad rows of
 * the help are plain text, so they must be kept in step with XRSimulator by hand.
 */
using System.Text;
using Tolvy.Input;

namespace Tolvy.XR;

/// <summary>
/// The XR simulator's bindings: one table that the simulator runs on and that <see cref="HelpText"/>
/// prints, so the help can never disagree with what the keys do.
/// </summary>
public static class XRSimulatorBindings
{
    /// <summary>
    /// Opposite stick keys cancel out, and each axis is clamped on its own, so W with D gives (1,
    /// 1).
    /// </summary>
    public const Key StickUp = Key.W;
    public const Key StickLeft = Key.A;
    public const Key StickDown = Key.S;
    public const Key StickRight = Key.D;

    /// <summary>Each press drops the device's tracking, the next press restores it.</summary>
    public const Key ToggleLeftTracking = Key.J;
    public const Key ToggleHeadTracking = Key.K;
    public const Key ToggleRightTracking = Key.L;

    /// <summary>
    /// Must stay above HelpText: static initialisers run in textual order, and BuildHelp reads this
    /// table. Each path must exist on the controller, and a row that does not ramp must name a
    /// button, or the simulator's constructor throws.
    /// </summary>
    private static readonly SimulatorKeyBinding[] KeyTable =
    {
        new(Key.Q, XRNode.LeftHand, "trigger", true, "left trigger (rises smoothly to 1 while held)"),
        new(Key.E, XRNode.RightHand, "trigger", true, "right trigger (rises smoothly to 1 while held)"),
        new(Key.G, XRNode.LeftHand, "grip", true, "left grip (rises smoothly while held)"),
        new(Key.H, XRNode.RightHand, "grip", true, "right grip (rises smoothly while held)"),
        new(Key.Space, XRNode.RightHand, "primaryButton", false, "right primary button: flight toggle"),
        new(Key.R, XRNode.RightHand, "secondaryButton", false, "right secondary button"),
        new(Key.Z, XRNode.LeftHand, "primaryButton", false, "left primary button"),
        new(Key.X, XRNode.LeftHand, "secondaryButton", false, "left secondary button"),
        new(Key.C, XRNode.LeftHand, "thumbstickClicked", false, "left thumbstick click"),
        new(Key.V, XRNode.RightHand, "thumbstickClicked", false, "right thumbstick click"),
    };

    /// <summary>The keys that hold buttons or ramp axes, in the order the simulator applies them.</summary>
    public static IReadOnlyList<SimulatorKeyBinding> Keys => KeyTable;

    /// <summary>The bindings as printed by the desktop's --help.</summary>
    public static string HelpText { get; } = BuildHelp();

    private static string BuildHelp()
    {
        // Key names come from the constants, but the flight hint spells out its letters, so
        // rebinding a stick key means editing that text too.
        var rows = new List<(string Input, string Simulates)>
        {
            ("right mouse button + move", "head look; the hands turn with the head and aim where it looks"),
            ($"{StickUp} / {StickLeft} / {StickDown} / {StickRight}", "left thumbstick up / left / down / right (in flight: A and D turn, W dives, S climbs)"),
        };
        foreach (var k in KeyTable) rows.Add((k.Key.ToString(), k.Meaning));
        rows.Add(($"{ToggleLeftTracking} / {ToggleHeadTracking} / {ToggleRightTracking}", "drop or restore the tracking of the left controller / the head / the right controller (each press toggles)"));
        rows.Add(("gamepad left stick", "left thumbstick"));
        rows.Add(("gamepad right stick", "head look"));
        rows.Add(("gamepad left / right trigger", "left / right trigger"));
        rows.Add(("gamepad A (lower face button)", "right primary button: flight toggle"));
        rows.Add(("left mouse button", "not simulated: the sword volley at the cursor"));

        // The width is known only once all rows exist, hence two passes. The longest input,
        // "gamepad A (lower face button)", has 29 characters, so inputs are padded to 31.
        int width = 0;
        foreach (var r in rows) width = Math.Max(width, r.Input.Length);
        var text = new StringBuilder();
        text.AppendLine("XR simulator: a headset, two controllers and one display at 72 Hz, fed from keyboard, mouse and gamepad (--xr off runs without it).");
        foreach (var r in rows) text.Append("  ").Append(r.Input.PadRight(width + 2)).AppendLine(r.Simulates);
        return text.ToString();
    }
}
