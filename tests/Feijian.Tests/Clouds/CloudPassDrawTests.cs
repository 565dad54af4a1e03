/*
 * Checks the draws recorded for the march and the composite: their geometry, shader pass, inputs
 * and targets. Each test builds a CloudScene with the cloud feature and a camera, steps it, then
 * looks the draws up by pass name and camera. The march carries its values in a property block of
 * its own draw, while the composite reads them from the volume's material, so the two are
 * inspected in different places.
 */
using System.Numerics;
using Tolvy.Rendering;

namespace Feijian.Tests.Clouds;

public class CloudPassDrawTests
{
    private static readonly int WorldToVolume = ShaderProperty.ToId("_VolumeWorldToLocal");
    private static readonly int SceneDepth = ShaderProperty.ToId("_CloudSceneDepth");
    private static readonly int Reintegrate = ShaderProperty.ToId("_ReintegrateEdges");

    [Fact]
    public void The_march_draws_one_procedural_triangle_with_pass_zero_and_the_volume_space_in_its_block()
    {
        var scene = new CloudScene();
        scene.AddCloudFeature();
        var camera = scene.AddCamera("cam");
        // Moved and turned so that the volume's matrix is not the identity; otherwise a matrix
        // that was never filled in could pass for the right one.
        scene.Volume.Transform.Position = new Vector3(10f, -80f, 5f);
        scene.Volume.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);

        scene.Step();

        var draw = scene.DrawsIn(CloudScene.March, camera).Single();
        Assert.True(draw.Procedural);
        Assert.Equal(3, draw.VertexCount);
        Assert.Equal(1, draw.InstanceCount);
        Assert.Equal(0, draw.ShaderPass.Index);
        // The triangle is built from the vertex index, so the volume's placement does not travel
        // as an object matrix but only through _VolumeWorldToLocal in the block.
        Assert.Equal(Matrix4x4.Identity, draw.ObjectToWorld);
        Assert.Same(scene.Volume.volumeMaterial, draw.Material);
        Assert.True(draw.Properties!.TryGetMatrix(WorldToVolume, out var m));
        Assert.Equal(scene.Volume.Transform.WorldToLocal, m);
        // The march never receives the edge switch: that belongs to the composite.
        Assert.False(draw.Properties.TryGetFloat(Reintegrate, out _));
    }

    [Fact]
    public void The_composite_reads_the_march_targets_and_the_scene_depth_from_the_material()
    {
        var scene = new CloudScene();
        scene.AddCloudFeature();
        var camera = scene.AddCamera("cam");
        scene.Step();

        var march = scene.PassNamed(CloudScene.March, camera);
        var draw = scene.DrawsIn(CloudScene.Composite, camera).Single();
        // The material is read after the step and so shows the last values written to it. With a
        // single camera those are the ones its composite used.
        var material = draw.Material;
        Assert.True(draw.Procedural);
        Assert.Equal(3, draw.VertexCount);
        Assert.Equal(1, draw.ShaderPass.Index);
        // Without a block nothing overrides the material, so the textures and the matrix checked
        // below are what the draw sees.
        Assert.Null(draw.Properties);
        Assert.Same(march.Color0, material.GetTexture("_CloudColor"));
        Assert.Same(march.Color1, material.GetTexture("_CloudDepth"));
        var depth = Assert.IsType<RenderTexture>(material.GetTexture(SceneDepth));
        Assert.True(depth.IsDepth);
        Assert.Equal(scene.Volume.Transform.WorldToLocal, material.GetMatrix(WorldToVolume));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Edge_reintegration_reaches_the_composite_as_one_or_zero(bool reintegrate, float expected)
    {
        var scene = new CloudScene();
        scene.AddCloudFeature();
        var camera = scene.AddCamera("cam");
        scene.Volume.reintegrateDepthEdges = reintegrate;

        scene.Step();

        // The switch travels as a float, so the bool must arrive as exactly 1 or 0.
        Assert.Equal(expected, scene.DrawsIn(CloudScene.Composite, camera).Single().Material.GetFloat(Reintegrate));
    }

    [Fact]
    public void Two_cameras_share_the_one_pass_and_each_gets_its_own_targets()
    {
        var scene = new CloudScene();
        scene.AddCloudFeature();
        var a = scene.AddCamera("a", target: new RenderTexture(200, 100));
        var b = scene.AddCamera("b", target: new RenderTexture(64, 32));

        scene.Step();

        // Each camera's width is halved by itself: 200 gives 100 and 64 gives 32. Targets shared
        // between the cameras would give one of them the wrong size.
        Assert.Equal(100, scene.PassNamed(CloudScene.March, a).Color0!.Width);
        Assert.Equal(32, scene.PassNamed(CloudScene.March, b).Color0!.Width);
        Assert.Same(b.TargetTexture, scene.PassNamed(CloudScene.Composite, b).Color0);
    }

    [Fact]
    public void Clouds_turned_back_on_after_their_old_targets_were_freed_draw_at_once()
    {
        var scene = new CloudScene();
        scene.AddCloudFeature();
        var camera = scene.AddCamera("cam");
        scene.Step(2);

        // Long enough for the pool to free the idle reduced targets the material last held.
        scene.Volume.renderClouds = false;
        scene.Step(130);
        scene.Volume.renderClouds = true;
        // A single frame has to be enough: new reduced targets must replace the freed ones on the
        // material before either pass draws, and each pass must draw exactly once.
        scene.Step();

        Assert.Single(scene.DrawsIn(CloudScene.March, camera));
        Assert.Single(scene.DrawsIn(CloudScene.Composite, camera));
    }
}
