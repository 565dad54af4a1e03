using System.Numerics;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.XR;

namespace Feijian.TestSupport;

/// <summary>
/// The rider's hands and body as the game builds them, in a headless world whose devices the test
/// writes by hand: a headset and two controllers with pose, tracking state and buttons, pose sources
/// bound to them by path like the main scene's, under a tracking space that stands away from the
/// world origin and turned, so every map from tracking space to the world is exercised.
/// </summary>
public sealed class HandRig
{
    public const float Frame = 1f / 72f;

    public static readonly Vector3 SpacePosition = new(3f, 1f, -2f);
    public static readonly Quaternion SpaceRotation = Rotation.Euler(0f, 30f, 0f);

    /// <summary>The avatar's feet in the tracking space: under the head pivot when the head looks ahead.</summary>
    public static readonly Vector3 AvatarFeet = new(0f, 0.065f, -0.095f);

    public static readonly Vector3 HeadAt = new(0f, 1.6f, 0f);

    /// <summary>Within arm's reach, held out as the simulator holds them.</summary>
    public static readonly Vector3 LeftGripAt = new(-0.2f, 1.25f, 0.4f);
    public static readonly Vector3 RightGripAt = new(0.2f, 1.25f, 0.4f);

    public const int Tracked = (int)(TrackingStates.Position | TrackingStates.Rotation);

    public HandRig()
    {
        World = TestWorlds.Create(out var log, rethrow: true);
        Log = log;
        Headset = World.Input.AddDevice(new XRHeadset("Rig Headset"));
        Left = World.Input.AddDevice(new XRController("Rig Left Controller", InputUsages.LeftHand));
        Right = World.Input.AddDevice(new XRController("Rig Right Controller", InputUsages.RightHand));
        SetPose(Headset, HeadAt, Quaternion.Identity);
        SetPose(Left, LeftGripAt, Quaternion.Identity);
        SetPose(Right, RightGripAt, Quaternion.Identity);

        using (World.BeginLoad())
        {
            var space = World.CreateObject("XR Rig").Transform;
            space.SetPositionAndRotation(SpacePosition, SpaceRotation);
            TrackingSpace = space;
            HeadPose = PoseSource("Head", "<XRHeadset>");
            LeftPose = PoseSource("Left Controller", "<XRController>{LeftHand}");
            RightPose = PoseSource("Right Controller", "<XRController>{RightHand}");
            Parts = RiderHands.Build(World, new RiderHands.Rig(space, HeadPose.Transform, HeadPose, LeftPose, RightPose), space, AvatarFeet);
        }
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public XRHeadset Headset { get; }
    public XRController Left { get; }
    public XRController Right { get; }
    public Transform TrackingSpace { get; }
    public TrackedPoseSource HeadPose { get; }
    public TrackedPoseSource LeftPose { get; }
    public TrackedPoseSource RightPose { get; }
    public RiderHands.Parts Parts { get; }

    public XRControllerHandVisual LeftHand => Parts.Left.Visual;
    public XRControllerHandVisual RightHand => Parts.Right.Visual;
    public XRControllerHandAnimation LeftFingers => Parts.Left.Animation;
    public XRControllerHandAnimation RightFingers => Parts.Right.Animation;
    public XRAvatarControllerTracking Tracking => Parts.Tracking;
    public Tolvy.IK.BodyIKSolver Solver => Parts.Avatar.Solver;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>
    /// One frame of scripted play, <paramref name="frame"/> counting from 0: the head turns slowly,
    /// both hands sweep small circles while their triggers, grips and thumbs press and let go in
    /// turn; every 4 s the left controller loses tracking for a second, every 7 s the head for half
    /// a second.
    /// </summary>
    public void Play(int frame)
    {
        float t = frame * Frame;
        SetPose(Headset, HeadAt, Rotation.Euler(10f * MathF.Sin(t * 0.7f), 25f * MathF.Sin(t * 0.3f), 0f));
        var sweep = new Vector3(MathF.Cos(t * 2f), MathF.Sin(t * 2f), 0f) * 0.05f;
        SetPose(Left, LeftGripAt + sweep, Rotation.Euler(-10f, 5f * MathF.Sin(t), 0f));
        SetPose(Right, RightGripAt - sweep, Rotation.Euler(-10f, -5f * MathF.Sin(t), 0f));
        float press = 0.5f + 0.5f * MathF.Sin(t * 3f);
        Left.Trigger.Set(press);
        Right.Trigger.Set(1f - press);
        Left.Grip.Set(1f - press);
        Right.Grip.Set(press);
        Left.ThumbstickTouched.Set(frame / 36 % 2 == 0);
        Right.PrimaryButton.Set(frame / 50 % 3 == 0);
        if (frame % 288 < 72) SetTracking(Left, 0);
        if (frame % 504 < 36) SetTracking(Headset, 0);
        World.Step(Frame);
    }

    /// <summary>Writes a device's pose and reports it tracked (position and rotation valid).</summary>
    public static void SetPose(XRDevice device, Vector3 position, Quaternion rotation)
    {
        device.DevicePosition.Set(position);
        device.DeviceRotation.Set(rotation);
        device.TrackingState.Set(Tracked);
        device.IsTracked.Set(true);
    }

    public static void SetTracking(XRDevice device, int state)
    {
        device.TrackingState.Set(state);
        device.IsTracked.Set(TrackedPose.HasPositionAndRotation(state));
    }

    /// <summary>Where a tracking-space point lies in the world.</summary>
    public Vector3 InWorld(Vector3 local) => TrackingSpace.TransformPoint(local);

    private TrackedPoseSource PoseSource(string name, string device)
    {
        var obj = World.CreateObject(name, TrackingSpace);
        var source = obj.AddComponent<TrackedPoseSource>();
        source.positionAction = new InputActionReference(World.Input.CreateAction(name + " position", InputActionType.Value, device + "/devicePosition"));
        source.rotationAction = new InputActionReference(World.Input.CreateAction(name + " rotation", InputActionType.Value, device + "/deviceRotation"));
        source.trackingStateAction = new InputActionReference(World.Input.CreateAction(name + " tracking", InputActionType.Value, device + "/trackingState"));
        return source;
    }
}
