using Tolvy.Input;

namespace Tolvy.XR;

/// <summary>
/// Moves its transform (local pose, in the tracking space of its parent) to a tracked device's pose
/// read through three actions: position, rotation and tracking state. It runs early in the per-frame
/// phase and again before rendering, so everything drawn uses the newest pose. Position and rotation
/// are each applied only while the tracking state has their bit; without a usable tracking-state
/// action both are taken as valid.
/// </summary>
[ExecutionOrder(-10000)]
public sealed class TrackedPoseSource : Behaviour
{
    public InputActionReference? positionAction;
    public InputActionReference? rotationAction;
    public InputActionReference? trackingStateAction;

    private readonly Action beforeRender;

    public TrackedPoseSource() => beforeRender = ApplyPose;

    /// <summary>The tracking-state value now; 0 without a usable tracking-state action.</summary>
    public int TrackingState => Usable(trackingStateAction) is { } a ? a.ReadInt() : 0;

    /// <summary>Reads the actions and moves the transform. Does nothing while the source is off.</summary>
    public void ApplyPose()
    {
        if (!IsActiveAndEnabled) return;
        int state = Usable(trackingStateAction) is { } t ? t.ReadInt() : (int)(TrackingStates.Position | TrackingStates.Rotation);
        var position = (state & (int)TrackingStates.Position) != 0 ? Usable(positionAction) : null;
        var rotation = (state & (int)TrackingStates.Rotation) != 0 ? Usable(rotationAction) : null;
        if (position is not null && rotation is not null)
            Transform.SetLocalPositionAndRotation(position.ReadVector3(), rotation.ReadQuaternion());
        else if (position is not null)
            Transform.LocalPosition = position.ReadVector3();
        else if (rotation is not null)
            Transform.LocalRotation = rotation.ReadQuaternion();
    }

    // The actions are shared assets; switching the source on switches them on, switching it off leaves them to their other users.
    protected internal override void OnEnabled()
    {
        positionAction?.Action?.Enable();
        rotationAction?.Action?.Enable();
        trackingStateAction?.Action?.Enable();
        World.UnsubscribeBeforeRender(beforeRender);
        World.SubscribeBeforeRender(beforeRender);
    }

    protected internal override void OnFrame() => ApplyPose();

    protected internal override void OnDisabled() => World.UnsubscribeBeforeRender(beforeRender);

    protected internal override void OnDestroyed() => World.UnsubscribeBeforeRender(beforeRender);

    private static InputAction? Usable(InputActionReference? reference) =>
        reference?.Action is { Enabled: true } a && a.Controls.Count > 0 ? a : null;
}
