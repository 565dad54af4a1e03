/*
 * Pins the settings a newly added flock component starts with, and the rule that one object holds
 * only one such component.
 */
using BirdFlight;
using Tolvy;
using Tolvy.Mathematics;

namespace Feijian.Tests.Birds;

public class BirdSettingsTests
{
    [Fact]
    public void A_new_flock_has_the_documented_defaults()
    {
        // A bare world is used and no frame is run, so the values read are the component's own and
        // not ones set by a rig.
        var world = new World();
        var f = world.CreateObject("BirdCenter").AddComponent<BirdFlightController>();
        Assert.Equal((1000f, 50f, true, 3f, 5f, 90f, 25f, 2.8f, 2f),
            (f.horizontalRadius, f.verticalHalfHeight, f.randomizeSpawnOnPlay, f.minimumSpeed, f.maximumSpeed,
                f.turnDegreesPerSecond, f.maximumBankAngle, f.separationDistance, f.obstacleLookAhead));
        Assert.Equal(LayerMask.All, f.obstacleLayers);
        Assert.Null(f.birdPrefab);
        Assert.Equal((5, true, 20_261_002), (f.birdCount, f.loadAtRuntime, f.randomSeed));
        Assert.Empty(f.birds!);
        Assert.Equal(0, f.LoadedBirdCount);
    }

    [Fact]
    public void A_centre_takes_one_flock_only()
    {
        var centre = new World().CreateObject("BirdCenter");
        centre.AddComponent<BirdFlightController>();
        // The second add must throw; two flocks on one centre would both place birds under the
        // same parent.
        Assert.Throws<InvalidOperationException>(() => centre.AddComponent<BirdFlightController>());
    }
}
