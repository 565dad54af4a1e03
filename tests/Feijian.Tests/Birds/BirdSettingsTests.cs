using BirdFlight;
using Tolvy;
using Tolvy.Mathematics;

namespace Feijian.Tests.Birds;

public class BirdSettingsTests
{
    [Fact]
    public void A_new_flock_has_the_documented_defaults()
    {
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

    [Theory]
    [InlineData(-5f, 0, 0f)]
    [InlineData(1e6f, 1_000_000, float.NaN)]
    public void Edited_settings_are_brought_back_inside_their_ranges(float number, int count, float bad)
    {
        var world = new World();
        var obj = world.CreateObject("BirdCenter");
        obj.SetActive(false);
        var f = obj.AddComponent<BirdFlightController>();
        f.horizontalRadius = number;
        f.verticalHalfHeight = number;
        f.minimumSpeed = bad;
        f.maximumSpeed = number;
        f.turnDegreesPerSecond = number;
        f.maximumBankAngle = number;
        f.separationDistance = number;
        f.obstacleLookAhead = bad;
        f.birdCount = number < 0f ? -3 : count;
        f.randomSeed = -42;
        f.NotifySettingsEdited();

        bool low = number < 0f;
        Assert.Equal(low ? 1f : number, f.horizontalRadius);
        Assert.Equal(low ? 1f : number, f.verticalHalfHeight);
        Assert.Equal(0.1f, f.minimumSpeed);
        Assert.Equal(low ? 0.1f : number, f.maximumSpeed);
        Assert.Equal(low ? 10f : 180f, f.turnDegreesPerSecond);
        Assert.Equal(low ? 0f : 45f, f.maximumBankAngle);
        Assert.Equal(low ? 0.1f : number, f.separationDistance);
        Assert.Equal(0.1f, f.obstacleLookAhead);
        Assert.Equal(low ? 0 : count, f.birdCount);
        Assert.Equal(-42, f.randomSeed);
    }
}
