/*
 * Renders frames through the desktop host and looks for debug lines and spheres in the saved
 * screenshot. Two tests share Run, which plays a small test scene with a Drawer component and
 * returns the image together with the scene, whose PixelOf tells where a world point should
 * appear. The third starts the app as a separate process and projects the edges of the flight
 * volume itself. Screen points count y from the bottom while image rows count from the top, so the
 * lookups flip y.
 */
using System.Numerics;
using Feijian.Scenes;
using Tolvy;
using Tolvy.Desktop.Host;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Feijian.RenderTests;

/// <summary>
/// The desktop host's debug drawing: the world's gizmo lines and solid spheres over the rendered
/// frame, in the main camera's view, before the frame is saved; and the app's --gizmos option
/// drawing the dragon's flight volume over the main scene.
/// </summary>
[Collection("Window")]
public class GizmoRenderTests(WindowFixture window)
{
    private static readonly Color Opaque = new(0f, 1f, 0f, 1f);
    private static readonly Color HalfYellow = new(1f, 1f, 0f, 0.5f);
    private static readonly Color Orange = new(1f, 0.5f, 0f, 1f);
    private static readonly Vector3 BallCentre = new(0f, 1.2f, 0f);

    private sealed class Drawer : Behaviour
    {
        protected override void OnDrawGizmos()
        {
            // Across the cube, where an opaque object is nearer than the line: drawn over it all the same.
            Gizmos.Color = Opaque;
            Gizmos.DrawLine(new Vector3(-3f, 0f, 0f), new Vector3(-0.5f, 0f, 0f));
            Gizmos.Color = HalfYellow;
            // Moves the next line down to y -0.8, from x -0.2 to 0.6, so the point the test
            // samples at x 0.2 is its middle.
            Gizmos.Matrix = Matrix4x4.CreateTranslation(0f, -0.8f, 0f);
            Gizmos.DrawLine(new Vector3(-0.2f, 0f, 0f), new Vector3(0.6f, 0f, 0f));
            // Without this reset the sphere would be moved as well, to y 0.4 instead of 1.2.
            Gizmos.Matrix = Matrix4x4.Identity;
            Gizmos.Color = Orange;
            Gizmos.DrawSphere(BallCentre, 0.3f);
        }
    }

    /// <summary>
    /// Renders four frames with the same objects whether gizmos are on or off, so the switch is the
    /// one difference between the two images.
    /// </summary>
    private (PngImage Png, TestScene Scene) Run(bool gizmos)
    {
        var world = window.CreateWorld();
        var path = Path.Combine(Path.GetTempPath(), "feijian-gizmos-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var scene = new TestScene(world, 0, 0, toWindow: true);
            world.CreateObject("Drawer").AddComponent<Drawer>();
            world.Gizmos.Enabled = gizmos;
            var result = window.Host.Run(world, new HostRunSettings { MaxFrames = 4, ScreenshotPath = path });
            Assert.Null(result.ScreenshotError);
            // The image is loaded into memory before the finally block deletes its file. The scene
            // outlives its world here, and the tests use it just to work out pixel positions.
            return (PngImage.Load(path), scene);
        }
        finally
        {
            world.Shutdown();
            File.Delete(path);
        }
    }

    /// <summary>
    /// Row 0 of the image is the top: in an image 100 rows high, y 0 reads row 99.
    /// </summary>
    private static (byte R, byte G, byte B) At(PngImage png, (int X, int Y) p) => png[p.X, png.Height - 1 - p.Y];

    // A one-pixel line lands on the row of its point or a neighbour.
    private static bool Near(PngImage png, (int X, int Y) p, Func<(byte R, byte G, byte B), bool> test)
    {
        // No bounds check: the point must lie at least one row inside the image.
        for (int dy = -1; dy <= 1; dy++)
            if (test(png[p.X, png.Height - 1 - (p.Y + dy)])) return true;
        return false;
    }

    /// <summary>
    /// Each colour channel must be within the tolerance by itself, in byte steps.
    /// </summary>
    private static bool Close((byte R, byte G, byte B) c, Color expected, int tolerance) =>
        Math.Abs(c.R - ColorAssert.ToByte(expected.R)) <= tolerance && Math.Abs(c.G - ColorAssert.ToByte(expected.G)) <= tolerance
        && Math.Abs(c.B - ColorAssert.ToByte(expected.B)) <= tolerance;

    [DisplayFact]
    public void Gizmos_are_drawn_over_the_frame_in_the_main_cameras_view_before_it_is_saved()
    {
        var (png, scene) = Run(gizmos: true);

        var overCube = scene.PixelOf(new Vector3(-1.5f, 0f, 0f));
        Assert.True(Near(png, overCube, c => Close(c, Opaque, 3)), $"no green line over the cube at {overCube}: {At(png, overCube)}");
        // Yellow at alpha 0.5 over the background: half of each. Yellow has no blue, so blue is
        // just half the background's.
        var blended = new Color(0.5f + 0.5f * TestScene.Background.R, 0.5f + 0.5f * TestScene.Background.G, 0.5f * TestScene.Background.B);
        var overBackground = scene.PixelOf(new Vector3(0.2f, -0.8f, 0f));
        Assert.True(Near(png, overBackground, c => Close(c, blended, 4)), $"no half-yellow line at {overBackground}: {At(png, overBackground)}");
        ColorAssert.Near(Orange, At(png, scene.PixelOf(BallCentre)), 3, "ball centre");
        // The radius is 0.3, so an offset of 0.2 falls inside the ball and the 0.45 below falls
        // outside it.
        ColorAssert.Near(Orange, At(png, scene.PixelOf(BallCentre + new Vector3(0.2f, 0f, 0f))), 3, "inside the ball");
        ColorAssert.Near(TestScene.Background, At(png, scene.PixelOf(BallCentre + new Vector3(0.45f, 0f, 0f))), 3, "beside the ball");
        // The line ends where it was told to, short of the sphere.
        ColorAssert.Near(TestScene.Lit(Color.Blue, -Vector3.UnitZ), At(png, scene.PixelOf(TestScene.SphereFront().Point)), 6, "sphere untouched");
    }

    [DisplayFact]
    public void Without_gizmos_enabled_the_frame_is_the_scene_alone()
    {
        var (png, scene) = Run(gizmos: false);
        var overCube = scene.PixelOf(new Vector3(-1.5f, 0f, 0f));
        // The tolerance is far wider than the 3 used to find the line, so that even a roughly
        // similar green counts as a leftover.
        Assert.False(Near(png, overCube, c => Close(c, Opaque, 40)), $"a line over the cube at {overCube}");
        ColorAssert.Near(TestScene.Background, At(png, scene.PixelOf(BallCentre)), 3, "no ball");
    }

    [DisplayFact]
    public void The_app_with_gizmos_draws_the_dragons_flight_volume_over_the_main_scene()
    {
        var dir = Path.Combine(Path.GetTempPath(), "feijian-app-gizmos-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The frame limit lets the app end by itself, and the relative screenshot name is
            // looked up in the test's own folder below.
            using var app = new AppProcess(["--gizmos", "--frames", "20", "--width", "1280", "--height", "720", "--platform", "android", "--screenshot", "out.png"],
                Environment.GetEnvironmentVariable("DISPLAY"), dir);
            var (code, _, error) = app.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(code == 0, $"exit {code}: {error}");
            var png = PngImage.Load(Path.Combine(dir, "out.png"));

            // Where the volume's edges lie for the camera at the start (the rider has not moved).
            var view = StartView();
            int visible = 0, drawn = 0;
            // Twelve edges with 39 points each give 468 samples, of which those outside the view
            // or under the HUD are skipped.
            foreach (var point in VolumeEdgePoints())
            {
                var clip = Vector4.Transform(new Vector4(point, 1f), view);
                // W is the distance in front of the eye. Points behind it would be mirrored into
                // view by the division, and those very near it are unstable.
                if (clip.W < 1f) continue;
                // Clip -1 to 1 becomes 0 to 1280 across and 0 to 720 up: x/w 0 gives pixel 640.
                int x = (int)((clip.X / clip.W * 0.5f + 0.5f) * 1280f), y = (int)((clip.Y / clip.W * 0.5f + 0.5f) * 720f);
                // Clear of the frame's edges, the health bar (top) and the instruction panel (bottom).
                if (x < 20 || x > 1260 || y < 190 || y > 620) continue;
                visible++;
                // Cyan with some room for blending: strong blue and green, and red more than 60
                // below green.
                if (AnyNear(png, x, y, 2, c => c.B > 180 && c.G > 150 && c.R + 60 < c.G)) drawn++;
            }
            // Guards the ratio below, which would pass with no visible points at all.
            Assert.True(visible >= 40, $"only {visible} points of the volume's edges in view");
            // Four fifths must be found: at 40 visible points, 32.
            Assert.True(drawn * 10 >= visible * 8, $"the volume's cyan edges at {drawn} of {visible} points");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The start camera: the rider's head 1.6 m above the board's start, looking along +z.
    private static Matrix4x4 StartView()
    {
        var eye = MainScene.RiderStart + new Vector3(0f, 1.6f, 0f);
        // Only a translation is needed before the projection, as the camera is not rotated. Row
        // vectors are used, so the view stands on the left.
        return Matrix4x4.CreateTranslation(-eye) * Camera.Perspective(70f, 1280f / 720f, 0.1f, 5000f);
    }

    private static IEnumerable<Vector3> VolumeEdgePoints()
    {
        // Half the size of the box: 115, 55 and 115 from the centre.
        var h = new Vector3(230f, 110f, 230f) * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose the sign on x, y and z: corner 5 is (+x, -y, +z).
            var a = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // Starting just from the corner with the bit clear yields each edge once: corner 0
                // starts three edges, corner 7 none.
                if ((i & bit) != 0) continue;
                // The corner across the edge: that axis flipped from -h to +h.
                var b = new Vector3(bit == 1 ? h.X : a.X, bit == 2 ? h.Y : a.Y, bit == 4 ? h.Z : a.Z);
                // Points run from 1/40 to 39/40 of the edge, leaving out the corners, which three
                // edges share.
                for (int k = 1; k < 40; k++) yield return MainScene.DragonAreaCentre + Vector3.Lerp(a, b, k / 40f);
            }
        }
    }

    /// <summary>
    /// Reads without a bounds check, so callers must keep the point at least the radius away from
    /// the image border.
    /// </summary>
    private static bool AnyNear(PngImage png, int x, int y, int radius, Func<(byte R, byte G, byte B), bool> test)
    {
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
                if (test(png[x + dx, png.Height - 1 - (y + dy)])) return true;
        return false;
    }
}
