/*
 * Checks that a ViewAnchor holds its object at a fixed place in a camera canvas whatever the
 * window size. CameraCanvas builds the scene and sets the back buffer size, Anchored adds a box
 * with an anchor, and Screen turns a point of that box into window pixels. A Step must run between
 * a change of size and a measurement, since that is when the box is moved.
 */
using System.Numerics;
using Tolvy.UI;

namespace Tolvy.Tests.UI;

public class ViewAnchorTests
{
    /// <summary>
    /// A reference height of 720 makes one canvas unit equal to height / 720 pixels. The default
    /// referenceWidth of 0 leaves the width without a lower bound, so the height alone sets the
    /// scale.
    /// </summary>
    private static (UIScene Scene, Canvas Canvas) CameraCanvas(int width, int height, float referenceWidth = 0f)
    {
        var scene = new UIScene();
        scene.Device.BackBufferWidth = width;
        scene.Device.BackBufferHeight = height;
        var canvas = scene.World.CreateObject("HUD").AddComponent<Canvas>();
        canvas.Space = CanvasSpace.Camera;
        canvas.Camera = scene.Camera;
        canvas.ReferenceHeight = 720f;
        canvas.ReferenceWidth = referenceWidth;
        return (scene, canvas);
    }

    private static Image Anchored(UIScene scene, Canvas canvas, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        // The local z is 0, so the box lies in the plane of the canvas that is its parent.
        var image = scene.Add<Image>("Box", z: 0f, parent: canvas.Transform);
        image.RectSize = size;
        var keep = image.SceneObject.AddComponent<ViewAnchor>();
        keep.Anchor = anchor;
        keep.Offset = offset;
        return image;
    }

    // Window pixel of a point of the box, in its own units from its centre.
    private static Vector2 Screen(UIScene scene, Image box, Vector2 local)
    {
        // The point need not lie inside the box: the box's transform serves as a ruler in canvas
        // units.
        var p = scene.Camera.WorldToScreenPoint(box.Transform.TransformPoint(new Vector3(local, 0f)));
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    public void Anchored_boxes_keep_their_margin_from_each_corner_and_edge(int width, int height)
    {
        var (scene, canvas) = CameraCanvas(width, height);
        // Pixels per canvas unit: at 800 by 600 this is 0.8333, so a margin of 20 units is 16.67
        // pixels.
        float unit = height / canvas.ReferenceHeight;
        var size = new Vector2(100f, 40f);
        // The offset runs from the anchor to the box's centre. With x = 70 and half the width
        // being 50, 20 units remain to the left edge; with y = -30 and half the height being 20,
        // 10 remain to the top.
        var topLeft = Anchored(scene, canvas, new Vector2(0f, 1f), new Vector2(70f, -30f), size);
        var bottomRight = Anchored(scene, canvas, new Vector2(1f, 0f), new Vector2(-70f, 30f), size);
        var topCentre = Anchored(scene, canvas, new Vector2(0.5f, 1f), new Vector2(0f, -20f), size);
        scene.Step();

        // 20 units in from the left and 10 down from the top: the box's far corner is inside too.
        var corner = Screen(scene, topLeft, new Vector2(-50f, 20f));
        Assert.Equal(20f * unit, corner.X, 0.01f);
        Assert.Equal(height - 10f * unit, corner.Y, 0.01f);
        corner = Screen(scene, bottomRight, new Vector2(50f, -20f));
        Assert.Equal(width - 20f * unit, corner.X, 0.01f);
        Assert.Equal(10f * unit, corner.Y, 0.01f);
        // Here the offset of -20 equals half the height, so the top edge touches the top of the
        // view exactly.
        var top = Screen(scene, topCentre, new Vector2(0f, 20f));
        Assert.Equal(width / 2f, top.X, 0.01f);
        Assert.Equal(height, top.Y, 0.01f);
    }

    [Fact]
    public void A_reference_width_keeps_a_wide_layout_whole_in_a_tall_view_and_changes_nothing_in_a_wide_one()
    {
        // By height alone this window would show 720 * 600 / 900 = 480 units across, too few for
        // 1280. The width therefore takes over, and the height becomes 1280 * 900 / 600 = 1920.
        var (scene, canvas) = CameraCanvas(600, 900, referenceWidth: 1280f);
        var strip = Anchored(scene, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 10f));
        scene.Step();

        // The view is 1280 units across, so the strip spans it; up and down it shows 1920.
        Assert.Equal(new Vector2(1280f, 1920f), canvas.ViewSize);
        Assert.Equal(0f, Screen(scene, strip, new Vector2(-640f, 0f)).X, 0.01f);
        Assert.Equal(600f, Screen(scene, strip, new Vector2(640f, 0f)).X, 0.01f);

        // A wider view is wide enough already: the reference height holds and the width follows.
        scene.Device.BackBufferWidth = 2560;
        scene.Device.BackBufferHeight = 1080;
        scene.Step();
        // This gives about 1706.67 units, above the 1280 asked for.
        Assert.Equal(720f * 2560f / 1080f, canvas.ViewSize.X, 0.01f);
        Assert.Equal(720f, canvas.ViewSize.Y);
        // The strip is centred, so 360 units above its middle is half of the 720 high view, which
        // is the top pixel row of the window.
        Assert.Equal(1080f, Screen(scene, strip, new Vector2(0f, 360f)).Y, 0.01f);
    }

    [Fact]
    public void An_anchored_box_follows_a_resize_before_the_next_frame_is_drawn()
    {
        var (scene, canvas) = CameraCanvas(1280, 720);
        var box = Anchored(scene, canvas, new Vector2(1f, 1f), new Vector2(-50f, -50f), new Vector2(100f, 100f));
        scene.Step();
        Assert.Equal(new Vector2(1280f, 720f), Screen(scene, box, new Vector2(50f, 50f)));

        // The width alone shrinks, so the scale stays at one pixel per unit and the box's centre
        // has to go from x = 1230 to x = 670.
        scene.Device.BackBufferWidth = 720;
        scene.Step();
        var corner = Screen(scene, box, new Vector2(50f, 50f));
        Assert.Equal(720f, corner.X, 0.01f);
        Assert.Equal(720f, corner.Y, 0.01f);
        // The draw of that frame already used the new place.
        var draw = scene.DrawsOf(box)[^1];
        // The last recorded draw is compared, so a matrix taken before the anchor moved the box
        // would fail here even though the transform is right by now.
        Assert.Equal(box.Transform.LocalToWorld, draw.ObjectToWorld);
    }

    [Fact]
    public void An_anchor_outside_a_camera_canvas_leaves_its_object_alone_and_bad_values_are_refused()
    {
        var scene = new UIScene();
        // With no parent there is no canvas above it, and the anchor has no view to measure from.
        var loose = scene.Add<Image>("Loose", z: 3f);
        var keep = loose.SceneObject.AddComponent<ViewAnchor>();
        keep.Anchor = Vector2.One;
        scene.Step();
        Assert.Equal(new Vector3(0f, 0f, 3f), loose.Transform.LocalPosition);

        Assert.Throws<ArgumentOutOfRangeException>(() => keep.Anchor = new Vector2(1.5f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => keep.Offset = new Vector2(float.NaN, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new UIScene().World.CreateObject("HUD").AddComponent<Canvas>().ReferenceWidth = -1f);
    }
}
