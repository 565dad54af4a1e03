
namespace Tolvy.XR;

/// <summary>The one test for "is this pose tracked", shared by every component that gates on tracking.</summary>
public static class TrackedPose
{
    private const int PositionAndRotation = (int)(TrackingStates.Position | TrackingStates.Rotation);

    /// <summary>Both the position bit and the rotation bit are set, whatever the other bits.</summary>
    public static bool HasPositionAndRotation(int trackingState) => (trackingState & PositionAndRotation) == PositionAndRotation;

    /// <summary>
    /// The source exists and is active and enabled; its tracking-state action exists, is enabled and
    /// is bound to at least one control; and that action's integer value has the position and rotation bits.
    /// </summary>
    public static bool IsTracked(TrackedPoseSource? source)
    {
        if (!source.Exists() || !source!.IsActiveAndEnabled) return false;
        var action = source.trackingStateAction?.Action;
        if (action is null || !action.Enabled || action.Controls.Count == 0) return false;
        return HasPositionAndRotation(action.ReadInt());
    }
}
