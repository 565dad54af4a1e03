using Tolvy.Input;

namespace Tolvy.XR;

/// <summary>
/// One key of the XR simulator: it holds a button of a controller down, or, when it ramps, raises an
/// axis of the controller smoothly towards 1 while held and lets it fall back to 0 when released.
/// </summary>
public readonly record struct SimulatorKeyBinding(Key Key, XRNode Hand, string ControlPath, bool Ramps, string Meaning);
