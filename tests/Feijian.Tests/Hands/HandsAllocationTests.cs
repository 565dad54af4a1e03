/*
 * Plays 600 warm-up frames of a hand rig, then requires the next 1200 to allocate no managed
 * memory on this thread, with tracking losses counted among them.
 */
namespace Feijian.Tests.Hands;

public class HandsAllocationTests
{
    [Fact]
    public void Hands_fingers_and_avatar_allocate_nothing_per_frame_through_tracking_losses()
    {
        var rig = new HandRig();
        int frame = 0;
        // Warm-up covers a loss and return of the left hand and of the head.
        for (; frame < 600; frame++) rig.Play(frame);
        int lost = 0;

        long before = ThreadAllocations.Start();
        for (; frame < 1800; frame++)
        {
            rig.Play(frame);
            if (!rig.LeftHand.PoseValid) lost++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Without this check a zero could come from frames in which tracking was never lost.
        Assert.True(lost > 100, "the left hand should have lost tracking in the measured frames");
        Assert.True(rig.RightFingers.GripCurl > 0f && rig.LeftFingers.ThumbCurl > 0f);
    }
}
