/*
 * Pins down the vector helpers at their limits: lengths around the normalising threshold, steps
 * that reach or overshoot the goal, zero vectors, opposite vectors and blend factors outside 0..1.
 * Several tests run the Vector2 overload beside the Vector3 one with matching numbers, so the two
 * have to keep the same rules. One test ties SignedAngle to Rotation.AngleAxis, so a change of
 * sign convention in either breaks it.
 */
using System.Numerics;
using Tolvy.Mathematics;
using static Feijian.TestSupport.MathAssert;

namespace Tolvy.Tests.Mathematics;

public class VecTests
{
    /// <summary>
    /// The threshold is 1e-5 and inclusive: the second row has length √(6² + 8²) · 1e-6 = 1e-5 and
    /// still gives zero, while 1.1e-5 gives a unit vector. Rows with a nonzero result keep z at 0
    /// so that the same x and y also hold for the Vector2 overload.
    /// </summary>
    [Theory]
    [InlineData(0.00001f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0.000006f, 0.000008f, 0f, 0f, 0f)]
    [InlineData(0.000011f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Normalize_gives_zero_at_or_below_the_threshold(float x, float y, float z, float ex, float ey, float ez)
    {
        Near(V(ex, ey, ez), Vec.Normalize(V(x, y, z)), 1e-6f);
        Near(new Vector2(ex, ey), Vec.Normalize(new Vector2(x, y)), 1e-6f);
    }

    [Fact]
    public void MoveTowards_lands_exactly_on_a_goal_within_reach()
    {
        Vector3 current = V(0.1f, 0.2f, 0.3f);
        Vector3 goal = V(0.7f, -0.4f, 1.9f);
        float distance = Vector3.Distance(current, goal);

        // The step equals the distance, so rounding in a computed end point could miss the goal by
        // a bit. Exact equality demands the goal itself.
        Assert.Equal(goal, Vec.MoveTowards(current, goal, distance));
        Assert.Equal(goal, Vec.MoveTowards(current, goal, distance + 1f));
        Assert.Equal(new Vector2(0.7f, -0.4f), Vec.MoveTowards(new Vector2(0.1f, 0.2f), new Vector2(0.7f, -0.4f), 5f));

        Vector3 step = Vec.MoveTowards(current, goal, 0.5f);
        // Checking both distances shows that the step lies on the straight line: 0.5 from the
        // start and about 1.31 of the 1.81 left to go.
        Near(0.5f, Vector3.Distance(current, step));
        Near(distance - 0.5f, Vector3.Distance(step, goal));
        // Start and goal coincide, so there is no direction to divide out and the result must not
        // become NaN.
        Assert.Equal(goal, Vec.MoveTowards(goal, goal, 0f));
    }

    [Fact]
    public void RotateTowards_limits_the_turn_and_the_change_of_length()
    {
        // The vectors are 90° apart with lengths 2 and 4. The turn is cut to 30° and the length
        // grows by 1 to 3, each under its own limit.
        Vector3 result = Vec.RotateTowards(V(0f, 0f, 2f), V(4f, 0f, 0f), 30f, 1f);

        Near(3f, result.Length());
        Near(30f, Vec.Angle(Vector3.UnitZ, result), 1e-3f);
        Assert.True(result.X > 0f, "turns towards the target");
    }

    [Fact]
    public void RotateTowards_reaches_the_target_within_reach_and_handles_opposite_and_zero_vectors()
    {
        Near(V(4f, 0f, 0f), Vec.RotateTowards(V(0f, 0f, 2f), V(4f, 0f, 0f), 90f, 5f));
        // The angle is reached but the length is not: 2 + 1 = 3, short of 4.
        Near(V(3f, 0f, 0f), Vec.RotateTowards(V(0f, 0f, 2f), V(4f, 0f, 0f), 90f, 1f));

        // Opposite vectors don't define a turning plane, so only the angle and the length are
        // checked, not which way the vector went.
        Vector3 opposite = Vec.RotateTowards(Vector3.UnitZ, -Vector3.UnitZ, 45f, 0f);
        Near(1f, opposite.Length());
        Near(45f, Vec.Angle(Vector3.UnitZ, opposite), 1e-3f);

        // A zero start has no direction to turn from, so the result points along the target at
        // once, ignoring the 10° limit, and only its length is limited.
        Near(V(0f, 0f, 0.5f), Vec.RotateTowards(Vector3.Zero, V(0f, 0f, 2f), 10f, 0.5f));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, -1f, -135f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 2f, 0f)]
    public void SignedAngle_about_up_is_positive_from_forward_towards_right(
        float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        Near(expected, Vec.SignedAngle(V(fx, fy, fz), V(tx, ty, tz), Vector3.UnitY), 1e-3f);
    }

    [Fact]
    public void SignedAngle_is_the_turn_that_AngleAxis_undoes()
    {
        var random = new RandomSource(7);
        for (int i = 0; i < 200; i++)
        {
            Vector3 axis = random.OnUnitSphere();
            Vector3 from = Vec.ProjectOnPlane(random.OnUnitSphere(), axis);
            Vector3 to = Vec.ProjectOnPlane(random.OnUnitSphere(), axis);
            float angle = Vec.SignedAngle(from, to, axis);
            // Turning from by the signed angle about the same axis must land on to. Both are
            // normalised because the projections have different lengths.
            Near(Vector3.Normalize(to), Vector3.Normalize(Rotation.Rotate(Rotation.AngleAxis(angle, axis), from)), 1e-3f);
        }
    }

    [Fact]
    public void Angle_is_unsigned_and_zero_for_zero_vectors()
    {
        Near(45f, Vec.Angle(V(1f, 0f, 0f), V(1f, 1f, 0f)), 1e-4f);
        Near(180f, Vec.Angle(V(0f, 2f, 0f), V(0f, -3f, 0f)), 1e-4f);
        Assert.Equal(0f, Vec.Angle(Vector3.Zero, Vector3.UnitX));
        Near(90f, Vec.SignedAngle(Vector2.UnitX, Vector2.UnitY), 1e-4f);
        Near(-90f, Vec.SignedAngle(Vector2.UnitY, Vector2.UnitX), 1e-4f);
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        Near(V(1.2f, 1.6f, 0f), Vec.ClampMagnitude(V(3f, 4f, 0f), 2f));
        Assert.Equal(V(1f, 0f, 0f), Vec.ClampMagnitude(V(1f, 0f, 0f), 2f));
        // A negative limit acts as zero and doesn't flip the vector.
        Assert.Equal(Vector3.Zero, Vec.ClampMagnitude(V(1f, 0f, 0f), -1f));
        Near(new Vector2(1.2f, 1.6f), Vec.ClampMagnitude(new Vector2(3f, 4f), 2f));
    }

    [Fact]
    public void Project_and_ProjectOnPlane_split_a_vector()
    {
        Vector3 v = V(1f, 2f, 3f);
        // Neither the length nor the sign of the axis matters: 10 / 25 · (0, 5, 0) = (0, 2, 0).
        Near(V(0f, 2f, 0f), Vec.Project(v, V(0f, 5f, 0f)));
        Near(V(1f, 0f, 3f), Vec.ProjectOnPlane(v, V(0f, -5f, 0f)));
        // With a zero axis the projection is zero and the plane part is the whole vector, so the
        // two still add up to v.
        Assert.Equal(Vector3.Zero, Vec.Project(v, Vector3.Zero));
        Assert.Equal(v, Vec.ProjectOnPlane(v, Vector3.Zero));
    }

    [Fact]
    public void Lerp_clamps_t()
    {
        Assert.Equal(V(2f, 4f, 6f), Vec.Lerp(Vector3.Zero, V(2f, 4f, 6f), 3f));
        Assert.Equal(V(4f, 8f, 12f), Vec.LerpUnclamped(Vector3.Zero, V(2f, 4f, 6f), 2f));
        Assert.Equal(Vector2.Zero, Vec.Lerp(Vector2.Zero, Vector2.One, -1f));
    }
}
