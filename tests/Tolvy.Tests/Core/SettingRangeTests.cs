/*
 * Checks that settings marked with Range or Min are brought back within their limits after an
 * edit. Ranged holds a marked field of each number type, some unmarked ones and a hook of its own.
 * Tests write to fields directly, which clamps nothing, then call NotifySettingsEdited, which
 * applies the ranges and afterwards runs the hook. The last two tests ask SettingRanges for the
 * limits of a type, including types whose declarations it refuses.
 */
namespace Tolvy.Tests.Core;

public class SettingRangeTests
{
    private sealed class Ranged : Behaviour
    {
        [Range(0, 1)] public float fraction = 0.5f;
        [Min(0.01)] public float rate = 1f;
        [Range(3, 128)] public int count = 80;
        [Range(-2.5, 2.5)] public double offset;
        /// <summary>
        /// Private, yet clamped and listed like the public fields, since it is marked as a setting.
        /// </summary>
        [Setting, Range(0, 10)] private float hidden = 5f;
        public float unranged = -7f;
        public float pressThreshold = 0.65f;
        public float releaseThreshold = 0.35f;
        public int hookRuns;

        public float Hidden { get => hidden; set => hidden = value; }

        protected internal override void OnSettingsEdited()
        {
            hookRuns++;
            // A rule that ties two settings: the hook sees the ranges already applied.
            releaseThreshold = MathF.Min(releaseThreshold, pressThreshold - 0.01f);
        }
    }

    private class Base : Behaviour
    {
        [Range(1, 2)] public float inherited = 1.5f;
    }

    private sealed class Sub : Base
    {
        [Min(0)] public int own;
    }

    private sealed class Unranged : Behaviour
    {
        public float free = 3f;
    }

    private sealed class BadType : Behaviour
    {
        [Range(0, 1)] public string name = "";
    }

    private sealed class Reversed : Behaviour
    {
        [Range(2, 1)] public float value;
    }

    private static Ranged Make() => TestWorlds.Create().CreateObject("r").AddComponent<Ranged>();

    /// <summary>
    /// NaN falls to the lower end, 0. Min sets no upper end, so positive infinity stays as it is
    /// while negative infinity rises to 0.01.
    /// </summary>
    [Theory]
    [InlineData(nameof(Ranged.fraction), -0.5f, 0f)]
    [InlineData(nameof(Ranged.fraction), 1.5f, 1f)]
    [InlineData(nameof(Ranged.fraction), 0.25f, 0.25f)]
    [InlineData(nameof(Ranged.fraction), float.NaN, 0f)]
    [InlineData(nameof(Ranged.rate), 0f, 0.01f)]
    [InlineData(nameof(Ranged.rate), float.PositiveInfinity, float.PositiveInfinity)]
    [InlineData(nameof(Ranged.rate), float.NegativeInfinity, 0.01f)]
    [InlineData(nameof(Ranged.unranged), -7f, -7f)]
    public void Edited_float_settings_are_kept_in_their_declared_range(string field, float edited, float expected)
    {
        var r = Make();
        // Set by reflection because each case passes the field as a name.
        typeof(Ranged).GetField(field)!.SetValue(r, edited);
        r.NotifySettingsEdited();
        Assert.Equal(expected, (float)typeof(Ranged).GetField(field)!.GetValue(r)!);
    }

    [Fact]
    public void Int_double_and_private_settings_are_clamped_too()
    {
        var r = Make();
        r.count = 500;
        // Below the range, while the other two values lie above theirs, so both ends are tested in
        // one call.
        r.offset = -9;
        r.Hidden = 11f;
        r.NotifySettingsEdited();
        Assert.Equal(128, r.count);
        Assert.Equal(-2.5, r.offset);
        Assert.Equal(10f, r.Hidden);
        r.count = -1;
        r.NotifySettingsEdited();
        Assert.Equal(3, r.count);
    }

    [Fact]
    public void The_components_own_hook_runs_once_after_the_ranges_are_applied()
    {
        var r = Make();
        r.pressThreshold = 0.2f;
        r.releaseThreshold = 0.5f;
        r.NotifySettingsEdited();
        Assert.Equal(1, r.hookRuns);
        // The hook takes the smaller of 0.5 and 0.2 - 0.01, giving 0.19.
        Assert.Equal(0.19f, r.releaseThreshold, 5);
    }

    [Fact]
    public void Ranges_are_listed_per_type_with_their_ends()
    {
        var entries = SettingRanges.For(typeof(Ranged));
        var byName = entries.ToDictionary(e => e.Field.Name);
        // The list follows declaration order and leaves out the fields without a range, such as
        // unranged and hookRuns.
        Assert.Equal(["fraction", "rate", "count", "offset", "hidden"], entries.Select(e => e.Field.Name));
        // A field with only Min is listed with positive infinity as its upper end.
        Assert.Equal((0.01, double.PositiveInfinity), (byName["rate"].Min, byName["rate"].Max));
        Assert.Empty(SettingRanges.For(typeof(Unranged)));
        // The type's own fields come first, then those of its base class.
        Assert.Equal(["own", "inherited"], SettingRanges.For(typeof(Sub)).Select(e => e.Field.Name));
    }

    [Fact]
    public void A_range_on_a_field_that_is_not_a_number_or_reversed_is_refused_with_the_field_named()
    {
        // The refusal comes from asking for the type's ranges; no component has to be created or
        // edited.
        var bad = Assert.Throws<InvalidOperationException>(() => SettingRanges.For(typeof(BadType)));
        Assert.Contains("BadType.name", bad.Message);
        // Here the field is a number, but the lower end 2 is above the upper end 1.
        var reversed = Assert.Throws<InvalidOperationException>(() => SettingRanges.For(typeof(Reversed)));
        Assert.Contains("Reversed.value", reversed.Message);
    }
}
