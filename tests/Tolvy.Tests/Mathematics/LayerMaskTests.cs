/*
 * Checks that a layer mask holds one bit per layer, converts to and from int, and accepts only
 * layers 0 to 31.
 */
using Tolvy.Mathematics;

namespace Tolvy.Tests.Mathematics;

public class LayerMaskTests
{
    [Fact]
    public void Contains_tests_one_bit_per_layer()
    {
        LayerMask mask = (1 << 30) | (1 << 3);

        Assert.True(mask.Contains(30));
        Assert.True(mask.Contains(3));
        Assert.False(mask.Contains(0));
        Assert.False(mask.Contains(31));
        Assert.True(LayerMask.All.Contains(31));
        Assert.False(LayerMask.None.Contains(0));
    }

    /// <summary>
    /// Layer 31 is the sign bit, so its mask is int.MinValue as an int and still has to count as
    /// set.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(30, 1 << 30)]
    [InlineData(31, int.MinValue)]
    public void FromLayer_sets_that_layer_only(int layer, int value)
    {
        LayerMask mask = LayerMask.FromLayer(layer);
        int asInt = mask;

        Assert.Equal(value, asInt);
        Assert.True(mask.Contains(layer));
    }

    /// <summary>
    /// C# uses only the low five bits of an int shift count, so without the check layer 32 would
    /// silently become layer 0 and -1 layer 31.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    [InlineData(33)]
    public void Layers_outside_0_to_31_are_refused_with_a_message(int layer)
    {
        var fromLayer = Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayer(layer));
        Assert.Contains("0 to 31", fromLayer.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.All.Contains(layer));
    }
}
