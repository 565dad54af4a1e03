namespace Tolvy.Mathematics;

/// <summary>A set of the 32 object layers, one bit per layer.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    public int Value;

    public LayerMask(int value) => Value = value;

    public static LayerMask All => new(~0);

    public static LayerMask None => new(0);

    /// <summary>The mask holding only the given layer (0..31).</summary>
    public static LayerMask FromLayer(int layer) => new(1 << CheckLayer(layer));

    /// <summary>Whether the given layer (0..31) is in the mask.</summary>
    public readonly bool Contains(int layer) => (Value & (1 << CheckLayer(layer))) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";

    // A shift by 32 or more silently wraps in C#, so an out-of-range layer would test the wrong bit.
    private static int CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        return layer;
    }
}
