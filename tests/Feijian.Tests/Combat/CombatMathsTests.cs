using System.Numerics;

namespace Feijian.Tests.Combat;

/// <summary>The closed-form pieces the components lean on: the orb's player test, the stick deadzone and the marker size.</summary>
public class CombatMathsTests
{
    [Theory]
    // Head-on from 10 m with radius 0.67: enters at 10 - 0.67.
    [InlineData(0, 0, -10, 0, 0, 1, 0.67f, 9.33f)]
    // Already inside: 0, whatever the direction.
    [InlineData(0, 0.5f, 0, 0, 0, -1, 0.67f, 0f)]
    [InlineData(0.67f, 0, 0, 1, 0, 0, 0.67f, 0f)]
    // Sphere behind the orb.
    [InlineData(0, 0, 5, 0, 0, 1, 0.67f, float.PositiveInfinity)]
    // Passing 1 m to the side misses.
    [InlineData(1, 0, -10, 0, 0, 1, 0.67f, float.PositiveInfinity)]
    // Zero direction never reaches it.
    [InlineData(0, 0, -10, 0, 0, 0, 0.67f, float.PositiveInfinity)]
    public void Orb_path_distance_to_the_player_sphere(float px, float py, float pz, float dx, float dy, float dz, float radius, float expected)
    {
        float t = SwordCombatGame.PathDistanceToSphere(new Vector3(px, py, pz), new Vector3(dx, dy, dz), Vector3.Zero, radius);
        if (float.IsPositiveInfinity(expected)) Assert.True(float.IsPositiveInfinity(t), $"expected a miss, got {t}");
        else Assert.Equal(expected, t, 4);
    }

    [Fact]
    public void A_grazing_path_touches_at_the_foot_of_the_perpendicular()
    {
        float t = SwordCombatGame.PathDistanceToSphere(new Vector3(0.5f, 0, -4), Vector3.UnitZ, Vector3.Zero, 0.5f);
        Assert.Equal(4f, t, 3);
    }

    [Theory]
    [InlineData(0f, 0.15f, 0f)]
    [InlineData(0.15f, 0.15f, 0f)]
    [InlineData(-0.15f, 0.15f, 0f)]
    [InlineData(0.575f, 0.15f, 0.5f)]
    [InlineData(-0.575f, 0.15f, -0.5f)]
    [InlineData(1f, 0.15f, 1f)]
    [InlineData(1.4f, 0.15f, 1f)]
    [InlineData(-3f, 0.15f, -1f)]
    [InlineData(0.96f, 0.95f, 0.2f)]
    [InlineData(0.5f, 0f, 0.5f)]
    // A deadzone of 1 divides by the 0.001 floor instead of by zero.
    [InlineData(1f, 1f, 0f)]
    public void Stick_deadzone_rescales_what_lies_outside_it(float value, float deadzone, float expected)
    {
        Assert.Equal(expected, SwordBoardFlightController.ApplyDeadzone(value, deadzone), 4);
    }

    [Theory]
    [InlineData(100f, 2.2f, 3.5f)]
    [InlineData(400f, 2.2f, 7.68f)]
    [InlineData(60f, 5f, 3.5f)]
    [InlineData(60f, 0.5f, 3.5f)]
    [InlineData(1000f, 5f, 43.66f)]
    public void Marker_scale_keeps_its_angle_but_never_drops_below_35(float span, float angle, float expected)
    {
        Assert.Equal(expected, EnemyLockMarker.ScaleFor(span, angle), 2);
    }
}
