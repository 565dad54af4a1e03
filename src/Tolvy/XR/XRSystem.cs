using Tolvy.Input;

namespace Tolvy.XR;

/// <summary>
/// The XR services: the devices at the head and hand nodes (taken from the world's input devices)
/// and the display subsystems. With no XR devices or displays everything reads as absent.
/// </summary>
public sealed class XRSystem
{
    private readonly World world;
    private readonly List<XRDisplaySubsystem> displays = new();

    internal XRSystem(World world) => this.world = world;

    public IReadOnlyList<XRDisplaySubsystem> Displays => displays;

    public XRDisplaySubsystem AddDisplay(XRDisplaySubsystem display)
    {
        ArgumentNullException.ThrowIfNull(display);
        if (!displays.Contains(display)) displays.Add(display);
        return display;
    }

    public bool RemoveDisplay(XRDisplaySubsystem display) => displays.Remove(display);

    /// <summary>Empties <paramref name="into"/> and fills it with the display subsystems, in the order they were added.</summary>
    public void GetDisplaySubsystems(List<XRDisplaySubsystem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (int i = 0; i < displays.Count; i++) into.Add(displays[i]);
    }

    /// <summary>
    /// The device at <paramref name="node"/>: the first enabled headset for the head, the first enabled
    /// controller with that hand's usage for a hand. Not valid when there is none.
    /// </summary>
    public XRNodeDevice GetDeviceAtNode(XRNode node)
    {
        var devices = world.Input.Devices;
        for (int i = 0; i < devices.Count; i++)
        {
            if (!devices[i].Enabled) continue;
            switch (node)
            {
                case XRNode.Head when devices[i] is XRHeadset h:
                    return new XRNodeDevice(node, h);
                case XRNode.LeftHand when devices[i] is XRController c && c.HasUsage(InputUsages.LeftHand):
                    return new XRNodeDevice(node, c);
                case XRNode.RightHand when devices[i] is XRController c && c.HasUsage(InputUsages.RightHand):
                    return new XRNodeDevice(node, c);
            }
        }
        return new XRNodeDevice(node, null);
    }
}
