/*
 * Checks the world's XR view of its input devices and displays. A device is looked up by node and
 * its features are read by name, with a success flag beside the value; displays are copied into a
 * list owned by the caller. Both tests start from an empty world and add to it step by step, so
 * the order of their calls matters.
 */
using System.Numerics;
using Tolvy.Input;
using Tolvy.XR;

namespace Tolvy.Tests.XR;

public class XRSystemTests
{
    [Fact]
    public void Node_devices_are_valid_only_while_added_and_enabled_and_read_features_by_name()
    {
        var world = TestWorlds.Create();
        Assert.False(world.XR.GetDeviceAtNode(XRNode.Head).IsValid);
        // Reading from an invalid node must return false instead of throwing, so callers can skip
        // the IsValid check.
        Assert.False(world.XR.GetDeviceAtNode(XRNode.Head).TryGetFeatureValue(XRFeatures.IsTracked, out _));

        var head = world.Input.AddDevice(new XRHeadset());
        var right = world.Input.AddDevice(new XRController("Right", InputUsages.RightHand));
        head.IsTracked.Set(true);
        head.DevicePosition.Set(new Vector3(0f, 1.7f, 0f));
        right.SecondaryButton.Set(true);
        world.Step(0.01f);

        var node = world.XR.GetDeviceAtNode(XRNode.Head);
        Assert.Same(head, node.Device);
        Assert.True(node.TryGetFeatureValue(XRFeatures.IsTracked, out bool tracked) && tracked);
        Assert.True(node.TryGetFeatureValue(XRFeatures.DevicePosition, out Vector3 position));
        Assert.Equal(new Vector3(0f, 1.7f, 0f), position);
        // A headset has no primary button, so the read itself fails. The controller below has one
        // that is not pressed: there the read succeeds and the value is false.
        Assert.False(node.TryGetFeatureValue(XRFeatures.PrimaryButton, out bool _));

        var hand = world.XR.GetDeviceAtNode(XRNode.RightHand);
        Assert.True(hand.TryGetFeatureValue(XRFeatures.PrimaryButton, out bool primary) && !primary);
        Assert.True(hand.TryGetFeatureValue(XRFeatures.SecondaryButton, out bool secondary) && secondary);
        Assert.False(world.XR.GetDeviceAtNode(XRNode.LeftHand).IsValid);

        head.Enabled = false;
        // The node was fetched before the device was disabled, so validity is worked out when
        // asked and not stored at lookup.
        Assert.False(node.IsValid);
        Assert.False(node.TryGetFeatureValue(XRFeatures.IsTracked, out _));
        Assert.Null(world.XR.GetDeviceAtNode(XRNode.Head).Device);
    }

    [Fact]
    public void Display_subsystems_fill_a_caller_list_with_running_state_and_refresh_rate()
    {
        var world = TestWorlds.Create();
        // The stale entry shows that the list is cleared before it is filled, even when there is
        // nothing to add.
        var displays = new List<XRDisplaySubsystem> { new("stale") };
        world.XR.GetDisplaySubsystems(displays);
        Assert.Empty(displays);

        var quiet = world.XR.AddDisplay(new XRDisplaySubsystem("No rate"));
        var main = world.XR.AddDisplay(new XRDisplaySubsystem("Main", 72f));
        main.Start();
        world.XR.GetDisplaySubsystems(displays);

        // Displays come back in the order they were added, including the one that was never
        // started.
        Assert.Equal([quiet, main], displays);
        Assert.False(quiet.Running);
        // Without a rate given at construction the read reports failure, so a caller need not
        // treat 0 as a special rate.
        Assert.False(quiet.TryGetDisplayRefreshRate(out _));
        Assert.True(main.Running);
        Assert.True(main.TryGetDisplayRefreshRate(out float hz));
        Assert.Equal(72f, hz);
    }
}
