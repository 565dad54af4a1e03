/*
 * Fixes the rotation conventions the rest of the maths relies on: which way a positive angle
 * turns, the order in which quaternion products act, and the order of Euler angles. Single-axis
 * turns come first, and the product and Euler tests build on them. The way back to Euler angles is
 * checked by comparing angles where they are unique and by rebuilding the rotation where they are
 * not. Forward is +z, right is +x and up is +y.
 */
using System.Numerics;
using Tolvy.Mathematics;
using static Feijian.TestSupport.MathAssert;

namespace Tolvy.Tests.Mathematics;

public class FrameConventionTests
{
    /// <summary>
    /// The last row passes an axis of length 5 and still expects a plain half turn, so the axis
    /// length must not affect the result.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3> AxisTurns => new()
    {
        // Positive about +y turns +z towards +x; about +z turns +x towards +y; about +x turns +y towards +z.
        { Vector3.UnitY, 90f, Vector3.UnitZ, Vector3.UnitX },
        { Vector3.UnitY, 90f, Vector3.UnitX, -Vector3.UnitZ },
        { Vector3.UnitZ, 90f, Vector3.UnitX, Vector3.UnitY },
        { Vector3.UnitX, 90f, Vector3.UnitY, Vector3.UnitZ },
        { Vector3.UnitX, 90f, Vector3.UnitZ, -Vector3.UnitY },
        { Vector3.UnitY, -90f, Vector3.UnitZ, -Vector3.UnitX },
        { new Vector3(0f, 5f, 0f), 180f, Vector3.UnitZ, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(AxisTurns))]
    public void AngleAxis_turns_in_the_game_frame(Vector3 axis, float degrees, Vector3 input, Vector3 expected)
    {
        Near(expected, Rotation.Rotate(Rotation.AngleAxis(degrees, axis), input));
    }

    /// <summary>
    /// Quaternion products do not commute, so the same two turns on +z give -y or +x depending on
    /// the side each stands on.
    /// </summary>
    [Fact]
    public void In_a_product_the_right_hand_rotation_is_applied_first()
    {
        Quaternion yaw = Rotation.AngleAxis(90f, Vector3.UnitY);
        Quaternion pitch = Rotation.AngleAxis(90f, Vector3.UnitX);

        // Pitch first: +z dips to -y, which the yaw leaves alone. Yaw first: +z turns to +x, which the pitch leaves alone.
        Near(-Vector3.UnitY, Rotation.Rotate(yaw * pitch, Vector3.UnitZ));
        Near(Vector3.UnitX, Rotation.Rotate(pitch * yaw, Vector3.UnitZ));
    }

    public static TheoryData<Vector3, Vector3, Vector3> EulerExamples => new()
    {
        { new Vector3(90f, 0f, 0f), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0f, 90f, 0f), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0f, 0f, 90f), Vector3.UnitX, Vector3.UnitY },
        // Pitch before yaw: +z -> -y, yaw keeps it. The opposite order would give +x.
        { new Vector3(90f, 90f, 0f), Vector3.UnitZ, -Vector3.UnitY },
        // Roll before yaw: +x -> +y, yaw keeps it. The opposite order would give -z.
        { new Vector3(0f, 90f, 90f), Vector3.UnitX, Vector3.UnitY },
        // Roll before pitch: +x -> +y -> +z. The opposite order would give +y.
        { new Vector3(90f, 0f, 90f), Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerExamples))]
    public void Euler_applies_roll_then_pitch_then_yaw(Vector3 degrees, Vector3 input, Vector3 expected)
    {
        Near(expected, Rotation.Rotate(Rotation.Euler(degrees), input));
        Near(expected, Rotation.Rotate(Rotation.Euler(degrees.X, degrees.Y, degrees.Z), input));
    }

    /// <summary>
    /// The arguments are pitch, yaw, roll in degrees (x = 30, y = 45, z = 60), but the product is
    /// written yaw, pitch, roll because its rightmost factor acts first.
    /// </summary>
    [Fact]
    public void Euler_is_yaw_times_pitch_times_roll()
    {
        Quaternion expected = Rotation.AngleAxis(45f, Vector3.UnitY)
            * Rotation.AngleAxis(30f, Vector3.UnitX)
            * Rotation.AngleAxis(60f, Vector3.UnitZ);
        SameRotation(expected, Rotation.Euler(30f, 45f, 60f), 1e-3f);
    }

    /// <summary>
    /// The pitches stay strictly between -90 and 90, where one set of angles describes each
    /// rotation. A negative input comes back wrapped, -45 as 315, so the comparison uses
    /// DeltaAngle, which treats angles a full turn apart as equal.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, -120f)]
    [InlineData(80f, 300f, 5f)]
    [InlineData(-89f, 1f, 359f)]
    [InlineData(0.5f, 359.5f, 180f)]
    public void ToEuler_gives_back_the_angles_in_0_to_360(float x, float y, float z)
    {
        Vector3 angles = Rotation.ToEuler(Rotation.Euler(x, y, z));

        foreach (float a in new[] { angles.X, angles.Y, angles.Z })
            Assert.InRange(a, 0f, 359.99999f);
        Near(0f, Maths.DeltaAngle(x, angles.X), 1e-3f);
        Near(0f, Maths.DeltaAngle(y, angles.Y), 1e-3f);
        Near(0f, Maths.DeltaAngle(z, angles.Z), 1e-3f);
    }

    /// <summary>
    /// With pitch at 90 or -90, yaw and roll turn about the same line, so many pairs give the same
    /// rotation. The angles need not match the input; they only have to be finite and rebuild the
    /// same rotation.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(270f, 0f, 45f)]
    public void ToEuler_at_straight_up_or_down_still_rebuilds_the_rotation(float x, float y, float z)
    {
        Quaternion q = Rotation.Euler(x, y, z);
        Vector3 angles = Rotation.ToEuler(q);

        Assert.All(new[] { angles.X, angles.Y, angles.Z }, a => Assert.True(float.IsFinite(a)));
        SameRotation(q, Rotation.Euler(angles), 0.05f);
    }

    [Fact]
    public void ToEuler_round_trips_arbitrary_rotations()
    {
        // A fixed seed makes a failing rotation come up again on the next run.
        var random = new RandomSource(1234);
        for (int i = 0; i < 2000; i++)
        {
            Quaternion q = Rotation.AngleAxis(random.Range(-180f, 180f), random.OnUnitSphere());
            SameRotation(q, Rotation.Euler(Rotation.ToEuler(q)), 0.05f);
        }
    }

    [Fact]
    public void Basis_axes_follow_the_rotation()
    {
        // A yaw of 90 carries forward from +z to +x and right from +x to -z, while up lies on the
        // axis and stays. The inverse takes +x back to +z.
        Quaternion q = Rotation.Euler(0f, 90f, 0f);
        Near(Vector3.UnitX, Rotation.Forward(q));
        Near(-Vector3.UnitZ, Rotation.Right(q));
        Near(Vector3.UnitY, Rotation.Up(q));
        Near(Vector3.UnitZ, Rotation.Rotate(Rotation.Inverse(q), Vector3.UnitX));
    }
}
