using Tolvy.Input;

namespace Tolvy;

public sealed partial class World
{
    private InputSystem? input;

    /// <summary>Devices, input sources and actions; created on first use.</summary>
    public InputSystem Input => input ??= AddSystem(new InputSystem(this));
}
