/*
 * Checks the reduced targets the march draws into, their size, format and sampling, and the step
 * count handed to both passes. Most tests take a scene and a camera with a texture of known size
 * from SceneWithTarget, step it, then read the recorded march pass and the composite's material.
 * The size and step tests look at both passes, because the composite works from the march's
 * results and has to agree with it on these numbers.
 */
using Tessavin;
using Tolvy.Rendering;

namespace Feijian.Tests.Clouds;

public class CloudPassTargetTests
{
    /// <summary>
    /// The scale is set after the feature is added but before any step, which is early enough
    /// because the volume's settings are read each frame.
    /// </summary>
    private static (CloudScene Scene, Camera Camera) SceneWithTarget(int width, int height, float scale)
    {
        var scene = new CloudScene();
        scene.AddCloudFeature();
        var camera = scene.AddCamera("eye", target: new RenderTexture(width, height, 0, TextureFormat.RGBA8));
        scene.Volume.resolutionScale = scale;
        return (scene, camera);
    }

    /// <summary>
    /// The scale is first held to 0.25..0.5, then each side is rounded up. 1832 * 0.333 = 610.06
    /// gives 611, and 3 * 0.5 = 1.5 gives 2. A scale of 0.1 counts as 0.25 (458 wide) and 0.9 as
    /// 0.5 (916 wide). Rounding up also keeps a 1 by 1 target from shrinking to nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0.5f, 1, 1)]
    [InlineData(3, 3, 0.5f, 2, 2)]
    [InlineData(1832, 1920, 0.5f, 916, 960)]
    [InlineData(1832, 1920, 0.375f, 687, 720)]
    [InlineData(1832, 1920, 0.333f, 611, 640)]
    [InlineData(1832, 1920, 0.25f, 458, 480)]
    [InlineData(1832, 1920, 0.1f, 458, 480)]
    [InlineData(1832, 1920, 0.9f, 916, 960)]
    public void Both_reduced_targets_take_the_ceiling_of_the_clamped_scale(int width, int height, float scale, int expectedWidth, int expectedHeight)
    {
        var (scene, camera) = SceneWithTarget(width, height, scale);

        scene.Step();

        var march = scene.PassNamed(CloudScene.March, camera);
        Assert.Equal(2, march.ColorCount);
        foreach (var target in new[] { march.Color0!, march.Color1! })
        {
            Assert.Equal(expectedWidth, target.Width);
            Assert.Equal(expectedHeight, target.Height);
        }
        // The vector holds width and height, then their reciprocals, which are the size of one
        // texel in texture coordinates. It must describe the rounded size, not the camera's size
        // times the scale.
        var size = scene.DrawsIn(CloudScene.Composite, camera).Single().Material.GetVector("_CloudLowSize");
        Assert.Equal(new System.Numerics.Vector4(expectedWidth, expectedHeight, 1f / expectedWidth, 1f / expectedHeight), size);
    }

    [Fact]
    public void The_reduced_targets_are_point_sampled_clamped_single_sample_colour_only_uncleared_and_named()
    {
        var (scene, camera) = SceneWithTarget(640, 360, 0.5f);

        scene.Step();

        var march = scene.PassNamed(CloudScene.March, camera);
        Assert.Null(march.Depth);
        Assert.Equal(MobileCloudRendererFeature.CloudPass.ColorTargetName, march.Color0!.Name);
        Assert.Equal(MobileCloudRendererFeature.CloudPass.DepthTargetName, march.Color1!.Name);
        foreach (var target in new[] { march.Color0!, march.Color1! })
        {
            Assert.Equal(FilterMode.Point, target.Filter);
            Assert.Equal(WrapMode.Clamp, target.Wrap);
            Assert.Equal(0, target.DepthBufferBits);
            Assert.Equal(1, target.Descriptor.MsaaSamples);
            Assert.False(target.Descriptor.UseMipMap);
            Assert.False(target.Descriptor.AutoGenerateMips);
        }
        // Every texel is written by the march, so nothing spends a clear on them.
        Assert.DoesNotContain(scene.Device.Clears, c => ReferenceEquals(c.Target, march.Color0) || ReferenceEquals(c.Target, march.Color1));
        // The composite draws onto the camera's own target at full size.
        var composite = scene.PassNamed(CloudScene.Composite, camera);
        // The march's targets come from the pipeline, but the composite must land in the very
        // texture the camera was given, hence the check for the same object.
        Assert.Same(camera.TargetTexture, composite.Color0);
        Assert.Null(composite.Depth);
    }

    /// <summary>
    /// Colour and depth fall back independently: losing RGBA16F moves only the colour to RGBA8, and
    /// losing R32F moves only the depth to R16F. Without HDR the colour is RGBA8 even where the
    /// device supports more.
    /// </summary>
    [Theory]
    [InlineData(true, new TextureFormat[0], TextureFormat.RGBA16F, TextureFormat.R32F)]
    [InlineData(false, new TextureFormat[0], TextureFormat.RGBA8, TextureFormat.R32F)]
    [InlineData(true, new[] { TextureFormat.RGBA16F }, TextureFormat.RGBA8, TextureFormat.R32F)]
    [InlineData(true, new[] { TextureFormat.R32F }, TextureFormat.RGBA16F, TextureFormat.R16F)]
    [InlineData(true, new[] { TextureFormat.RGBA16F, TextureFormat.R32F }, TextureFormat.RGBA8, TextureFormat.R16F)]
    public void Target_formats_fall_back_to_what_the_device_can_render_to(bool hdr, TextureFormat[] unsupported, TextureFormat colour, TextureFormat depth)
    {
        var scene = new CloudScene();
        foreach (var f in unsupported) scene.Device.UnsupportedRenderTargets.Add(f);
        scene.AddCloudFeature();
        // No target texture is passed here, unlike in SceneWithTarget, whose RGBA8 target would
        // leave AllowHdr less to decide.
        var camera = scene.AddCamera("window camera");
        camera.AllowHdr = hdr;

        scene.Step();

        var march = scene.PassNamed(CloudScene.March, camera);
        Assert.Equal(colour, march.Color0!.Format);
        Assert.Equal(depth, march.Color1!.Format);
    }

    [Theory]
    [InlineData(8, 12)]
    [InlineData(40, 32)]
    [InlineData(16, 16)]
    [InlineData(12, 12)]
    [InlineData(32, 32)]
    public void Steps_are_clamped_to_twelve_to_thirty_two_in_both_passes(int samples, int expected)
    {
        var (scene, camera) = SceneWithTarget(64, 64, 0.5f);
        scene.Volume.samples = samples;

        scene.Step();

        int steps = ShaderProperty.ToId("_Steps");
        var march = scene.DrawsIn(CloudScene.March, camera).Single();
        // A missing property reads as -1, which no row expects, so it fails the test instead of
        // passing for a step count.
        Assert.Equal(expected, march.Properties!.TryGetFloat(steps, out var s) ? s : -1f);
        var composite = scene.DrawsIn(CloudScene.Composite, camera).Single();
        Assert.Equal(expected, composite.Material.GetFloat(steps));
    }

    /// <summary>
    /// In this mode the limit of 32 does not apply, so 80 stays 80; only the lower end is held,
    /// where 0 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(80f, 80)]
    [InlineData(24f, 24)]
    [InlineData(0f, 1)]
    public void A_feature_that_takes_steps_from_the_material_leaves_them_to_it(float materialSteps, int expected)
    {
        var scene = new CloudScene();
        scene.Pipeline.AddFeature(new MobileCloudRendererFeature(stepsFromMaterial: true));
        var camera = scene.AddCamera("eye", target: new RenderTexture(64, 64, 0, TextureFormat.RGBA8));
        int steps = ShaderProperty.ToId("_Steps");
        // 16 is none of the expected values, so steps taken from the volume instead of the
        // material would show.
        scene.Volume.samples = 16;
        scene.Volume.volumeMaterial!.SetFloat(steps, materialSteps);

        // The composite's step count sits on the same material that supplies it. A second frame
        // shows that the value holds once the first has run: 0 becomes 1 and stays 1.
        scene.Step(2);

        var march = scene.DrawsIn(CloudScene.March, camera).Single();
        Assert.Equal(expected, march.Properties!.TryGetFloat(steps, out var s) ? s : -1f);
        Assert.Equal(expected, scene.DrawsIn(CloudScene.Composite, camera).Single().Material.GetFloat(steps));
    }

    [Fact]
    public void Steady_frames_reuse_the_transient_targets()
    {
        var (scene, _) = SceneWithTarget(256, 128, 0.5f);
        // The first frames may create textures while the pool fills. After that the count must
        // stand still, since the size and format requested do not change.
        scene.Step(3);
        int made = scene.Pipeline.TransientTexturesCreated;

        scene.Step(5);

        Assert.Equal(made, scene.Pipeline.TransientTexturesCreated);
    }
}
