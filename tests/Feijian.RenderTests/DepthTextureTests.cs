/*
 * Checks the camera depth texture against known geometry. The probe feature writes distances while
 * the test scene is drawn, and the test reads them back and compares one pixel on the sphere and
 * one on the background.
 */
using System.Numerics;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.RenderTests;

[Collection("Window")]
public class DepthTextureTests(WindowFixture window)
{
    [DisplayFact]
    public void A_pass_sampling_the_camera_depth_recovers_the_sphere_distance_within_a_centimetre()
    {
        var log = new MemoryLogSink();
        var world = window.CreateWorld(log);
        var output = new RenderTexture(1600, 900, 0, TextureFormat.R32F, "Depth probe");
        try
        {
            var scene = new TestScene(world, 1600, 900);
            var feature = new DepthProbeFeature(scene.Camera, output, DepthProbeFeature.CreateShader());
            world.Rendering.AddFeature(feature);
            window.Frame(world);
            window.Frame(world);
            // One queueing per rendered frame: a count other than 2 means the probe was skipped or
            // ran for an extra camera.
            Assert.Equal(2, feature.TimesQueued);

            var distances = new float[1600 * 900];
            world.Rendering.ReadPixels(output, distances);
            var (front, _) = TestScene.SphereFront();
            var (x, y) = scene.PixelOf(TestScene.SphereCentre);
            float expected = Vector3.Distance(front, TestScene.CameraPosition);
            // The floats lie row by row, 1600 to a row, so pixel (800, 450) is at 450 * 1600 + 800
            // = 720800.
            float measured = distances[y * 1600 + x];
            Assert.True(MathF.Abs(measured - expected) < 0.01f, $"sphere at {expected:F4} m, depth gave {measured:F4} m");

            // Off the sphere the ray meets the far plane: the probe sees background depth, not the sphere's.
            var (bx, by) = scene.PixelOf(TestScene.SphereCentre + new Vector3(0f, 1.2f, 0f));
            Assert.True(distances[by * 1600 + bx] > 90f, $"background pixel read {distances[by * 1600 + bx]:F2} m");
            Assert.Equal(0, log.Count(LogLevel.Error));
        }
        finally
        {
            // The world shuts down first because its probe pass still refers to the output
            // texture.
            world.Shutdown();
            output.Dispose();
        }
    }
}
