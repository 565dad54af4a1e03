/*
 * Checks that a dragon flight setting edited out of range comes back as the nearest value allowed,
 * while one already in range, such as a waveFrequency of 7, comes back unchanged.
 */
using EasternDragon;
using Feijian.Tests.Combat;

namespace Feijian.Tests.Dragon;

public class DragonSettingsTests
{
    [Theory]
    // Setting, edited to, kept as.
    [InlineData("bodySafetyRadius", -5f, 0f)]
    [InlineData("minimumSpeed", 0f, 0.1f)]
    [InlineData("maximumSpeed", -1f, 0.1f)]
    [InlineData("acceleration", 0f, 0.1f)]
    [InlineData("turnSpeed", 0.5f, 1f)]
    [InlineData("arrivalDistance", 0f, 1f)]
    [InlineData("maximumPitch", 80f, 70f)]
    [InlineData("maximumPitch", -3f, 0f)]
    [InlineData("bankAngle", 50f, 45f)]
    [InlineData("waveFrequency", -0.2f, 0f)]
    [InlineData("bodyYaw", 21f, 20f)]
    [InlineData("tailYaw", 30f, 25f)]
    [InlineData("verticalWave", 60f, 55f)]
    [InlineData("phasePerBone", 0.05f, 0.1f)]
    [InlineData("phasePerBone", 2.5f, 2f)]
    [InlineData("legMotion", 25f, 20f)]
    [InlineData("turnBodyFollow", 1.5f, 1f)]
    [InlineData("routeFollow", -0.1f, 0f)]
    [InlineData("legTuck", 40f, 35f)]
    [InlineData("maximumSpeed", 900f, 900f)]
    [InlineData("waveFrequency", 7f, 7f)]
    public void An_edited_setting_is_kept_inside_its_valid_range(string setting, float edited, float kept)
    {
        // Looked up by its exact name: if a field is renamed without its row, GetField gives null
        // and the test fails in the edit below.
        var field = typeof(EasternDragonFlight).GetField(setting)!;
        var dragon = SettingRangeTests.Edited<EasternDragonFlight>(d => field.SetValue(d, edited));
        // Exact equality holds because a clamped value is the limit itself, with no arithmetic on
        // it.
        Assert.Equal(kept, (float)field.GetValue(dragon)!);
    }
}
