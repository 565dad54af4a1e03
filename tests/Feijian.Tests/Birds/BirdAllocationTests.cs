/*
 * Flies 50 birds among rocks with gizmos on and requires that 720 frames allocate no bytes on the
 * test's own thread.
 */
namespace Feijian.Tests.Birds;

public class BirdAllocationTests
{
    [Fact]
    public void A_flock_flying_among_rocks_with_its_outline_drawn_allocates_nothing_per_frame()
    {
        var rig = new BirdRig(birdCount: 50, f =>
        {
            f.horizontalRadius = 30f;
            f.verticalHalfHeight = 8f;
        });
        rig.ScatterRocks(16);
        rig.World.Gizmos.Enabled = true;
        // One-time allocations at the start must fall into these uncounted frames, or the count
        // below would not be zero.
        rig.Steps(300);
        int corrections = rig.Flock.BoundaryCorrections, targets = rig.Flock.TargetChanges;

        long before = ThreadAllocations.Start();
        rig.Steps(720);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(rig.Flock.TargetChanges > targets && rig.Flock.BoundaryCorrections > corrections, "the flock kept turning and meeting its walls");
    }
}
