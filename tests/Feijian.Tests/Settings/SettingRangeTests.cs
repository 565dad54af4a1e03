/*
 * Checks the value ranges of the game's component settings against a table written by hand, and
 * checks that the ranges are enforced. The first test compares the table with the ranges
 * SettingRanges reports, in both directions. The second writes values outside each declared range
 * into a new component, calls NotifySettingsEdited and reads back what was kept. Both start from
 * the same list of component types and identify a setting as "Component.field". A new ranged
 * setting needs a row in Expected, and also an entry in TiedToAnother if another rule of its
 * component may move the value.
 */
using System.Reflection;
using BirdFlight;
using EasternDragon;
using SwordSwarmFX;
using Tessavin;
using Tolvy;

namespace Feijian.Tests.Settings;

/// <summary>
/// Every ranged setting of every game component: the ranges the game's settings tables give, and
/// what an edit outside one does. The rules that tie two settings together are tested with their
/// components.
/// </summary>
public class SettingRangeTests
{
    /// <summary>
    /// Stands for a missing upper end. Infinity stays infinity when cast to float, so such rows
    /// compare equal to a declared infinite maximum, and the edit test and Describe both recognise
    /// it.
    /// </summary>
    private const double Unbounded = double.PositiveInfinity;

    // Written out, not discovered, so a range that goes missing from its field fails here. The ends
    // are compared as the float settings hold them.
    private static readonly (Type Component, string Field, double Min, double Max)[] Expected =
    [
        (typeof(SwordSwarmController), "swordCount", 3, 128),
        (typeof(SwordSwarmController), "orbitRadius", 0.5, Unbounded),
        (typeof(SwordSwarmController), "verticalSpread", 0, Unbounded),
        (typeof(SwordSwarmController), "orbitSpeed", 0.1, Unbounded),
        (typeof(SwordSwarmController), "steering", 0.1, Unbounded),
        (typeof(SwordSwarmController), "neighbourRadius", 0.1, Unbounded),
        (typeof(SwordSwarmController), "separationRadius", 0.1, Unbounded),
        (typeof(SwordSwarmController), "separationWeight", 0, Unbounded),
        (typeof(SwordSwarmController), "alignmentWeight", 0, Unbounded),
        (typeof(SwordSwarmController), "cohesionWeight", 0, Unbounded),
        (typeof(SwordSwarmController), "followSpeed", 0.1, Unbounded),
        (typeof(SwordSwarmController), "followAcceleration", 0.1, Unbounded),
        (typeof(SwordSwarmController), "followResponse", 0.1, Unbounded),
        (typeof(SwordSwarmController), "followVariation", 0, 0.8),
        (typeof(SwordSwarmController), "swordScale", 0.1, Unbounded),
        (typeof(SwordSwarmController), "fireCooldown", 0.01, Unbounded),
        (typeof(SwordSwarmController), "volleySpacing", 0.01, Unbounded),
        (typeof(SwordSwarmController), "projectileLifetime", 0.1, Unbounded),
        (typeof(SwordSwarmController), "returnDelay", 0, Unbounded),
        (typeof(SwordSwarmController), "dissolveDuration", 0.01, Unbounded),
        (typeof(SwordSwarmController), "launchSpeed", 0.1, Unbounded),
        (typeof(SwordSwarmController), "maximumSpeed", 0.1, Unbounded),
        (typeof(SwordSwarmController), "acceleration", 0.1, Unbounded),
        (typeof(SwordSwarmController), "collisionRadius", 0.01, Unbounded),
        (typeof(SwordSwarmController), "aimDistance", 1, Unbounded),
        (typeof(SwordSwarmController), "attackDamage", 0, Unbounded),
        (typeof(SwordSwarmController), "homingTurnRate", 1, Unbounded),
        (typeof(SwordSwarmController), "homingLeadTime", 0, 0.25),
        (typeof(SwordSwarmController), "trailWidth", 0.01, Unbounded),
        (typeof(SwordSwarmController), "trailTime", 0.01, Unbounded),

        (typeof(SwordCombatGame), "enemyStartDelay", 0, Unbounded),
        (typeof(SwordCombatGame), "spawnInterval", 0.1, Unbounded),
        (typeof(SwordCombatGame), "maximumEnemies", 1, 10),
        (typeof(SwordCombatGame), "spawnDistanceOutsidePlatform", 1, Unbounded),
        (typeof(SwordCombatGame), "enemySpawnRadius", 20, Unbounded),
        (typeof(SwordCombatGame), "enemyFlightSpeed", 0, Unbounded),
        (typeof(SwordCombatGame), "enemyAttackFlightSpeed", 0, Unbounded),
        (typeof(SwordCombatGame), "minimumEnemyDistance", 15, Unbounded),
        (typeof(SwordCombatGame), "restartDelay", 0.1, Unbounded),
        (typeof(SwordCombatGame), "maximumPlayerHealth", 1, Unbounded),
        (typeof(SwordCombatGame), "shootingRange", 1, Unbounded),
        (typeof(SwordCombatGame), "bulletDamage", 1, Unbounded),
        (typeof(SwordCombatGame), "bulletSpeed", 1, Unbounded),
        (typeof(SwordCombatGame), "bulletLifetime", 0.1, Unbounded),
        (typeof(SwordCombatGame), "bulletRadius", 0.01, Unbounded),
        (typeof(SwordCombatGame), "bulletVisualRadius", 0.1, Unbounded),
        (typeof(SwordCombatGame), "playerHitRadius", 0.1, Unbounded),
        (typeof(SwordCombatGame), "bulletPoolSize", 16, 128),
        (typeof(SwordCombatGame), "whooshVolume", 0, 1),
        (typeof(SwordCombatGame), "explosionVolume", 0, 1),

        (typeof(ElectricOrbVFX), "visualRadius", 0.03, Unbounded),
        (typeof(ElectricOrbVFX), "lightningBranches", 8, 32),
        (typeof(ElectricOrbVFX), "flickerRate", 8, 30),

        (typeof(FighterEnemyAI), "maximumHealth", 1, Unbounded),
        (typeof(FighterEnemyAI), "acceleration", 0.1, Unbounded),
        (typeof(FighterEnemyAI), "turnSpeed", 1, Unbounded),
        (typeof(FighterEnemyAI), "attackRange", 1, Unbounded),
        (typeof(FighterEnemyAI), "shotInterval", 0.1, Unbounded),
        (typeof(FighterEnemyAI), "repositionDistance", 1, Unbounded),
        (typeof(FighterEnemyAI), "repositionDuration", 0.1, Unbounded),
        (typeof(FighterEnemyAI), "obstacleLookAhead", 1, Unbounded),
        (typeof(FighterEnemyAI), "clearanceRadius", 0, Unbounded),
        (typeof(FighterEnemyAI), "attackDuration", 0.1, Unbounded),

        (typeof(EnemyTargetLock), "rayDistance", 1, Unbounded),
        (typeof(EnemyLockMarker), "minimumAngularSize", 0.5, 5),

        (typeof(SwordBoardFlightController), "stickDeadzone", 0, 0.95),
        (typeof(SwordBoardFlightController), "triggerPressThreshold", 0, 1),
        (typeof(SwordBoardFlightController), "triggerReleaseThreshold", 0, 1),
        (typeof(SwordBoardFlightController), "forwardSpeed", 0, Unbounded),
        (typeof(SwordBoardFlightController), "forwardAcceleration", 0.01, Unbounded),
        (typeof(SwordBoardFlightController), "verticalSpeed", 0, Unbounded),
        (typeof(SwordBoardFlightController), "verticalAcceleration", 0.01, Unbounded),
        (typeof(SwordBoardFlightController), "turnRate", 0, Unbounded),
        (typeof(SwordBoardFlightController), "turnResponse", 0.01, Unbounded),
        (typeof(SwordBoardFlightController), "boardBankDegrees", 0, 30),

        (typeof(MobileCloudVolume), "samples", 12, 32),
        (typeof(MobileCloudVolume), "resolutionScale", 0.25, 0.5),
        (typeof(Neo3RuntimeQuality), "qualityStep", 0, 3),

        (typeof(TessavinViewer), "quality", 0, 2),

        (typeof(EasternDragonFlight), "bodySafetyRadius", 0, Unbounded),
        (typeof(EasternDragonFlight), "minimumSpeed", 0.1, Unbounded),
        (typeof(EasternDragonFlight), "maximumSpeed", 0.1, Unbounded),
        (typeof(EasternDragonFlight), "acceleration", 0.1, Unbounded),
        (typeof(EasternDragonFlight), "turnSpeed", 1, Unbounded),
        (typeof(EasternDragonFlight), "arrivalDistance", 1, Unbounded),
        (typeof(EasternDragonFlight), "maximumPitch", 0, 70),
        (typeof(EasternDragonFlight), "bankAngle", 0, 45),
        (typeof(EasternDragonFlight), "waveFrequency", 0, Unbounded),
        (typeof(EasternDragonFlight), "bodyYaw", 0, 20),
        (typeof(EasternDragonFlight), "tailYaw", 0, 25),
        (typeof(EasternDragonFlight), "verticalWave", 0, 55),
        (typeof(EasternDragonFlight), "phasePerBone", 0.1, 2),
        (typeof(EasternDragonFlight), "legMotion", 0, 20),
        (typeof(EasternDragonFlight), "turnBodyFollow", 0, 1),
        (typeof(EasternDragonFlight), "routeFollow", 0, 1),
        (typeof(EasternDragonFlight), "legTuck", 0, 35),

        (typeof(Neo3PerformanceMonitor), "focusedWarmupSeconds", 0, Unbounded),
        (typeof(Neo3PerformanceMonitor), "reportWindowSeconds", 5, Unbounded),
        (typeof(Neo3PerformanceMonitor), "benchmarkVolleyInterval", 0.1, Unbounded),

        (typeof(XRControllerHandAnimation), "response", 1, Unbounded),

        (typeof(BirdFlightController), "horizontalRadius", 1, Unbounded),
        (typeof(BirdFlightController), "verticalHalfHeight", 1, Unbounded),
        (typeof(BirdFlightController), "minimumSpeed", 0.1, Unbounded),
        (typeof(BirdFlightController), "maximumSpeed", 0.1, Unbounded),
        (typeof(BirdFlightController), "turnDegreesPerSecond", 10, 180),
        (typeof(BirdFlightController), "maximumBankAngle", 0, 45),
        (typeof(BirdFlightController), "separationDistance", 0.1, Unbounded),
        (typeof(BirdFlightController), "obstacleLookAhead", 0.1, Unbounded),
        (typeof(BirdFlightController), "birdCount", 0, Unbounded),
    ];

    // Settings a rule of their component may move again after the range is applied.
    private static readonly HashSet<string> TiedToAnother =
    [
        "SwordSwarmController.maximumSpeed",
        "SwordSwarmController.dissolveDuration",
        "SwordBoardFlightController.triggerReleaseThreshold",
    ];

    /// <summary>
    /// Covers concrete behaviours in the assembly that holds SwordCombatGame. Abstract types are
    /// left out because the edit test has to create an instance of each type. A component in
    /// another assembly would not be found, and its rows in the table would be reported as having
    /// no declared range.
    /// </summary>
    private static IEnumerable<Type> GameComponents() =>
        typeof(SwordCombatGame).Assembly.GetTypes().Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract);

    /// <summary>
    /// Builds the key shared by the table check, the theory data and TiedToAnother, such as
    /// "BirdFlightController.birdCount". The type's name comes without its namespace, so the key
    /// has one dot and splits into two parts.
    /// </summary>
    private static string Name(Type component, string field) => component.Name + "." + field;

    /// <summary>Every ranged field the game's components declare, found on the types themselves.</summary>
    public static TheoryData<string> DeclaredFields()
    {
        // Holds plain strings, so each setting becomes a test case of its own with a readable
        // name. The edit test looks the type and field up again from that string.
        var data = new TheoryData<string>();
        foreach (var type in GameComponents())
            foreach (var entry in SettingRanges.For(type))
                data.Add(Name(type, entry.Field.Name));
        return data;
    }

    [Fact]
    public void Every_ranged_setting_declares_the_range_of_its_settings_table_and_no_other_setting_has_one()
    {
        // Serves as a checklist: each row of the table removes its entry when matched, so whatever
        // remains at the end is a range the table does not know.
        var declared = new Dictionary<string, (double Min, double Max)>();
        foreach (var type in GameComponents())
            foreach (var entry in SettingRanges.For(type))
                declared[Name(type, entry.Field.Name)] = (entry.Min, entry.Max);

        // Faults are collected instead of asserted one by one, so a single run lists all the
        // settings that disagree.
        var faults = new List<string>();
        foreach (var (component, field, min, max) in Expected)
        {
            string name = Name(component, field);
            // GetField without flags finds public fields only, so a row naming a private one is
            // reported as no such setting. That branch does not remove the declared entry, which
            // then shows up a second time as a range without a row. The last branch casts both
            // sides to float because 0.8 held as a float widens to about 0.800000012, which
            // differs from the double 0.8 in the table.
            if (component.GetField(field) is null) faults.Add($"{name}: no such setting");
            else if (!declared.Remove(name, out var range)) faults.Add($"{name}: no range declared, expected {Describe(min, max)}");
            else if (((float)range.Min, (float)range.Max) != ((float)min, (float)max)) faults.Add($"{name}: declares {Describe(range.Min, range.Max)}, expected {Describe(min, max)}");
        }
        // Only entries no row has claimed are left here, which is how a range added without a row
        // in the table is caught.
        foreach (var (name, range) in declared)
            faults.Add($"{name}: declares {Describe(range.Min, range.Max)} but has no row in the expected table");
        // The joined faults become the failure message, one setting to a line.
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    /// <summary>
    /// Runs once per declared field and takes its limits from the declaration, not from the
    /// Expected table. Whether those limits are the right ones is the other test's concern.
    /// </summary>
    [Theory]
    [MemberData(nameof(DeclaredFields))]
    public void An_edit_outside_the_range_or_not_a_number_is_brought_back_inside_it(string setting)
    {
        string[] parts = setting.Split('.');
        // Single throws if two component types share a name, since the key could then not tell
        // them apart.
        var type = GameComponents().Single(t => t.Name == parts[0]);
        // Searches private fields as well, because a range may be declared on one and its name
        // would still be in the theory data.
        var field = type.GetField(parts[1], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        var entry = SettingRanges.For(type).Single(e => e.Field == field);

        // For a range of 3 to 128 the edits are -997 and 1128, plus not-a-number for a float. With
        // no upper end, infinity plus 1000 is still infinity, which the check below skips.
        foreach (double edited in new[] { double.NaN, entry.Min - 1000, entry.Max + 1000 })
        {
            // An int holds no not-a-number, and a setting without an upper end has nothing to come back from.
            if ((field.FieldType == typeof(int) && double.IsNaN(edited)) || double.IsPositiveInfinity(edited)) continue;
            // Each edit gets a new component, so a value corrected by the previous edit cannot
            // influence this one.
            var component = Fresh(type);
            // Reflection needs a boxed value that fits the field's type. The cast to object keeps
            // the conditional from turning the int into a float, which SetValue would refuse for
            // an int field. Clamping first keeps the cast to int within what an int can hold.
            field.SetValue(component, field.FieldType == typeof(int) ? (object)(int)Math.Clamp(edited, int.MinValue, int.MaxValue) : (float)edited);
            // SetValue only writes the field. This call is what makes the component apply its
            // rules, so it must come between the write and the read below.
            component.NotifySettingsEdited();

            double kept = Convert.ToDouble(field.GetValue(component));
            // Not-a-number counts as too low and falls back to the lower end. For a range of 0 to
            // 0.8, both it and -1000 must give 0, while 1000.8 must give 0.8.
            double nearest = double.IsNaN(edited) || edited < entry.Min ? entry.Min : entry.Max;
            // A tied setting only has to end up inside its range. A release threshold edited to
            // 1001 is brought back to 1 and may then be moved by its tie, so any value from 0 to 1
            // passes; a kept not-a-number fails both comparisons. The names include the component,
            // so maximumSpeed of EasternDragonFlight is still held to the exact end.
            if (TiedToAnother.Contains(setting))
                Assert.True(kept >= (float)entry.Min && kept <= (float)entry.Max, $"{setting} edited to {edited} kept {kept}, outside {Describe(entry.Min, entry.Max)}");
            else
                Assert.True(kept == (float)nearest, $"{setting} edited to {edited} kept {kept}, expected {nearest}");
        }
    }

    private static Behaviour Fresh(Type type)
    {
        // Each call makes its own world, so no other component is there to affect the setting
        // under test.
        var obj = TestWorlds.Create().CreateObject("Settings");
        // Switched off before the component is added, so the component joins an inactive object.
        // Swapping the two lines would add it to an active one.
        obj.SetActive(false);
        // The cast holds because GameComponents yields only types derived from Behaviour.
        return (Behaviour)obj.AddComponent(type);
    }

    /// <summary>
    /// Used for failure messages only: 3 and 128 read "3 to 128", while 0.5 without an upper end
    /// reads "at least 0.5".
    /// </summary>
    private static string Describe(double min, double max) => double.IsPositiveInfinity(max) ? $"at least {min}" : $"{min} to {max}";
}
