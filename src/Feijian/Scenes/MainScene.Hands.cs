using System.Numerics;

namespace Feijian.Scenes;

// The rider's hands on the controllers and the full body standing on the board, driven from the
// head camera and the two hands.
public sealed partial class MainScene
{
    /// <summary>The rider's feet on the board, in the board's frame: on the blade's top, under the head.</summary>
    public static readonly Vector3 AvatarFeet = new(0f, 0.015f, -0.245f);

    public XRControllerHandVisual LeftHand { get; private set; } = null!;
    public XRControllerHandVisual RightHand { get; private set; } = null!;
    public XRControllerHandAnimation LeftFingers { get; private set; } = null!;
    public XRControllerHandAnimation RightFingers { get; private set; } = null!;
    public XRAvatarControllerTracking AvatarTracking { get; private set; } = null!;
    public RiderAvatarModel.Parts Avatar { get; private set; } = null!;

    // The palms the swords leave from are the hand models' own, so a volley starts in the visible hand.
    private void BuildHands()
    {
        var rig = new RiderHands.Rig(Rider.Transform, Camera.Transform, HeadPose, LeftPose, RightPose);
        var parts = RiderHands.Build(world, rig, Board, AvatarFeet);
        LeftHand = parts.Left.Visual;
        RightHand = parts.Right.Visual;
        LeftFingers = parts.Left.Animation;
        RightFingers = parts.Right.Animation;
        LeftPalm = parts.Left.Model.Palm;
        RightPalm = parts.Right.Model.Palm;
        AvatarTracking = parts.Tracking;
        Avatar = parts.Avatar;
    }
}
