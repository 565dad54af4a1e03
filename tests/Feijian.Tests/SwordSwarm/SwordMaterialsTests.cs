/*
 * Checks the three materials that SwordMaterials.Create returns by reading the first pass of each
 * shader: tag, blend state and the text of its GLSL source, along with the material's render
 * queue. Uniform names are matched as strings, so a uniform renamed in a shader fails here.
 */
using SwordSwarmFX;
using Tolvy.Rendering;

namespace Feijian.Tests.SwordSwarm;

public class SwordMaterialsTests
{
    [Fact]
    public void Materials_read_the_swarms_properties_with_their_embedded_shaders()
    {
        var set = SwordMaterials.Create();

        var blade = set.Sword.Shader.GetPass(0);
        Assert.Equal(ShaderTags.ForwardName, blade.Tag);
        Assert.False(blade.State.IsTransparent);
        // The blade draws among the opaque objects, while the glow and trail below come after
        // them, blend additively and leave depth alone.
        Assert.True(set.Sword.RenderQueue <= RenderQueues.OpaqueLast);
        Assert.Contains("uniform vec4 _Tint;", blade.FragmentSource);
        Assert.Contains("uniform float _Dissolve;", blade.FragmentSource);
        Assert.StartsWith(GlslLibrary.VertexPrelude, blade.VertexSource);

        foreach (var material in new[] { set.Glow, set.Trail })
        {
            var pass = material.Shader.GetPass(0);
            Assert.Equal(CombatVFXRendererFeature.CombatPass.PassTag, pass.Tag);
            Assert.Equal(BlendMode.Additive, pass.State.Blend);
            Assert.False(pass.State.DepthWrite);
            Assert.True(material.RenderQueue > RenderQueues.OpaqueLast);
            Assert.StartsWith(GlslLibrary.FragmentPrelude, pass.FragmentSource);
        }
        var glow = set.Glow.Shader.GetPass(0).FragmentSource;
        Assert.Contains("uniform float _Opacity;", glow);
        Assert.Contains("uniform float _Dissolve;", glow);
        // The aura's own opacity stands when a sword's block sets only tint and dissolve.
        Assert.True(set.Glow.GetFloat("_Opacity") > 0f);
        Assert.Contains("in_Color", set.Trail.Shader.GetPass(0).VertexSource);
    }

    [Fact]
    public void Each_call_makes_its_own_shaders()
    {
        var a = SwordMaterials.Create();
        var b = SwordMaterials.Create();
        // These compare references: a shared instance would let a change made for one swarm show
        // in another.
        Assert.NotSame(a.Sword.Shader, b.Sword.Shader);
        Assert.NotSame(a.Sword, b.Sword);
    }
}
