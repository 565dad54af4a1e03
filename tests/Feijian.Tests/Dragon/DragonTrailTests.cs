using System.Numerics;
using EasternDragon;
using Tolvy.Mathematics;

namespace Feijian.Tests.Dragon;

public class DragonTrailTests
{
    // A steady speed in a volume too large to reach: the neck (here the root) moves speed / 30 per step.
    private static DragonRig Flying(float speed, Quaternion? rotation = null) => DragonRig.Create(d =>
    {
        d.minimumSpeed = speed;
        d.maximumSpeed = speed;
        d.areaSize = new Vector3(5000f);
    }, rotation: rotation);

    [Fact]
    public void At_initialisation_the_trail_runs_straight_back_from_the_neck_half_a_metre_apart()
    {
        var rig = Flying(8f, Rotation.Euler(-20f, 130f, 0f));
        var back = -rig.Root.Forward;
        Assert.Equal(0, rig.Dragon.NewestHistory);
        var trail = rig.Dragon.NeckHistory;
        for (int k = 0; k < EasternDragonFlight.HistoryCapacity; k++)
            MathAssert.Near(rig.Root.Position + back * (0.5f * k), trail[k], 1e-3f);
    }

    [Theory]
    // Metres per step, and the steps between new trail points: more than a quarter metre each time.
    [InlineData(0.2f, 2)]
    [InlineData(0.24f, 2)]
    [InlineData(0.26f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(0.1f, 3)]
    public void The_trail_gains_a_point_only_after_the_neck_moved_more_than_a_quarter_metre(float perStep, int every)
    {
        var rig = Flying(perStep * 30f);
        int added = 0, newest = rig.Dragon.NewestHistory;
        for (int i = 1; i <= 60; i++)
        {
            rig.Steps(1);
            if (rig.Dragon.NewestHistory == newest) continue;
            added++;
            // One slot back, holding the neck where it is now.
            Assert.Equal((newest + EasternDragonFlight.HistoryCapacity - 1) % EasternDragonFlight.HistoryCapacity, rig.Dragon.NewestHistory);
            newest = rig.Dragon.NewestHistory;
            Assert.Equal(rig.Root.Position, rig.Dragon.NeckHistory[newest]);
        }
        Assert.Equal(60 / every, added);
    }

    [Fact]
    public void After_512_points_the_oldest_is_overwritten_and_the_ring_runs_newest_to_oldest()
    {
        var rig = Flying(9f);
        var necks = new List<Vector3>();
        for (int i = 0; i < 600; i++)
        {
            rig.Steps(1);
            necks.Add(rig.Root.Position);
        }
        // 0.3 m a step: a point every step, 600 of them, so none of the start's straight trail is left.
        int newest = rig.Dragon.NewestHistory;
        Assert.Equal(((-600 % 512) + 512) % 512, newest);
        var trail = rig.Dragon.NeckHistory;
        for (int k = 0; k < EasternDragonFlight.HistoryCapacity; k++)
            Assert.Equal(necks[599 - k], trail[(newest + k) % EasternDragonFlight.HistoryCapacity]);
    }
}
