/*
 * Checks the cloud material through its render states and shader source text, and the baked noise
 * through its raw bytes, without drawing a frame. The noise tests call the baker directly at 32
 * texels a side, large enough to compare the wrap-around edge with the interior.
 */
using Tolvy.Rendering;

namespace Feijian.Tests.Clouds;

public class CloudMaterialTests
{
    [Fact]
    public void The_material_marches_with_pass_zero_and_blends_premultiplied_with_pass_one()
    {
        var material = CloudMaterialFactory.Create(noiseSize: 8);

        var shader = material.Shader;
        Assert.Equal(2, shader.PassCount);
        Assert.Equal(BlendMode.Opaque, shader.GetPass(0).State.Blend);
        Assert.Equal(BlendMode.Premultiplied, shader.GetPass(1).State.Blend);
        // A full-screen triangle has no meaningful depth of its own, so it must neither be
        // rejected by the depth test nor overwrite the scene's depth.
        Assert.All(shader.Passes, p => Assert.Equal(CompareFunction.Always, p.State.DepthTest));
        Assert.All(shader.Passes, p => Assert.False(p.State.DepthWrite));
        // Both passes make their triangle from the vertex index and share the march.
        Assert.All(shader.Passes, p => Assert.Contains("gl_VertexID", p.VertexSource));
        Assert.All(shader.Passes, p => Assert.Contains("MarchResult MarchClouds(", p.FragmentSource));
        Assert.Contains("layout(location = 1) out", shader.GetPass(0).FragmentSource);
        Assert.Contains("_ReintegrateEdges", shader.GetPass(1).FragmentSource);
        var noise = Assert.IsType<Texture3D>(material.GetTexture("_CloudNoise"));
        Assert.Equal(WrapMode.Repeat, noise.Wrap);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_noise_channel_tiles_without_a_seam_and_spans_a_range(int channel)
    {
        const int n = 32;
        var noise = CloudNoiseBaker.Bake(n);
        var bytes = noise.RawBytes.ToArray();
        // Four bytes per texel, x running fastest, then y, then z. For n = 32, texel (1, 2, 3)
        // starts at ((3 * 32 + 2) * 32 + 1) * 4 = 12548.
        int At(int x, int y, int z) => bytes[(((z * n + y) * n + x) * 4) + channel];

        double seam = 0, inside = 0;
        int min = 255, max = 0;
        for (int z = 0; z < n; z++)
        for (int y = 0; y < n; y++)
        {
            // Adds the jump from the last slice to the first along each axis, with y and z serving
            // as the two free coordinates of the face. The next line does the same between the
            // middle slices 15 and 16, as the measure of an ordinary step.
            seam += Math.Abs(At(n - 1, y, z) - At(0, y, z)) + Math.Abs(At(y, n - 1, z) - At(y, 0, z)) + Math.Abs(At(y, z, n - 1) - At(y, z, 0));
            inside += Math.Abs(At(n / 2, y, z) - At(n / 2 - 1, y, z)) + Math.Abs(At(y, n / 2, z) - At(y, n / 2 - 1, z)) + Math.Abs(At(y, z, n / 2) - At(y, z, n / 2 - 1));
            for (int x = 0; x < n; x++)
            {
                min = Math.Min(min, At(x, y, z));
                max = Math.Max(max, At(x, y, z));
            }
        }

        // Both sums cover 3 * n * n texel pairs, so the extra n * n allows a third of a level per
        // pair and keeps a very smooth interior from making the limit too tight.
        Assert.True(seam < inside * 1.5 + n * n, $"seam {seam} against interior {inside}");
        // A constant channel would pass the seam check with zero jumps, so the spread is checked
        // too.
        Assert.True(max - min > 100, $"channel {channel} spans only {min}..{max}");
    }

    [Fact]
    public void A_noise_size_outside_the_range_is_refused_with_a_message()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => CloudNoiseBaker.Bake(2));
        Assert.Contains("4..256", error.Message);
    }
}
