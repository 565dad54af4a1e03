using System.Numerics;
using BirdFlight;
using State = BirdFlight.BirdFlightController.State;

namespace Feijian.Tests.Birds;

/// <summary>
/// One step of bird 0 with every steering term in play that its case sets up: the climb limit, the
/// wall and the floor or ceiling, its neighbours and a box face in its path. The expected flight
/// directions, speeds and banks were worked out apart from the game, term by term, so each weight,
/// threshold and the order of the terms shows in the numbers.
/// </summary>
public class BirdSteeringTests
{
    /// <summary>
    /// Bird 0 at <paramref name="Offset"/> with <paramref name="Velocity"/> (a cruise speed of 4) and
    /// its target; its neighbours stand at their offsets; a box face, when there is one, crosses +z
    /// 1.5 m ahead of the centre, turned <paramref name="FaceYaw"/> degrees about world up.
    /// </summary>
    public sealed record Case(Vector3 Offset, Vector3 Velocity, Vector3 Target, Vector3 Direction, float Speed, float Bank)
    {
        public Vector3[] Neighbours { get; init; } = Array.Empty<Vector3>();
        public float Radius { get; init; } = 1000f;
        public float Turn { get; init; } = 180f;
        public float Step { get; init; } = 0.05f;
        public float? FaceYaw { get; init; }
    }

    private static Vector3 V(float x, float y, float z, float length = 4f) => Vector3.Normalize(new Vector3(x, y, z)) * length;

    // A full-rate turn asks for more than the largest bank, so it banks 25 degrees times the bank blend.
    private const float FullBank = 4.53173f;

    private static readonly Dictionary<string, Case> Cases = new()
    {
        // Above 90 % of the half height and climbing: 0.65 taken off the desired climb.
        ["ceiling, climbing out"] = new(new(0f, 9.5f, 0f), V(0.3f, 0.1f, 1f), new(700f, 9.5f, 700f), new(0.367646f, -0.036477f, 0.929250f), 4f, -FullBank),
        ["floor, diving out"] = new(new(0f, -9.5f, 0f), V(0.3f, -0.1f, 1f), new(700f, -9.5f, 700f), new(0.367646f, 0.036477f, 0.929250f), 4f, -FullBank),
        ["ceiling, already heading in"] = new(new(0f, 9.5f, 0f), V(0.3f, -0.1f, 1f), new(700f, 9.5f, 700f), new(0.430806f, -0.067021f, 0.899952f), 4f, -FullBank),
        ["just below the ceiling band"] = new(new(0f, 8.9f, 0f), V(0.3f, 0.1f, 1f), new(700f, 8.9f, 700f), new(0.430806f, 0.067021f, 0.899952f), 4f, -FullBank),
        ["wall, heading in"] = new(new(95f, 0f, 0f), V(-0.3f, 0f, 1f), new(95f, 300f, 600f), new(-0.202814f, 0.131609f, 0.970333f), 4f, -FullBank) { Radius = 100f },
        // Beyond the wall the pull inward is whole, not more; the clamp then takes the outward part of the speed.
        ["beyond the wall, heading out"] = new(new(120f, 0f, 0f), V(0.3f, 0f, 1f), new(120f, 300f, 1000f), new(-0.001651f, 0f, 0.999999f), 3.963050f, FullBank) { Radius = 100f },
        // The wall's pull bends the desired direction first; the neighbour's push is added to the result.
        ["wall and a neighbour"] = new(new(95f, 0f, 0f), V(0.3f, 0f, 1f), new(95f, 300f, 1000f), new(0.154280f, 0.078636f, 0.984893f), 4f, FullBank)
        {
            Radius = 100f, Neighbours = new[] { new Vector3(95f, 0f, 1f) },
        },
        ["one neighbour"] = new(Vector3.Zero, new(0f, 0f, 4f), new(0f, 300f, 1000f), new(-0.151125f, 0.040412f, 0.987688f), 4f, FullBank)
        {
            Neighbours = new[] { new Vector3(1f, 0f, 0.5f) },
        },
        ["two neighbours"] = new(Vector3.Zero, new(0f, 0f, 4f), new(0f, 300f, 1000f), new(-0.147101f, -0.053226f, 0.987688f), 4f, FullBank)
        {
            Neighbours = new[] { new Vector3(1f, 0f, 0.5f), new Vector3(-0.4f, 0.6f, -1f) },
        },
        // Above the millimetre the push counts, and at its strongest.
        ["a neighbour 5 mm away"] = new(Vector3.Zero, new(0f, 0f, 4f), new(0f, 300f, 1000f), new(-0.152119f, 0.036491f, 0.987688f), 4f, FullBank)
        {
            Neighbours = new[] { new Vector3(0.003f, 0f, 0.004f) },
        },
        ["a face ahead"] = new(Vector3.Zero, new(0f, 0f, 4f), new(700f, 0f, 700f), new(0.062418f, 0.143442f, 0.987688f), 4f, -FullBank) { FaceYaw = 0f },
        ["a slanted face ahead"] = new(Vector3.Zero, new(0f, 0f, 4f), new(700f, 0f, 700f), new(-0.049570f, 0.148373f, 0.987688f), 4f, FullBank) { FaceYaw = 30f },
        // A push that leaves less than a hundredth of a unit keeps the bird on its course ...
        ["pushes that all but cancel"] = new(Vector3.Zero, new(4f, 0f, 0f), new(0f, 0f, 1000f), Vector3.UnitX, 4f, 0f)
        {
            Neighbours = new[] { new Vector3(0f, 0f, 1.407f) },
        },
        // ... one that leaves a twentieth turns it towards what is left.
        ["pushes that nearly cancel"] = new(Vector3.Zero, new(4f, 0f, 0f), new(0f, 0f, 1000f), new(0.987688f, 0f, 0.156434f), 4f, FullBank)
        {
            Neighbours = new[] { new Vector3(0f, 0f, 1.47f) },
        },
        // A slow turn asks for a small bank; the wall's clamp, which bends the velocity far more, plays no part.
        ["a turn at the wall, banked before the clamp"] = new(new(99.99f, 0f, 0f), V(0.2f, 0f, 1f), new(99.99f, 0f, 600f), new(-0.000545f, 0f, 1f), 3.923790f, 0.15131f)
        {
            Radius = 100f, Turn = 10f, Step = 1f / 72f,
        },
    };

    [Theory]
    [InlineData("ceiling, climbing out")]
    [InlineData("floor, diving out")]
    [InlineData("ceiling, already heading in")]
    [InlineData("just below the ceiling band")]
    [InlineData("wall, heading in")]
    [InlineData("beyond the wall, heading out")]
    [InlineData("wall and a neighbour")]
    [InlineData("one neighbour")]
    [InlineData("two neighbours")]
    [InlineData("a neighbour 5 mm away")]
    [InlineData("a face ahead")]
    [InlineData("a slanted face ahead")]
    [InlineData("pushes that all but cancel")]
    [InlineData("pushes that nearly cancel")]
    [InlineData("a turn at the wall, banked before the clamp")]
    public void One_step_flies_along_the_sum_of_the_steering_terms(string name)
    {
        var c = Cases[name];
        var positions = new Vector3[1 + c.Neighbours.Length];
        positions[0] = c.Offset;
        c.Neighbours.CopyTo(positions, 1);
        var rig = BirdRig.Stored(positions, f =>
        {
            f.horizontalRadius = c.Radius;
            f.verticalHalfHeight = 10f;
            f.turnDegreesPerSecond = c.Turn;
        });
        if (c.FaceYaw is float yaw)
        {
            // A box 10 m deep whose near face passes through (0, 0, 1.5), facing back along its yaw.
            var inward = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
            rig.Box(new Vector3(0f, 0f, 1.5f) + inward * 5f, new Vector3(20f, 20f, 10f), yawDegrees: yaw);
        }
        rig.Step(0f);
        for (int i = 0; i < positions.Length; i++)
        {
            var velocity = i == 0 ? c.Velocity : Vector3.UnitZ;
            rig.Flock.SetState(i, new State { offset = positions[i], velocity = velocity, speed = 4f, target = i == 0 ? c.Target : positions[i] + new Vector3(0f, 0f, 900f), timer = 1000f, random = 1u });
        }

        rig.Step(c.Step);

        var s = rig.Flock.StateOf(0);
        MathAssert.Near(c.Direction, Vector3.Normalize(s.velocity), 2e-4f);
        MathAssert.Near(c.Speed, s.velocity.Length(), 1e-4f);
        MathAssert.Near(c.Bank, s.bank, 5e-3f);
    }
}
