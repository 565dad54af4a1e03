/*
 * Checks the rotation helpers by what the resulting quaternions do, more than by their raw
 * components: whether forward lands on the requested direction, whether up leans the right way,
 * how many degrees a turn covers. The look tests and the from-to test draw on shared case tables,
 * then separate tests press the degenerate inputs where a cross product or a normalisation would
 * collapse. SameRotation and Near are used where rounding is expected, while Assert.Equal marks
 * results that must come back exactly, such as identity or the goal itself.
 */
using System.Numerics;
using Tolvy.Mathematics;
using static Feijian.TestSupport.MathAssert;

namespace Tolvy.Tests.Mathematics;

public class RotationTests
{
    /// <summary>
    /// Neither column has to be unit length, and the hint need not be perpendicular to the
    /// direction: the last row has them 45° apart. No row may hold parallel vectors, because the
    /// test that uses this table normalises their cross product, and a zero cross product would
    /// give NaN.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { V(0, 0, 1), V(0, 1, 0) },
        { V(1, 0, 0), V(0, 1, 0) },
        { V(0, 0, -1), V(0, 1, 0) },
        { V(3, -2, 5), V(0, 1, 0) },
        { V(1, 1, 0), V(0, 0, 1) },
        { V(0.2f, 0.9f, -0.1f), V(1, 2, 0) },
        { V(0, 0, 10), V(0, 7, 7) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_forward_along_the_direction_with_up_towards_the_hint(Vector3 direction, Vector3 hint)
    {
        Quaternion q = Rotation.LookRotation(direction, hint);

        Finite(q);
        Near(Vector3.Normalize(direction), Rotation.Forward(q));
        Vector3 up = Rotation.Up(q);
        // Forward alone leaves the roll free. This check rules out an upside-down result, and the
        // plane check after it rules out a sideways lean.
        Assert.True(Vector3.Dot(up, hint) > 0f, $"up {up} leans away from hint {hint}");
        // Up lies in the plane spanned by the direction and the hint.
        Near(0f, Vector3.Dot(up, Vector3.Normalize(Vector3.Cross(direction, hint))));
    }

    /// <summary>
    /// With no hint given, a look along +x equals 90° in Euler's second argument. The other
    /// direction rises by asin(0.5) = 30° and matches -30° in the first argument, so looking up is
    /// a negative pitch.
    /// </summary>
    [Fact]
    public void LookRotation_along_plus_x_is_a_quarter_yaw()
    {
        SameRotation(Rotation.Euler(0f, 90f, 0f), Rotation.LookRotation(Vector3.UnitX));
        SameRotation(Rotation.Euler(-30f, 0f, 0f), Rotation.LookRotation(V(0f, 0.5f, MathF.Sqrt(3f) / 2f)));
    }

    /// <summary>
    /// Direction and hint are parallel, opposite or nearly so, which leaves little or nothing of
    /// the cross product that would fix the roll. The roll is therefore not checked, only that
    /// forward is kept and up stays perpendicular to it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.001f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0.000001f, 1f, 0f)]
    [InlineData(0f, 1f, -0.0000001f)]
    public void LookRotation_along_the_hint_stays_finite_and_keeps_forward(float x, float y, float z)
    {
        Vector3 direction = V(x, y, z);
        Quaternion q = Rotation.LookRotation(direction, Vector3.UnitY);

        Finite(q);
        Near(Vector3.Normalize(direction), Rotation.Forward(q), 1e-4f);
        Near(0f, Vector3.Dot(Rotation.Up(q), Rotation.Forward(q)), 1e-4f);
    }

    [Fact]
    public void LookRotation_stays_exact_for_directions_just_off_a_slanted_hint()
    {
        // A nearly parallel hint gives a short cross product whose rounding must not tilt the forward axis.
        var random = new RandomSource(5);
        for (int i = 0; i < 5000; i++)
        {
            Vector3 hint = random.OnUnitSphere() * random.Range(0.5f, 3f);
            // A unit vector perpendicular to the hint. Added below to the unit hint at a length of
            // 2e-5 to 1e-3, it turns the direction away by about that many radians, close to
            // parallel but never exactly so.
            Vector3 offset = Vec.Normalize(Vec.ProjectOnPlane(random.OnUnitSphere(), hint));
            Vector3 direction = Vector3.Normalize(hint) + offset * random.Range(2e-5f, 1e-3f);

            Quaternion q = Rotation.LookRotation(direction, hint);
            Near(Vector3.Normalize(direction), Rotation.Forward(q), 1e-5f);
            Near(0f, Vector3.Dot(Rotation.Up(q), Rotation.Forward(q)), 1e-5f);
        }
    }

    [Fact]
    public void LookRotation_straight_up_tips_back_like_a_nearly_vertical_look()
    {
        // Looking straight up from straight ahead leaves the top of the head pointing backwards (-z).
        Quaternion exact = Rotation.LookRotation(Vector3.UnitY);
        // This look is 0.001 radians, about 0.057°, from vertical, so it can't equal the exact one
        // and needs the wider tolerance below.
        Quaternion near = Rotation.LookRotation(V(0f, 1f, 0.001f));

        Near(-Vector3.UnitZ, Rotation.Up(exact));
        SameRotation(near, exact, 0.1f);
    }

    [Fact]
    public void LookRotation_of_a_zero_direction_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero));
        // A direction of length 1e-6 counts as zero too, even though normalising it would give a
        // usable +z.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(V(0f, 0f, 1e-6f), Vector3.UnitY));
    }

    /// <summary>
    /// Covers exact opposites, where the cross product is zero and any perpendicular axis would do,
    /// a pair about 0.023° short of opposite, and a vector paired with itself. Lengths differ in
    /// several rows, since only the directions should matter.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { V(0, 0, 1), V(1, 0, 0) },
        { V(1, 2, 3), V(-2, 0.5f, 4) },
        { V(0, 0, 1), V(0, 0, -1) },
        { V(1, 0, 0), V(-1, 0, 0) },
        { V(0, 1, 0), V(0, -3, 0) },
        { V(1, 2, 3), V(-1, -2, -3) },
        { V(0, 0, 1), V(0.0004f, 0, -1) },
        { V(0.3f, -0.4f, 0.1f), V(0.3f, -0.4f, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_takes_from_onto_to_by_the_shortest_arc(Vector3 from, Vector3 to)
    {
        Quaternion q = Rotation.FromToRotation(from, to);

        Finite(q);
        Near(Vector3.Normalize(to), Vector3.Normalize(Rotation.Rotate(q, from)), 1e-4f);
        // Landing on the target isn't enough, because an added spin about it would land there too.
        // Requiring the rotation's own angle to equal the angle between the vectors leaves only
        // the shortest arc.
        Near(Vec.Angle(from, to), Rotation.Angle(Quaternion.Identity, q), 0.05f);
    }

    [Fact]
    public void FromToRotation_with_a_zero_vector_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotation.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, Rotation.FromToRotation(Vector3.UnitX, Vector3.Zero));
    }

    [Fact]
    public void RotateTowards_turns_by_at_most_the_step_and_lands_on_the_goal()
    {
        Quaternion goal = Rotation.AngleAxis(90f, Vector3.UnitY);

        SameRotation(Rotation.AngleAxis(30f, Vector3.UnitY), Rotation.RotateTowards(Quaternion.Identity, goal, 30f));
        // A step larger than the remaining 90° must return the goal exactly, not a blend that
        // comes close, so callers can compare for arrival. The last assertion holds this for a
        // zero step when already at the goal.
        Assert.Equal(goal, Rotation.RotateTowards(Quaternion.Identity, goal, 90.5f));
        Assert.Equal(goal, Rotation.RotateTowards(Quaternion.Identity, goal, 1000f));
        Assert.Equal(goal, Rotation.RotateTowards(goal, goal, 0f));
    }

    [Fact]
    public void RotateTowards_takes_the_short_way_round()
    {
        // 350° about +y is -10°; a 4° step goes to -4°, not +4°.
        Quaternion goal = Rotation.AngleAxis(350f, Vector3.UnitY);
        SameRotation(Rotation.AngleAxis(-4f, Vector3.UnitY), Rotation.RotateTowards(Quaternion.Identity, goal, 4f));

        // The same goal written with the opposite sign is the same rotation.
        SameRotation(Rotation.AngleAxis(-4f, Vector3.UnitY),
            Rotation.RotateTowards(Quaternion.Identity, Quaternion.Negate(goal), 4f));
    }

    /// <summary>
    /// The expected angle is 40° times t after t is limited to 0..1: 0.25 gives 10°, while 2 stops
    /// at 40° and -1 at 0°.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 10f)]
    [InlineData(1f, 40f)]
    [InlineData(2f, 40f)]
    [InlineData(-1f, 0f)]
    public void Slerp_clamps_t_and_blends_along_the_arc(float t, float expectedDegrees)
    {
        Quaternion b = Rotation.AngleAxis(40f, Vector3.UnitX);
        SameRotation(Rotation.AngleAxis(expectedDegrees, Vector3.UnitX), Rotation.Slerp(Quaternion.Identity, b, t));
    }

    /// <summary>
    /// Here t is used as it is, so 2 gives 2 · 40° = 80° and -0.5 turns backwards by 20°.
    /// </summary>
    [Theory]
    [InlineData(2f, 80f)]
    [InlineData(-0.5f, -20f)]
    [InlineData(0.5f, 20f)]
    public void SlerpUnclamped_extrapolates_past_the_ends(float t, float expectedDegrees)
    {
        Quaternion b = Rotation.AngleAxis(40f, Vector3.UnitX);
        SameRotation(Rotation.AngleAxis(expectedDegrees, Vector3.UnitX), Rotation.SlerpUnclamped(Quaternion.Identity, b, t));
    }

    [Fact]
    public void Slerp_goes_the_short_way_when_the_goal_has_the_opposite_sign()
    {
        // Negating the quaternion keeps the rotation but makes its dot product with identity
        // negative. A blend that ignored the sign would take the long way and be at -160° halfway
        // instead of 20°.
        Quaternion b = Quaternion.Negate(Rotation.AngleAxis(40f, Vector3.UnitX));
        Quaternion half = Rotation.Slerp(Quaternion.Identity, b, 0.5f);

        SameRotation(Rotation.AngleAxis(20f, Vector3.UnitX), half);
        Near(1f, half.Length());
    }

    [Fact]
    public void Angle_between_rotations_ignores_the_sign_of_the_quaternion()
    {
        Quaternion a = Rotation.Euler(10f, 20f, 30f);
        // The axis has length √2, so the 40° expected below also relies on AngleAxis normalising
        // its axis.
        Quaternion b = a * Rotation.AngleAxis(40f, V(1f, 1f, 0f));

        Near(40f, Rotation.Angle(a, b), 1e-3f);
        Near(40f, Rotation.Angle(a, Quaternion.Negate(b)), 1e-3f);
        Assert.Equal(0f, Rotation.Angle(a, Quaternion.Negate(a)));
    }

    [Fact]
    public void Normalize_of_a_zero_quaternion_is_identity()
    {
        // The default Quaternion has four zero components and is not the identity, so dividing by
        // its length would give NaN.
        Assert.Equal(Quaternion.Identity, Rotation.Normalize(default));
        Near(1f, Rotation.Normalize(new Quaternion(1f, 2f, 3f, 4f)).Length());
    }
}
