/*
 * Checks the camera's maths and settings: projection depth and field of view, screen points
 * against rays, aspect and lens rules, the view matrix, and instantiation from a template. The
 * projection test calls the static builder and maps points through the private Ndc helper, while
 * the others build a RenderScene and read its cameras. The view convention throughout is that +z
 * lies ahead of the camera.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(0.1f, 1000f)]
    [InlineData(0.3f, 50f)]
    public void The_projection_puts_the_near_plane_at_minus_one_and_the_far_plane_at_plus_one(float near, float far)
    {
        var p = Camera.Perspective(60f, 16f / 9f, near, far);
        Assert.Equal(-1f, Ndc(p, new Vector3(0, 0, near)).Z, 4);
        Assert.Equal(1f, Ndc(p, new Vector3(0, 0, far)).Z, 3);
        // The top edge of the view at 60 degrees: y = z tan 30.
        Assert.Equal(1f, Ndc(p, new Vector3(0, 10f * MathF.Tan(30f * Maths.Deg2Rad), 10f)).Y, 4);
        // Equal near and far planes leave no depth range to map, so the builder must refuse them.
        Assert.Throws<ArgumentException>(() => Camera.Perspective(60, 1, 5, 5));
    }

    private static Vector3 Ndc(Matrix4x4 projection, Vector3 view)
    {
        // The point is a row vector with w = 1, and the division by the resulting W turns clip
        // space into the -1 to 1 range the assertions use.
        var c = Vector4.Transform(new Vector4(view, 1f), projection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Fact]
    public void Screen_points_and_rays_agree_for_a_turned_camera()
    {
        var scene = new RenderScene(width: 800, height: 600);
        var camera = scene.AddCamera("cam", new Vector3(1, 2, 3));
        camera.Transform.Rotation = Rotation.Euler(10f, 35f, 0f);
        var world = new Vector3(4, 1, 12);

        var screen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = Vector3.Normalize(world - ray.Origin);

        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
        // The ray starts on the near plane and not at the camera's position, so its origin lies
        // NearClip ahead when measured along forward.
        Assert.Equal(camera.NearClip, Vector3.Dot(ray.Origin - camera.Position, camera.Transform.Forward), 4);
        // Half of 800 by 600 is the middle pixel position, whose ray must run straight along
        // forward.
        var centre = camera.ScreenPointToRay(new Vector2(400, 300));
        Assert.True(Vector3.Dot(centre.Direction, camera.Transform.Forward) > 0.99999f);
        Assert.True(screen.Z > 0f);
    }

    [Fact]
    public void Aspect_follows_the_target_until_set_and_bad_lens_values_are_refused()
    {
        var scene = new RenderScene(width: 1600, height: 900);
        var camera = scene.AddCamera("cam", Vector3.Zero);
        Assert.Equal(16f / 9f, camera.Aspect, 5);
        camera.TargetTexture = new RenderTexture(100, 50);
        Assert.Equal(2f, camera.Aspect, 5);
        camera.Aspect = 1.25f;
        // The aspect of 1.25 was set by hand, so dropping the 2:1 target must not change it; only
        // ResetAspect brings back the window's 1600 / 900.
        camera.TargetTexture = null;
        Assert.Equal(1.25f, camera.Aspect);
        camera.ResetAspect();
        Assert.Equal(16f / 9f, camera.Aspect, 5);

        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClip = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.Aspect = float.NaN);
    }

    [Fact]
    public void The_view_matrix_looks_along_the_camera_forward_whatever_its_scale()
    {
        var scene = new RenderScene();
        var camera = scene.AddCamera("cam", new Vector3(0, 5, 0));
        camera.Transform.LocalScale = new Vector3(3f);
        camera.Transform.Rotation = Rotation.Euler(0f, 90f, 0f); // facing +x

        // Turned to +x from (0, 5, 0), the camera has this point 10 units straight ahead. If the
        // scale of 3 leaked into the view matrix, the distance would not come out as 10.
        var inView = Vector3.Transform(new Vector3(10, 5, 0), camera.ViewMatrix);

        Assert.Equal(new Vector3(0, 0, 10), inView, new Close());
    }

    [Fact]
    public void An_instantiated_camera_keeps_its_lens_and_its_overlay_stack_points_into_the_copy()
    {
        var scene = new RenderScene();
        var template = scene.World.CreateTemplate("rig");
        var head = template.AddComponent<Camera>();
        head.FieldOfView = 72f;
        head.CullingMask = 1 << 30;
        var hudObject = scene.World.CreateObject("hud", template.Transform);
        var hud = hudObject.AddComponent<Camera>();
        hud.RenderRole = CameraRenderRole.Overlay;
        head.OverlayStack.Add(hud);

        var copy = scene.World.Instantiate(template);
        var copied = copy.GetComponent<Camera>()!;

        Assert.Equal(72f, copied.FieldOfView);
        Assert.Equal(1 << 30, copied.CullingMask);
        // The stack entry must be the copy's own child camera. A reference still pointing at the
        // template's hud would tie the two rigs together.
        Assert.Same(copy.Transform.GetChild(0).SceneObject.GetComponent<Camera>(), Assert.Single(copied.OverlayStack));
    }

    private sealed class Close : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors within the tolerance count as equal though their bits differ, so one constant
        /// hash keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
