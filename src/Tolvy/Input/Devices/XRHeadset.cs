namespace Tolvy.Input;

/// <summary>A head-mounted display: the head pose.</summary>
public sealed class XRHeadset : XRDevice
{
    public XRHeadset(string name = "XRHeadset", bool trackingStateInPose = false) : base(name, trackingStateInPose) { }
}
