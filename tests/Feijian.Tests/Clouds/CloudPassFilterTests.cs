/*
 * Checks which cameras and volume states get the cloud passes, where those passes fall in the
 * frame, and that settings are picked up anew each frame. The tests change a condition on a
 * CloudScene, step it and search the camera's list of pass names for the march and the composite.
 * Asking for both names matters, since a composite without its march would have no reduced targets
 * to read.
 */
using System.Numerics;
using Tolvy.Rendering;

namespace Feijian.Tests.Clouds;

public class CloudPassFilterTests
{
    /// <summary>
    /// Each value after Drawn breaks one condition for drawing. Drawn is the control: without it,
    /// the other rows would also pass if the feature never ran at all.
    /// </summary>
    public enum Case
    {
        Drawn,
        VolumeDestroyed,
        VolumeDisabled,
        VolumeObjectInactive,
        RenderCloudsOff,
        NoMaterial,
        OverlayCamera,
        PreviewCamera,
        LayerCulled,
    }

    [Theory]
    [InlineData(Case.Drawn, true)]
    [InlineData(Case.VolumeDestroyed, false)]
    [InlineData(Case.VolumeDisabled, false)]
    [InlineData(Case.VolumeObjectInactive, false)]
    [InlineData(Case.RenderCloudsOff, false)]
    [InlineData(Case.NoMaterial, false)]
    [InlineData(Case.OverlayCamera, false)]
    [InlineData(Case.PreviewCamera, false)]
    [InlineData(Case.LayerCulled, false)]
    public void Only_a_drawable_volume_seen_by_a_base_non_preview_camera_gets_both_passes(Case situation, bool drawn)
    {
        var scene = new CloudScene();
        scene.AddCloudFeature();
        var camera = scene.AddCamera("Main Camera");
        // The camera whose passes are asserted. It is the base camera except in the overlay case,
        // which points it at the stacked camera instead.
        var subject = camera;
        switch (situation)
        {
            case Case.VolumeDestroyed: scene.World.Destroy(scene.Volume.SceneObject); break;
            case Case.VolumeDisabled: scene.Volume.Enabled = false; break;
            case Case.VolumeObjectInactive: scene.Volume.SceneObject.SetActive(false); break;
            case Case.RenderCloudsOff: scene.Volume.renderClouds = false; break;
            case Case.NoMaterial: scene.Volume.volumeMaterial = null; break;
            case Case.PreviewCamera: camera.CameraType = CameraType.Preview; break;
            // Sets all bits except the volume's layer, so only the clouds are hidden from this
            // camera; for a layer 5, bit 5 alone would be 0.
            case Case.LayerCulled: camera.CullingMask = ~(1 << CloudScene.CloudLayer); break;
            case Case.OverlayCamera:
                subject = scene.AddCamera("Overlay");
                subject.RenderRole = CameraRenderRole.Overlay;
                // The overlay is stacked on the base camera so that it takes part in the frame.
                // The last assert then shows that the base camera still gets the clouds while the
                // overlay does not.
                camera.OverlayStack.Add(subject);
                break;
        }

        scene.Step();

        var names = scene.PassNames(subject);
        Assert.Equal(drawn, names.Contains(CloudScene.March));
        Assert.Equal(drawn, names.Contains(CloudScene.Composite));
        if (situation == Case.OverlayCamera) Assert.Contains(CloudScene.Composite, scene.PassNames(camera));
    }

    [Theory]
    [InlineData(CameraType.Game)]
    [InlineData(CameraType.VR)]
    [InlineData(CameraType.Reflection)]
    [InlineData(CameraType.SceneView)]
    public void Game_VR_reflection_and_scene_view_cameras_draw_the_clouds(CameraType type)
    {
        var scene = new CloudScene();
        scene.AddCloudFeature();
        var camera = scene.AddCamera("cam");
        camera.CameraType = type;

        scene.Step();

        Assert.Contains(CloudScene.Composite, scene.PassNames(camera));
    }

    [Fact]
    public void A_camera_that_culls_the_volume_layer_skips_it_while_another_camera_draws_it()
    {
        var scene = new CloudScene();
        scene.AddCloudFeature();
        var blind = scene.AddCamera("blind", target: new RenderTexture(64, 64));
        // Leaves only layer 0 visible, which is not the volume's layer. The other camera keeps its
        // mask, so the decision has to be made per camera and not once per frame.
        blind.CullingMask = 1 << 0;
        var seeing = scene.AddCamera("seeing", target: new RenderTexture(64, 64));

        scene.Step();

        Assert.DoesNotContain(CloudScene.March, scene.PassNames(blind));
        Assert.Contains(CloudScene.March, scene.PassNames(seeing));
    }

    [Fact]
    public void The_cloud_passes_run_after_transparent_objects_and_before_combat_effects_and_the_HUD()
    {
        var scene = new CloudScene();
        // Added in reverse: the pass events, not the feature order, decide.
        scene.Pipeline.AddFeature(new CameraHUDRendererFeature());
        scene.Pipeline.AddFeature(new CombatVFXRendererFeature());
        scene.AddCloudFeature();
        var camera = scene.AddCamera("cam");
        // All 32 bits set, so that no pass drops out because of its layer.
        camera.CullingMask = ~0;

        scene.Step();

        var names = scene.PassNames(camera);
        int transparent = names.IndexOf("Transparent objects");
        int march = names.IndexOf(CloudScene.March);
        int composite = names.IndexOf(CloudScene.Composite);
        int combat = names.IndexOf(CombatVFXRendererFeature.CombatPass.PassName);
        int hud = names.IndexOf(CameraHUDRendererFeature.HUDPass.PassName);
        // IndexOf gives -1 for a missing name. Only the first index needs the check against 0:
        // each later one must be greater than the one before, so a missing pass breaks the chain.
        Assert.True(transparent >= 0 && transparent < march && march < composite && composite < combat && combat < hud,
            string.Join(" | ", names));
    }

    [Fact]
    public void Settings_are_read_again_in_the_next_frame()
    {
        var scene = new CloudScene();
        scene.AddCloudFeature();
        var camera = scene.AddCamera("cam", target: new RenderTexture(400, 200));
        scene.Step();
        // 400 wide at the scene's starting scale of one half gives 200; the quarter scale set next
        // gives 100 from the same feature and camera.
        Assert.Equal(200, scene.PassNamed(CloudScene.March).Color0!.Width);

        scene.Volume.resolutionScale = 0.25f;
        scene.Volume.renderClouds = true;
        scene.Step();
        Assert.Equal(100, scene.PassNamed(CloudScene.March).Color0!.Width);

        scene.Volume.renderClouds = false;
        scene.Step();
        Assert.DoesNotContain(CloudScene.March, scene.PassNames(camera));
    }

    [Fact]
    public void Without_the_cloud_pass_the_other_passes_still_run()
    {
        var scene = new CloudScene();
        scene.Volume.renderClouds = false;
        scene.AddCloudFeature();
        scene.Pipeline.AddFeature(new CombatVFXRendererFeature());
        var camera = scene.AddCamera("cam");

        scene.Step();

        var names = scene.PassNames(camera);
        Assert.DoesNotContain(CloudScene.March, names);
        // Skipping the clouds must not end the frame's pass list early: the combat pass, added
        // after the cloud feature, still has to appear.
        Assert.Contains(CombatVFXRendererFeature.CombatPass.PassName, names);
    }
}
