/*
 * Checks how rendered images leave the pipeline: read back from a texture, saved as a screenshot,
 * or blitted to the window. Each test builds a RenderScene, renders through Step or RenderOnce,
 * then inspects what the scene's device recorded (passes, clears and blits), the log, or a file.
 * Files go under a freshly named folder in the temp directory, so runs do not meet each other's
 * output. The last tests cover refused read-back arguments and a camera whose target is disposed.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class CaptureTests
{
    [Fact]
    public void Render_once_draws_a_disabled_camera_into_its_texture_and_the_read_back_becomes_a_PNG()
    {
        var scene = new RenderScene();
        var camera = scene.AddCamera("viewer", Vector3.Zero);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(1f, 0.5f, 0f);
        // With the camera disabled and no Step in this test, the passes found below can come only
        // from RenderOnce.
        camera.Enabled = false;
        scene.AddQuad("thing", new Vector3(0, 0, 5), RenderScene.Opaque());
        var target = new RenderTexture(1600, 900, 24, TextureFormat.RGBA8);
        target.Create();
        camera.TargetTexture = target;

        camera.RenderOnce();

        Assert.Contains(scene.Device.Passes, p => p.Camera == camera && p.Name == "Opaque objects" && p.Color0 == target);
        Assert.DoesNotContain(scene.Device.Blits, b => b.Source == target); // a texture camera is not shown in the window
        var readable = new Texture2D(1600, 900, TextureFormat.RGB8);
        scene.Pipeline.ReadPixels(target, new RectInt(0, 0, 1600, 900), readable);
        // Green 0.5 is stored in eight bits: 0.5 * 255 = 127.5, which rounds to 128, so the
        // expected value is 128 / 255 and not 0.5.
        Assert.Equal(new Color(1f, 128 / 255f, 0f), readable.GetPixel(800, 450));

        var path = Path.Combine(Path.GetTempPath(), "tolvy-tests", Guid.NewGuid().ToString("N") + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PngEncoder.Encode(readable));
        var bytes = File.ReadAllBytes(path);
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the big-endian width sits at byte 16 and the height at byte 20.
        Assert.Equal(1600, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(900, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [Fact]
    public void A_screenshot_is_written_after_the_frame_with_the_window_image()
    {
        var scene = new RenderScene(width: 64, height: 48);
        var camera = scene.AddCamera("Main Camera", Vector3.Zero);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Green;
        var path = Path.Combine(Path.GetTempPath(), "tolvy-tests", Guid.NewGuid().ToString("N"), "RuntimeScreen.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);

        var request = scene.Pipeline.RequestScreenshot(path);
        // The request only queues work: until a frame has run there is no file, one screenshot is
        // pending and the request is not done.
        Assert.False(File.Exists(path));
        Assert.Equal(1, scene.Pipeline.PendingScreenshots);
        Assert.False(request.IsDone);
        scene.Step();

        Assert.True(File.Exists(path));
        Assert.Equal(0, scene.Pipeline.PendingScreenshots);
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        var png = File.ReadAllBytes(path);
        Assert.Equal(64, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        // The recording device reads back the colour the window was last filled with: the camera's clear.
        var blit = Assert.Single(scene.Device.Blits);
        Assert.Null(blit.Destination);
        // The blit's source is the window cameras' shared image, so its recorded fill tells what
        // the screenshot shows.
        Assert.True(scene.Device.TryGetFill(blit.Source, out var shown));
        Assert.Equal(Color.Green, shown);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_logged_not_thrown_and_its_request_tells_why()
    {
        var scene = new RenderScene();
        // The folder is deliberately not created, which makes the write fail.
        var request = scene.Pipeline.RequestScreenshot(Path.Combine(Path.GetTempPath(), "tolvy-tests", Guid.NewGuid().ToString("N"), "missing folder", "shot.png"));
        scene.Step();
        Assert.Contains(scene.Log.Records, r => r.Message.Contains("could not be written"));
        // A failed request still counts as done, so a caller waiting on IsDone does not wait for
        // ever; Error tells failure from success.
        Assert.True(request.IsDone);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Theory]
    [InlineData(1f, 320, 180)]
    [InlineData(0.65f, 208, 117)]
    [InlineData(0.5f, 160, 90)]
    [InlineData(0.01f, 32, 18)]
    [InlineData(3f, 640, 360)]
    public void Window_cameras_render_at_render_scale_times_the_window_and_are_blitted_to_it_whole(float scale, int w, int h)
    {
        var scene = new RenderScene(width: 320, height: 180);
        scene.AddCamera("Main Camera", Vector3.Zero);
        // Within range the size is a plain product: 0.65 gives 320 * 0.65 = 208 by 180 * 0.65 =
        // 117. The outer rows show the limits: 0.01 renders as 0.1 (32 by 18) and 3 as 2 (640 by
        // 360).
        scene.Pipeline.RenderScale = scale;

        scene.Step();

        var opaque = Assert.Single(scene.Device.Passes, p => p.Name == "Opaque objects");
        Assert.Equal((w, h), (opaque.Color0!.Width, opaque.Color0.Height));
        var blit = Assert.Single(scene.Device.Blits);
        Assert.Same(opaque.Color0, blit.Source);
        // Whatever size was rendered, the blit covers the full window.
        Assert.Equal(new RectInt(0, 0, 320, 180), blit.DestinationRect);
    }

    [Fact]
    public void Two_window_cameras_share_one_image_so_the_later_draws_over_the_earlier()
    {
        var scene = new RenderScene();
        var world = scene.AddCamera("world", Vector3.Zero, depth: 0);
        var ui = scene.AddCamera("ui", Vector3.Zero, depth: 1);
        // Clearing only depth keeps the colours the world camera has drawn, while its depth values
        // cannot hide what the ui camera draws.
        ui.ClearFlags = CameraClearFlags.DepthOnly;

        scene.Step();

        var first = scene.Device.Passes.First(p => p.Camera == world && p.Name == "Clear");
        var second = scene.Device.Passes.First(p => p.Camera == ui && p.Name == "Clear");
        Assert.Same(first.Color0, second.Color0);
        Assert.Equal(ClearTargets.Depth, scene.Device.Clears.Single(c => c.Camera == ui).What);
        // Sharing one image also means one blit for the frame, not one per camera.
        Assert.Single(scene.Device.Blits);
    }

    [Fact]
    public void Read_back_checks_its_buffers_and_formats()
    {
        var scene = new RenderScene();
        var rt = new RenderTexture(4, 4);
        // The 4 by 4 texture is read as three bytes per pixel: 4 * 4 * 3 = 48.
        Assert.Contains("needs 48 bytes", Assert.Throws<ArgumentException>(() => scene.Pipeline.ReadPixels(rt, new byte[10])).Message);
        Assert.Throws<ArgumentException>(() => scene.Pipeline.ReadPixels(new RenderTexture(4, 4, 0, TextureFormat.R32F), new byte[64]));
        // Starting at 2 with a size of 4, the rectangle reaches 6 on a texture only 4 wide and
        // high; the 64-byte buffer is large enough, so the rectangle is what gets refused.
        Assert.Throws<ArgumentException>(() => scene.Pipeline.ReadPixels(rt, new RectInt(2, 2, 4, 4), new byte[64]));
        var depth = new RenderTexture(2, 2, 0, TextureFormat.Depth);
        var floats = new float[4];
        scene.Pipeline.ReadPixels(depth, floats);
        // Nothing has been drawn into the depth texture, and its 2 * 2 values read back as 1.
        Assert.All(floats, f => Assert.Equal(1f, f));
        Assert.Throws<ArgumentException>(() => new RenderTexture(new TextureDescriptor(4, 4) { MsaaSamples = 4 }));
    }

    [Fact]
    public void A_camera_with_a_disposed_target_is_reported_and_the_other_cameras_still_render()
    {
        var scene = new RenderScene();
        // The failure has to end up in the log instead of leaving Step, or the second camera could
        // not be checked.
        scene.World.Options.RethrowExceptions = false;
        var broken = scene.AddCamera("broken", Vector3.Zero);
        broken.TargetTexture = new RenderTexture(8, 8);
        broken.TargetTexture.Dispose();
        var fine = scene.AddCamera("fine", Vector3.Zero, depth: 1);

        // Two frames with a single matching record show that the broken camera is reported once,
        // not once per frame.
        scene.Step(2);

        Assert.Contains("Opaque objects", scene.PassNames(fine));
        Assert.Single(scene.Log.Records, r => r.Message.Contains("'broken'") && r.Message.Contains("disposed"));
    }
}
