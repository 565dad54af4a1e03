namespace Tolvy.XR;

/// <summary>The tracked places the game asks for devices at.</summary>
public enum XRNode
{
    Head,
    LeftHand,
    RightHand,
}
