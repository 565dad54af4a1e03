/*
 * Checks which camera GizmoView picks for drawing gizmos over the window, and that its
 * view-projection agrees with that camera. CameraOf prefers the main camera if it draws to the
 * window, then falls back to the window camera drawn last. TryGetViewProjection builds on the same
 * pipeline and returns false when the scene has no camera.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class GizmoViewTests
{
    [Fact]
    public void The_gizmos_take_the_main_camera_when_it_draws_to_the_window()
    {
        var scene = new RenderScene();
        var side = scene.AddCamera("Side", Vector3.Zero, depth: 5f);
        var main = scene.AddCamera("Main Camera", new Vector3(0f, 2f, -5f));
        // Side has depth 5, yet the main camera is chosen.
        Assert.Same(main, GizmoView.CameraOf(scene.Pipeline));

        // A main camera drawing into a texture shows nothing in the window: the top window camera serves.
        main.TargetTexture = new RenderTexture(new TextureDescriptor(64, 64, TextureFormat.RGBA8), "Mirror");
        Assert.Same(side, GizmoView.CameraOf(scene.Pipeline));
    }

    [Fact]
    public void Without_a_main_camera_the_window_camera_drawn_last_is_taken_and_overlays_never()
    {
        var scene = new RenderScene();
        Assert.Null(GizmoView.CameraOf(scene.Pipeline));
        Assert.False(GizmoView.TryGetViewProjection(scene.Pipeline, out _));

        var low = scene.AddCamera("Low", Vector3.Zero, depth: 1f);
        var high = scene.AddCamera("High", Vector3.Zero, depth: 3f);
        var later = scene.AddCamera("Later", Vector3.Zero, depth: 3f);
        var overlay = scene.AddCamera("Overlay", Vector3.Zero, depth: 9f);
        overlay.RenderRole = CameraRenderRole.Overlay;
        // High and Later share depth 3, and the one added second wins the tie. The overlay at
        // depth 9 is passed over.
        Assert.Same(later, GizmoView.CameraOf(scene.Pipeline));
        later.Enabled = false;
        Assert.Same(high, GizmoView.CameraOf(scene.Pipeline));
        // Deactivating the object rules its camera out just as disabling the camera did, so the
        // choice falls to depth 1.
        high.SceneObject.SetActive(false);
        Assert.Same(low, GizmoView.CameraOf(scene.Pipeline));
    }

    [Fact]
    public void The_view_projection_puts_points_where_the_camera_draws_them()
    {
        var scene = new RenderScene(320, 180);
        var camera = scene.AddCamera("Main Camera", new Vector3(1f, 2f, 3f));
        camera.Transform.Rotation = Rotation.Euler(10f, 40f, 0f);
        camera.FieldOfView = 50f;
        Assert.True(GizmoView.TryGetViewProjection(scene.Pipeline, out var vp));

        foreach (var point in new[] { new Vector3(4f, 1f, 20f), new Vector3(-3f, 6f, 14f), camera.Transform.Position + camera.Transform.Forward * 30f })
        {
            var clip = Vector4.Transform(new Vector4(point, 1f), vp);
            // Clip coordinates from -1 to 1 become pixels from 0 to the window size: an x of 0
            // gives 0.5 * 320 = 160, the middle.
            var pixel = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * 320f, (clip.Y / clip.W * 0.5f + 0.5f) * 180f);
            var expected = camera.WorldToScreenPoint(point);
            MathAssert.Near(new Vector2(expected.X, expected.Y), pixel, 1e-2f);
        }

        // A far plane set before the near one still gives a usable view, as the pipeline renders it.
        camera.FarClip = 0.05f;
        Assert.True(GizmoView.TryGetViewProjection(scene.Pipeline, out vp));
        // A NaN or infinity in one of these terms carries into the sum, so one check covers the
        // four.
        Assert.True(float.IsFinite(vp.M11 + vp.M22 + vp.M33 + vp.M43));
    }
}
