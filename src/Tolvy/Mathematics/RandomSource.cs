using System.Diagnostics;

namespace Tolvy.Mathematics;

/// <summary>
/// The world's shared pseudo-random source: a small fast generator with 128 bits of state.
/// The game never seeds it; tests may, to get repeatable draws. Not thread-safe: one per world.
/// </summary>
public sealed class RandomSource
{
    // Unit floats come from the top 24 bits, so every step k / (2^24 - 1) is equally likely and both 0 and 1 occur.
    private const float UnitSteps = (1 << 24) - 1;

    private uint _s0, _s1, _s2, _s3;

    /// <summary>Seeded from the clock unless a seed is given.</summary>
    public RandomSource(int? seed = null)
    {
        Seed(seed ?? (int)(Stopwatch.GetTimestamp() ^ (Stopwatch.GetTimestamp() >> 32)));
    }

    /// <summary>Restarts the sequence; the same seed always gives the same draws.</summary>
    public void Seed(int seed)
    {
        // Spread the seed over the whole state; the expanding step never yields all-zero state.
        uint counter = unchecked((uint)seed);
        _s0 = Expand(ref counter);
        _s1 = Expand(ref counter);
        _s2 = Expand(ref counter);
        _s3 = Expand(ref counter);
    }

    /// <summary>Uniform float in 0..1, both ends included.</summary>
    public float Value => UnitFromBits(NextUInt());

    /// <summary>Uniform float between min and max, both included (also when max is below min).</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        if (t >= 1f) return max;
        float value = min + (max - min) * t;
        // Rounding in the blend must not step past either bound.
        return min <= max ? Maths.Clamp(value, min, max) : Maths.Clamp(value, max, min);
    }

    /// <summary>Uniform integer from min up to but excluding maxExclusive; min when maxExclusive &lt;= min.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = unchecked((uint)(maxExclusive - min));
        return unchecked(min + (int)Below(span));
    }

    /// <summary>Uniform point on the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        // Uniform height and uniform longitude cover the sphere evenly (equal-area cylinder).
        float z = Range(-1f, 1f);
        float angle = Range(0f, 2f * MathF.PI);
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        (float sin, float cos) = MathF.SinCos(angle);
        return Vector3.Normalize(new Vector3(ring * cos, ring * sin, z));
    }

    /// <summary>Uniform point in the solid unit ball.</summary>
    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);

    /// <summary>Uniform point in the unit disc.</summary>
    public Vector2 InsideUnitCircle()
    {
        float angle = Range(0f, 2f * MathF.PI);
        float radius = MathF.Sqrt(Value);
        (float sin, float cos) = MathF.SinCos(angle);
        return new Vector2(cos * radius, sin * radius);
    }

    /// <summary>Next raw 32-bit output.</summary>
    internal uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    internal static float UnitFromBits(uint bits) => (bits >> 8) / UnitSteps;

    // Uniform in 0..span-1 without modulo bias (multiply-and-reject).
    private uint Below(uint span)
    {
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }

        return (uint)(product >> 32);
    }

    private static uint Expand(ref uint counter)
    {
        uint z = counter += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
