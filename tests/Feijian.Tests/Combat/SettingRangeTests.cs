/*
 * Writes out-of-range values into component settings and checks what NotifySettingsEdited turns
 * them into. Each case goes through Edited, which puts the component on an inactive object in a
 * fresh world, lets the test write the fields and then notifies the component. The corrected
 * fields come back on that same component and are compared as tuples, so one failure shows its
 * whole group.
 */
using Tolvy;

namespace Feijian.Tests.Combat;

/// <summary>An edited setting outside its valid range is brought back to the nearest end of it.</summary>
public class SettingRangeTests
{
    internal static T Edited<T>(Action<T> set) where T : Behaviour, new()
    {
        var world = new World(new WorldOptions { RethrowExceptions = true });
        var obj = world.CreateObject("Settings");
        // Must come before AddComponent, so the component never sits on an active object. The
        // world is not stepped either, so no frame runs on the bad values.
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        set(component);
        component.NotifySettingsEdited();
        return component;
    }

    [Fact]
    public void Round_settings()
    {
        var low = Edited<SwordCombatGame>(g =>
        {
            g.enemyStartDelay = -1f; g.spawnInterval = 0f; g.maximumEnemies = 0; g.spawnDistanceOutsidePlatform = 0f;
            // Not every lower end is zero: a radius of 5 comes back as 20 and a distance of 2 as
            // 15.
            g.enemySpawnRadius = 5f; g.enemyFlightSpeed = -1f; g.minimumEnemyDistance = 2f; g.restartDelay = 0f;
            g.maximumPlayerHealth = 0f; g.bulletRadius = 0f; g.bulletVisualRadius = 0f; g.playerHitRadius = 0f;
            g.bulletPoolSize = 3; g.whooshVolume = -1f; g.explosionVolume = 2f;
        });
        Assert.Equal((0f, 0.1f, 1, 1f, 20f, 0f, 15f, 0.1f), (low.enemyStartDelay, low.spawnInterval, low.maximumEnemies,
            low.spawnDistanceOutsidePlatform, low.enemySpawnRadius, low.enemyFlightSpeed, low.minimumEnemyDistance, low.restartDelay));
        Assert.Equal((1f, 0.01f, 0.1f, 0.1f, 16, 0f, 1f), (low.maximumPlayerHealth, low.bulletRadius, low.bulletVisualRadius,
            low.playerHitRadius, low.bulletPoolSize, low.whooshVolume, low.explosionVolume));

        // The upper ends. With the low case above, this pins 1 to 10 enemies and 16 to 128 pooled
        // bullets.
        var high = Edited<SwordCombatGame>(g => { g.maximumEnemies = 40; g.bulletPoolSize = 400; });
        Assert.Equal((10, 128), (high.maximumEnemies, high.bulletPoolSize));
    }

    [Fact]
    public void Enemy_settings_leave_the_unranged_base_clearance_alone()
    {
        var e = Edited<FighterEnemyAI>(e =>
        {
            e.maximumHealth = 0f; e.acceleration = 0f; e.turnSpeed = 0f; e.shotInterval = 0.05f;
            // Of these two negative values only clearanceRadius has a lower end, so -1 becomes 0
            // while minimumPlayerDistance must come back as -3.
            e.clearanceRadius = -1f; e.attackDuration = 0f; e.minimumPlayerDistance = -3f;
        });
        Assert.Equal((1f, 0.1f, 1f, 0.1f, 0f, 0.1f, -3f),
            (e.maximumHealth, e.acceleration, e.turnSpeed, e.shotInterval, e.clearanceRadius, e.attackDuration, e.minimumPlayerDistance));
    }

    [Fact]
    public void Lightning_lock_and_marker_settings()
    {
        var orb = Edited<ElectricOrbVFX>(o => { o.visualRadius = 0f; o.lightningBranches = 50; o.flickerRate = 2f; });
        Assert.Equal((0.03f, 32, 8f), (orb.visualRadius, orb.lightningBranches, orb.flickerRate));
        Assert.Equal(1f, Edited<EnemyTargetLock>(l => l.rayDistance = 0f).rayDistance);
        Assert.Equal(5f, Edited<EnemyLockMarker>(m => m.minimumAngularSize = 9f).minimumAngularSize);
    }

    [Fact]
    public void Flight_settings_then_release_below_press()
    {
        var f = Edited<SwordBoardFlightController>(f =>
        {
            // Both thresholds start above 1. Press is cut to 1 and release must then end 0.01
            // below it, at 0.99, so release has to be limited against the corrected press value,
            // not against 1.5.
            f.stickDeadzone = 1f; f.triggerPressThreshold = 1.5f; f.triggerReleaseThreshold = 1.2f;
            f.forwardAcceleration = 0f; f.turnResponse = -1f; f.boardBankDegrees = 45f;
        });
        Assert.Equal((0.95f, 1f, 0.01f, 0.01f, 30f), (f.stickDeadzone, f.triggerPressThreshold, f.forwardAcceleration, f.turnResponse, f.boardBankDegrees));
        Assert.Equal(0.99f, f.triggerReleaseThreshold, 5);
    }
}
