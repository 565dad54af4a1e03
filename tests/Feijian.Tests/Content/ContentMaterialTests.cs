/*
 * Checks that each material has a single pass under the tag it is meant to be drawn by, and that
 * its render queue and pass state agree on whether it is transparent. Cases name a material and
 * Make builds it, so a failure is reported by name.
 */
using Tolvy.Rendering;

namespace Feijian.Tests.Content;

public class ContentMaterialTests
{
    /// <summary>
    /// Builds a new material on each call. An unknown name throws, so a mistyped case fails instead
    /// of testing something else.
    /// </summary>
    private static Material Make(string name) => name switch
    {
        "tengu" => ContentMaterials.Tengu(),
        "stone" => ContentMaterials.StonePlatform(),
        "palm charge" => ContentMaterials.PalmCharge(),
        "orb core" => ContentMaterials.OrbCore(),
        "orb lightning" => ContentMaterials.OrbLightning(),
        "lock marker" => ContentMaterials.LockMarker(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("tengu", "Forward", false)]
    [InlineData("stone", "Forward", false)]
    [InlineData("palm charge", "TessavinCombatFX", true)]
    [InlineData("orb core", "TessavinCombatFX", true)]
    [InlineData("orb lightning", "TessavinCombatFX", true)]
    [InlineData("lock marker", "TessavinCombatFX", true)]
    public void Materials_reach_the_pass_meant_for_them_and_no_other(string name, string tag, bool transparent)
    {
        var material = Make(name);
        Assert.Equal(1, material.PassCount);
        Assert.Equal(0, material.FindPass(tag));
        // A combat effect must not also carry a forward tag, or the transparent stage would draw it under the clouds too.
        if (tag != "Forward") Assert.Equal(-1, material.FindPass("Forward"));
        // A queue equal to OpaqueLast still counts as opaque. Queue and pass state are held to the
        // same flag, so a material cannot be sorted as one kind and blended as the other.
        Assert.Equal(transparent, material.RenderQueue is > RenderQueues.OpaqueLast and <= RenderQueues.Last);
        var pass = material.Shader.GetPass(0);
        Assert.Equal(transparent, pass.State.IsTransparent);
        Assert.StartsWith("#version 330 core", pass.VertexSource);
        Assert.Contains("void main()", pass.FragmentSource);
    }

    [Fact]
    public void Each_call_makes_its_own_shader_so_worlds_do_not_share_programs()
    {
        Assert.NotSame(ContentMaterials.Tengu().Shader, ContentMaterials.Tengu().Shader);
        Assert.NotSame(ContentMaterials.OrbLightning().Shader.GetPass(0), ContentMaterials.OrbLightning().Shader.GetPass(0));
    }
}
