using Tolvy.XR;

namespace Tolvy;

public sealed partial class World
{
    private XRSystem? xr;

    /// <summary>XR node devices and display subsystems; created on first use.</summary>
    public XRSystem XR => xr ??= new XRSystem(this);
}
