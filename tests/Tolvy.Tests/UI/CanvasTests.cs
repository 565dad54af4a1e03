/*
 * Checks how a canvas places itself: attached to a camera it fills the view at a set distance, and
 * in world space it keeps its own transform. The camera case is verified by projecting points on
 * the canvas back to the screen after a step, so the test doesn't depend on how the canvas
 * computes its scale.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.UI;

namespace Tolvy.Tests.UI;

public class CanvasTests
{
    [Fact]
    public void A_camera_canvas_spans_the_view_at_its_distance_and_follows_the_camera()
    {
        var scene = new UIScene();
        scene.Camera.FieldOfView = 60f;
        scene.Camera.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.5f, -0.2f, 0f));
        var canvas = scene.World.CreateObject("HUD").AddComponent<Canvas>();
        canvas.Space = CanvasSpace.Camera;
        canvas.Camera = scene.Camera;
        canvas.PlaneDistance = 2f;
        var column = scene.Add<Image>("Column", z: 0f, parent: canvas.Transform);
        // As tall as the canvas itself, so the column's ends should land exactly on the top and
        // bottom edges of the view.
        column.RectSize = new Vector2(100, canvas.ReferenceHeight);

        scene.Step();
        // The camera moves after the frame's behaviours: the canvas catches up before rendering.
        scene.Camera.Transform.Position = new Vector3(-4, 0, 7);
        scene.Step();

        var top = scene.Camera.WorldToScreenPoint(column.Transform.TransformPoint(new Vector3(0, canvas.ReferenceHeight / 2, 0)));
        var bottom = scene.Camera.WorldToScreenPoint(column.Transform.TransformPoint(new Vector3(0, -canvas.ReferenceHeight / 2, 0)));
        // The view is 1280 × 720 with y growing upwards: the ends project to 720 and 0, the centre
        // to x = 640, and z is the plane distance of 2.
        Assert.Equal(720f, top.Y, 2);
        Assert.Equal(0f, bottom.Y, 2);
        Assert.Equal(640f, top.X, 2);
        Assert.Equal(2f, top.Z, 4);
        Assert.Equal(new Vector2(canvas.ReferenceHeight * 1280f / 720f, canvas.ReferenceHeight), canvas.ViewSize);
        Assert.Single(scene.DrawsOf(column));
    }

    [Fact]
    public void A_world_canvas_stays_where_it_is_put()
    {
        var scene = new UIScene();
        // Space is left at its default, which the checks below show to be world placement.
        var canvas = scene.World.CreateObject("Sign").AddComponent<Canvas>();
        // Assigning a camera alone must not make the canvas follow it.
        canvas.Camera = scene.Camera;
        canvas.Transform.Position = new Vector3(0, 1, 5);

        scene.Camera.Transform.Position = new Vector3(3, 0, 0);
        scene.Step();

        Assert.Equal(new Vector3(0, 1, 5), canvas.Transform.Position);
        Assert.Equal(Vector3.One, canvas.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, canvas.ViewSize);
    }

    [Fact]
    public void Bad_canvas_settings_are_refused()
    {
        var canvas = new UIScene().World.CreateObject("HUD").AddComponent<Canvas>();
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.PlaneDistance = 0f);
        // NaN compares false with everything, so a plain "not positive" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ReferenceHeight = float.NaN);
    }
}
