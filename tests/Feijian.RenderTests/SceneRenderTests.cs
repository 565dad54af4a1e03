/*
 * Pixel tests that draw a TestScene with the real renderer, write a PNG and compare chosen pixels
 * with colours worked out by hand. One test renders to a 1600×900 texture and saves it directly;
 * the other draws to the shared window and asks for a screenshot. Both turn a world point into a
 * pixel through the scene's camera, so frames must run before the image is written. Each test
 * makes its own world on the fixture's window and shuts it down at the end.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.RenderTests;

[Collection("Window")]
public class SceneRenderTests(WindowFixture window)
{
    [DisplayFact]
    public void Lit_cube_and_sphere_transparent_quad_and_trail_have_their_colours_in_the_png()
    {
        var log = new MemoryLogSink();
        var world = window.CreateWorld(log);
        var path = Path.Combine(Path.GetTempPath(), "feijian-scene-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var scene = new TestScene(world, 1600, 900);
            // The sweep also renders the scene: each step runs a whole frame, so the target holds
            // the finished picture by the time SavePng reads it.
            scene.SweepTrail(() => window.Frame(world, 1f / 30f));
            world.Rendering.SavePng(scene.Target!, path);

            var png = PngImage.Load(path);
            Assert.Equal((1600, 900, 3), (png.Width, png.Height, png.Channels));
            (byte, byte, byte) At(Vector3 point)
            {
                var (x, y) = scene.PixelOf(point);
                // PixelOf counts rows from the bottom and the PNG from the top, so y = 0 reads row
                // 899 of 900.
                return png[x, png.Height - 1 - y];
            }

            ColorAssert.Near(TestScene.Background, png[8, 8], 1, "background");
            // The cube's front face looks straight at the sun; below the quad it is plain lit red.
            ColorAssert.Near(TestScene.Lit(Color.Red, -Vector3.UnitZ), At(TestScene.CubeCentre + new Vector3(0f, -0.3f, -0.5f)), 3, "cube face");
            var (front, normal) = TestScene.SphereFront();
            ColorAssert.Near(TestScene.Lit(Color.Blue, normal), At(front), 4, "sphere front");
            // Half-transparent green over the cube, and over the background above it.
            var overCube = Color.Lerp(TestScene.Lit(Color.Red, -Vector3.UnitZ), Color.Green, 0.5f);
            // This ray passes the quad at y = 0.2 and meets the cube's front plane at about y =
            // 0.23, so red lies behind the green. The next sample passes that plane at about y =
            // 1.01, above the cube.
            ColorAssert.Near(overCube, At(TestScene.QuadCentre + new Vector3(0f, -0.3f, 0f)), 3, "quad over cube");
            ColorAssert.Near(Color.Lerp(TestScene.Background, Color.Green, 0.5f), At(TestScene.QuadCentre + new Vector3(0f, 0.4f, 0f)), 3, "quad over background");
            // The trail swept through the middle of the view, unlit yellow.
            ColorAssert.Near(Color.Yellow, At(new Vector3(0f, TestScene.TrailHeight, 0f)), 1, "trail");
            // A step of 0.3 is more than the trail's whole width of 0.2, so this pixel must be
            // clear of it.
            ColorAssert.Near(TestScene.Background, At(new Vector3(0f, TestScene.TrailHeight + 0.3f, 0f)), 1, "above the trail");
            Assert.Equal(0, log.Count(LogLevel.Error));
        }
        finally
        {
            world.Shutdown();
            File.Delete(path);
        }
    }

    [DisplayFact]
    public void Window_screenshot_is_written_after_the_frame_that_asked_for_it()
    {
        var world = window.CreateWorld();
        var path = Path.Combine(Path.GetTempPath(), "feijian-window-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // The zero sizes go unused, because a window scene makes no render texture.
            var scene = new TestScene(world, 0, 0, toWindow: true);
            window.Frame(world);
            world.Rendering.RequestScreenshot(path);
            // The request alone must not write anything; the file may appear only through the next
            // frame.
            Assert.False(File.Exists(path));
            window.Frame(world);
            Assert.True(File.Exists(path), "the screenshot should be on disk once the frame has ended");

            var png = PngImage.Load(path);
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (png.Width, png.Height));
            ColorAssert.Near(TestScene.Background, png[4, 4], 1, "window background");
            var (x, y) = scene.PixelOf(TestScene.CubeCentre + new Vector3(0f, -0.3f, -0.5f));
            ColorAssert.Near(TestScene.Lit(Color.Red, -Vector3.UnitZ), png[x, png.Height - 1 - y], 3, "cube in the window");
        }
        finally
        {
            world.Shutdown();
            File.Delete(path);
        }
    }
}
