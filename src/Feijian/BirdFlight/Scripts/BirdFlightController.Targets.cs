using System.Numerics;
using Tolvy.Mathematics;

namespace BirdFlight;

// Each bird's own generator and the random targets it flies to.
public sealed partial class BirdFlightController
{
    // Targets lie in the inner part of the cylinder, so a bird heading for one turns before the wall.
    private const float InnerShare = 0.9f;
    private const float ShortestTargetTime = 8f;
    private const float TargetTimeSpread = 12f;

    /// <summary>One xorshift32 step of the bird's generator: the low 24 bits over 2^24, so 1 never comes out.</summary>
    private static float Next(ref State state)
    {
        uint x = state.random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state.random = x;
        return (x & 0xFFFFFFu) / 16_777_216f;
    }

    /// <summary>A target uniform over the inner cylinder, the time to fly for it and a new cruise speed.</summary>
    private void ChooseTarget(ref State state)
    {
        float angle = MathF.Tau * Next(ref state);
        float radius = InnerShare * horizontalRadius * MathF.Sqrt(Next(ref state));
        float height = Maths.Lerp(-InnerShare * verticalHalfHeight, InnerShare * verticalHalfHeight, Next(ref state));
        state.target = new Vector3(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius);
        state.timer = ShortestTargetTime + TargetTimeSpread * Next(ref state);
        state.speed = Maths.Lerp(minimumSpeed, maximumSpeed, Next(ref state));
        TargetChanges++;
    }
}
