/*
 * Checks that CameraHUDOverlay keeps the HUD camera's lens equal to the gameplay camera's, and
 * when in the frame it does so. Each test gets both cameras from Cameras(), wires them to an
 * overlay, steps the scene and reads the HUD lens. Two small components run after the overlay's
 * late copy at order 300: one changes the gameplay lens there, the other samples the HUD lens.
 * That timing lets a test tell the late copy from the one made just before rendering.
 */
using Tolvy;
using Tolvy.Rendering;

namespace Feijian.Tests.Clouds;

public class CameraHUDOverlayTests
{
    // Changes the gameplay lens late in the frame, after the overlay's own late copy (order 300).
    [ExecutionOrder(400)]
    private sealed class LateZoom : Behaviour
    {
        public Camera? camera;
        public float fieldOfView = 40f;

        protected override void OnLateFrame()
        {
            camera!.FieldOfView = fieldOfView;
            camera.NearClip = 0.3f;
        }
    }

    // Reads the HUD lens in the late phase, after the overlay's own copy (order 300).
    [ExecutionOrder(350)]
    private sealed class LateReader : Behaviour
    {
        public Camera? hud;
        public float seen;

        protected override void OnLateFrame() => seen = hud!.FieldOfView;
    }

    /// <summary>
    /// Only the gameplay camera gets explicit lens values; the HUD camera keeps its defaults, so 90
    /// on the HUD lens can only have come from a copy.
    /// </summary>
    private static (CloudScene Scene, Camera Gameplay, Camera Hud) Cameras()
    {
        var scene = new CloudScene(withVolume: false);
        var gameplay = scene.AddCamera("Main Camera");
        gameplay.FieldOfView = 90f;
        gameplay.Aspect = 1.8f;
        gameplay.NearClip = 0.05f;
        gameplay.FarClip = 3000f;
        var hud = scene.AddCamera("HUD Camera");
        return (scene, gameplay, hud);
    }

    [Fact]
    public void Enabling_copies_the_lens_at_once_and_the_before_render_copy_catches_late_changes()
    {
        var (scene, gameplay, hud) = Cameras();
        var overlay = scene.World.CreateObject("HUD").AddComponent<CameraHUDOverlay>();
        // Switched off while the cameras are assigned, so that enabling it below happens with both
        // in place. No step lies between enabling and the assert, so the values must come from
        // enabling itself.
        overlay.Enabled = false;
        overlay.gameplayCamera = gameplay;
        overlay.hudCamera = hud;

        overlay.Enabled = true;
        Assert.Equal((90f, 1.8f, 0.05f, 3000f), (hud.FieldOfView, hud.Aspect, hud.NearClip, hud.FarClip));

        var zoom = scene.World.CreateObject("zoom").AddComponent<LateZoom>();
        zoom.camera = gameplay;
        float[] seen = new float[1];
        // Samples the HUD lens in the before-render phase. The late copy at 300 still saw 90,
        // because LateZoom writes 40 at 400, so 40 here needs a second copy that ran before this
        // callback.
        scene.World.SubscribeBeforeRender(() => seen[0] = hud.FieldOfView);
        scene.Step();
        Assert.Equal(40f, seen[0]);
        Assert.Equal(0.3f, hud.NearClip);
    }

    [Fact]
    public void The_late_phase_copies_the_lens_before_later_late_components_run()
    {
        var (scene, gameplay, hud) = Cameras();
        var overlay = scene.World.CreateObject("HUD").AddComponent<CameraHUDOverlay>();
        overlay.gameplayCamera = gameplay;
        overlay.hudCamera = hud;
        var reader = scene.World.CreateObject("reader").AddComponent<LateReader>();
        reader.hud = hud;
        scene.Step();

        gameplay.FieldOfView = 65f;
        // The reader at 350 must see 65 in this same step; a copy made only before rendering would
        // still show it the 90 of the step before.
        scene.Step();

        Assert.Equal(65f, reader.seen);
    }

    [Fact]
    public void Without_a_HUD_camera_or_once_disabled_nothing_is_copied()
    {
        var (scene, gameplay, hud) = Cameras();
        float before = hud.FieldOfView;
        var overlay = scene.World.CreateObject("HUD").AddComponent<CameraHUDOverlay>();
        overlay.gameplayCamera = gameplay;
        scene.Step();
        Assert.Equal(before, hud.FieldOfView);

        overlay.hudCamera = hud;
        scene.Step();
        Assert.Equal(90f, hud.FieldOfView);

        overlay.Enabled = false;
        gameplay.FieldOfView = 50f;
        scene.Step();
        Assert.Equal(90f, hud.FieldOfView);
    }

    [Fact]
    public void A_destroyed_gameplay_camera_leaves_the_HUD_lens_as_it_was()
    {
        var (scene, gameplay, hud) = Cameras();
        var overlay = scene.World.CreateObject("HUD").AddComponent<CameraHUDOverlay>();
        overlay.gameplayCamera = gameplay;
        overlay.hudCamera = hud;
        scene.Step();

        scene.World.Destroy(gameplay.SceneObject);
        // 70 differs from the 90 copied earlier, so a copy from the destroyed camera, which the
        // overlay's field still refers to, would show.
        hud.FieldOfView = 70f;
        scene.Step();

        Assert.Equal(70f, hud.FieldOfView);
    }
}
