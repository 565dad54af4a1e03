using Tolvy.Input;
using Tolvy.XR;

namespace Tolvy.Desktop.Input;

/// <summary>
/// The desktop's real input devices for one world: keyboard, mouse and a gamepad when one is
/// connected, polled from the window library at the start of every <see cref="World.Step"/>, and,
/// unless XR is off, the XR simulator fed from them. Create it once, after the window is open.
/// </summary>
public sealed class DesktopInput
{
    private DesktopInput(World world, bool xrEnabled)
    {
        var input = world.Input;
        Keyboard = input.AddDevice(new Keyboard());
        Mouse = input.AddDevice(new Mouse());
        input.AddSource(new RaylibInputSource(Keyboard, Mouse));
        // After the polling source, so the simulator reads this frame's keys.
        Simulator = xrEnabled ? XRSimulator.Install(world) : null;
    }

    /// <summary>Adds the desktop devices (and the XR simulator when <paramref name="xrEnabled"/>) to <paramref name="world"/>.</summary>
    public static DesktopInput Create(World world, bool xrEnabled)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new DesktopInput(world, xrEnabled);
    }

    /// <summary>The bindings table for --help.</summary>
    public static string BindingsHelp => XRSimulatorBindings.HelpText;

    public Keyboard Keyboard { get; }

    public Mouse Mouse { get; }

    /// <summary>The XR simulator; null with XR off (no XR devices, no display running).</summary>
    public XRSimulator? Simulator { get; }
}
