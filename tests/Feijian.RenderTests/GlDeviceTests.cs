/*
 * Tests the OpenGL device with real draws and exact read-back: shader errors, material values,
 * mesh updates, texture formats, depth and blits. Each test creates a world on the shared window,
 * draws between the harness's Begin and End into small targets of its own, then compares pixels or
 * floats. The finally blocks shut down the world and dispose the targets, so a failed assertion
 * does not leave them behind for the next test. Most expected values follow from clip coordinates:
 * x from -1 to 1 spans the target's width, and z from -1 to 1 becomes depth 0 to 1.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.RenderTests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because they draw with the
/// same device.
/// </summary>
[Collection("Window")]
public class GlDeviceTests(WindowFixture window)
{
    /// <summary>
    /// Ignores uv and lighting, so the pixel is exactly the _Color that reached the shader.
    /// </summary>
    private const string TintFragment = """
        #version 330 core
        uniform vec4 _Color;
        out vec4 fragColor;
        void main() { fragColor = _Color; }
        """;

    private static readonly int ColorId = ShaderProperty.ToId("_Color");

    private DeviceHarness Harness() => new(window.Host.Device);

    [DisplayFact]
    public void A_pass_that_does_not_compile_draws_magenta_and_logs_the_driver_message_once()
    {
        // The log is handed to the world so that the compile error raised during the draw can be
        // read back from it.
        var log = new MemoryLogSink();
        var world = window.CreateWorld(log);
        var h = Harness();
        var target = new RenderTexture(16, 16);
        try
        {
            var broken = new Material(DeviceHarness.MakeShader("Broken", "#version 330 core\nout vec4 c;\nvoid main() { c = undefinedThing; }\n"));
            var mesh = DeviceHarness.Rectangle(-1, -1, 1, 1);
            // Two frames with the same broken shader: an error logged per draw instead of once
            // would make the Single check below fail.
            for (int frame = 0; frame < 2; frame++)
            {
                h.Begin(new RenderTargetSetup(target), Color.Black);
                h.Draw(mesh, broken);
                h.End();
            }
            ColorAssert.Near(Color.Magenta, h.Pixel(target, 8, 8), 0, "broken pass");
            var error = Assert.Single(log.Records, r => r.Level == LogLevel.Error);
            Assert.Contains("Broken", error.Message);
            // The undeclared name occurs only in the shader source, so finding it shows that the
            // message carries the driver's own text.
            Assert.Contains("undefinedThing", error.Message);
        }
        finally
        {
            world.Shutdown();
            target.Dispose();
        }
    }

    [DisplayFact]
    public void Material_values_come_from_the_block_then_the_material_then_the_shader_defaults()
    {
        var world = window.CreateWorld();
        var h = Harness();
        var target = new RenderTexture(64, 16);
        try
        {
            var shader = DeviceHarness.MakeShader("Tint", TintFragment);
            var red = new Material(shader);
            red.SetColor(ColorId, Color.Red);
            // Has no colour of its own, so its draw has to fall back on the shader's defaults.
            var plain = new Material(shader);
            // Set after the materials were made, so only the draw itself can pick it up.
            shader.Defaults.SetVector(ColorId, new Vector4(0f, 0f, 1f, 1f));
            var block = new MaterialPropertyBlock();
            block.SetColor(ColorId, Color.Green);

            h.Begin(new RenderTargetSetup(target), Color.Black);
            h.Draw(DeviceHarness.Rectangle(-1f, -1f, -0.5f, 1f), red);
            // Same program right after the red draw: an unset value must not keep red.
            h.Draw(DeviceHarness.Rectangle(-0.5f, -1f, 0f, 1f), plain);
            // The material says red and the block says green, so green shows that the block wins.
            h.Draw(DeviceHarness.Rectangle(0f, -1f, 0.5f, 1f), red, block.Properties);
            h.End();

            // Each rectangle is a quarter of the 64 pixels wide: 0 to 15 red, 16 to 31 blue, 32 to
            // 47 green, and 48 to 63 stay clear. The samples lie well inside, away from shared
            // edges.
            ColorAssert.Near(Color.Red, h.Pixel(target, 4, 8), 0, "material value");
            ColorAssert.Near(Color.Blue, h.Pixel(target, 20, 8), 0, "shader default");
            ColorAssert.Near(Color.Green, h.Pixel(target, 36, 8), 0, "property block");
            ColorAssert.Near(Color.Black, h.Pixel(target, 60, 8), 0, "untouched");
        }
        finally
        {
            world.Shutdown();
            target.Dispose();
        }
    }

    [DisplayFact]
    public void A_rewritten_dynamic_mesh_draws_its_new_shape()
    {
        var world = window.CreateWorld();
        var h = Harness();
        var target = new RenderTexture(32, 16);
        try
        {
            var material = new Material(DeviceHarness.MakeShader("White", TintFragment));
            material.SetColor(ColorId, Color.White);
            var mesh = DeviceHarness.Rectangle(-1f, -1f, 0f, 1f);
            mesh.MarkDynamic();
            h.Begin(new RenderTargetSetup(target), Color.Black);
            h.Draw(mesh, material);
            h.End();
            // Confirms that the first shape was drawn, so the second draw has to replace data
            // already in use.
            ColorAssert.Near(Color.White, h.Pixel(target, 4, 8), 0, "left half first");

            // Same counts: the device updates its buffers in place; the draw must show the new positions.
            DeviceHarness.Rectangle(0f, -1f, 1f, 1f, reuse: mesh);
            h.Begin(new RenderTargetSetup(target), Color.Black);
            h.Draw(mesh, material);
            h.End();
            // With stale positions this pixel would be white again; the clear in Begin has removed
            // the first frame's picture.
            ColorAssert.Near(Color.Black, h.Pixel(target, 4, 8), 0, "left half after the rewrite");
            ColorAssert.Near(Color.White, h.Pixel(target, 28, 8), 0, "right half after the rewrite");
        }
        finally
        {
            world.Shutdown();
            target.Dispose();
        }
    }

    [DisplayTheory]
    [InlineData(TextureFormat.RGBA16F, 2.5f, 0.002f)] // HDR values above 1 survive
    [InlineData(TextureFormat.R32F, 0.123456f, 1e-7f)]
    [InlineData(TextureFormat.R16F, 0.75f, 0.001f)]
    [InlineData(TextureFormat.RGBA8, 0.5f, 0.5f / 255f + 1e-4f)]
    public void Render_texture_formats_keep_their_values_through_read_back(TextureFormat format, float value, float tolerance)
    {
        var world = window.CreateWorld();
        var h = Harness();
        var target = new RenderTexture(8, 8, 0, format);
        try
        {
            // The clear alone writes the value, so no shader or blending can alter it. In RGBA8,
            // 0.5 lies between steps 127 and 128, an error of 0.5/255, hence that row's tolerance.
            h.Begin(new RenderTargetSetup(target), new Color(value, value, value, 1f));
            h.End();
            int channels = TextureFormats.ChannelCount(format);
            var floats = new float[8 * 8 * channels];
            world.Rendering.ReadPixels(target, floats);
            Assert.InRange(floats[0], value - tolerance, value + tolerance);
            // The first channel of the last pixel: index 252 of 256 with four channels, 63 of 64
            // with one. Checking both ends shows that the whole texture was read.
            Assert.InRange(floats[^channels], value - tolerance, value + tolerance);
        }
        finally
        {
            world.Shutdown();
            target.Dispose();
        }
    }

    [DisplayFact]
    public void Depth_textures_take_draw_depth_and_read_back_as_zero_to_one()
    {
        var world = window.CreateWorld();
        var h = Harness();
        var color = new RenderTexture(16, 16);
        // A separate depth texture, since the test reads it back after the draw.
        var depth = new RenderTexture(new TextureDescriptor(16, 16, TextureFormat.Depth));
        try
        {
            var material = new Material(DeviceHarness.MakeShader("White", TintFragment, RenderState.Opaque with { Cull = CullMode.Off }));
            h.Begin(new RenderTargetSetup(color, depth), Color.Black);
            // Clip z 0.5 lands at window depth 0.75 on the left half; the right half keeps the clear value 1.
            h.Draw(DeviceHarness.Rectangle(-1f, -1f, 0f, 1f, z: 0.5f), material);
            h.End();
            var values = new float[16 * 16];
            world.Rendering.ReadPixels(depth, values);
            // Row 8, column 2, in the drawn left half: (0.5 + 1) / 2 = 0.75. Column 13 below is in
            // the right half.
            Assert.Equal(0.75f, values[8 * 16 + 2], 4);
            Assert.Equal(1f, values[8 * 16 + 13], 4);
        }
        finally
        {
            world.Shutdown();
            color.Dispose();
            depth.Dispose();
        }
    }

    [DisplayFact]
    public void One_draw_fills_every_bound_colour_target()
    {
        var world = window.CreateWorld();
        var h = Harness();
        var first = new RenderTexture(8, 8);
        // A float format, because the shader writes 3.0, which an 8-bit target would clamp to 1.
        var second = new RenderTexture(8, 8, 0, TextureFormat.RGBA16F);
        try
        {
            var material = new Material(DeviceHarness.MakeShader("Two targets", """
                #version 330 core
                layout(location = 0) out vec4 first;
                layout(location = 1) out vec4 second;
                void main() { first = vec4(1.0, 0.0, 0.0, 1.0); second = vec4(0.0, 3.0, 0.0, 1.0); }
                """));
            // The order of the array matches the output locations in the shader: first is location
            // 0, second is location 1.
            h.Begin(new RenderTargetSetup([first, second], null), Color.Black);
            h.Draw(DeviceHarness.Rectangle(-1, -1, 1, 1), material);
            h.End();
            ColorAssert.Near(Color.Red, h.Pixel(first, 4, 4), 0, "first target");
            var floats = new float[8 * 8 * 4];
            world.Rendering.ReadPixels(second, floats);
            // Index 1 is green of the first pixel and index 0 its red. Red at 0 shows that the
            // first target's output did not land here.
            Assert.Equal(3f, floats[1], 3);
            Assert.Equal(0f, floats[0], 3);
        }
        finally
        {
            world.Shutdown();
            first.Dispose();
            second.Dispose();
        }
    }

    [DisplayFact]
    public void A_volume_texture_samples_beside_a_flat_one()
    {
        var world = window.CreateWorld();
        var h = Harness();
        var target = new RenderTexture(8, 8);
        try
        {
            var volume = new Texture3D(2, 2, 2);
            for (int z = 0; z < 2; z++)
                for (int y = 0; y < 2; y++)
                    for (int x = 0; x < 2; x++)
                        volume.SetVoxel(x, y, z, new Color(0f, 1f, 1f));
            volume.Apply();
            var flat = new Texture2D(1, 1);
            flat.SetPixel(0, 0, new Color(1f, 1f, 0f));
            flat.Apply();
            var material = new Material(DeviceHarness.MakeShader("Volume", """
                #version 330 core
                uniform sampler3D _Volume;
                uniform sampler2D _Flat;
                out vec4 fragColor;
                void main() { fragColor = texture(_Volume, vec3(0.5)) * texture(_Flat, vec2(0.5)); }
                """));
            // The samplers differ in type, and OpenGL rejects a draw where two sampler types share
            // one texture unit, so each texture needs its own.
            material.SetTexture("_Volume", volume);
            material.SetTexture("_Flat", flat);
            h.Begin(new RenderTargetSetup(target), Color.Black);
            h.Draw(DeviceHarness.Rectangle(-1, -1, 1, 1), material);
            h.End();
            // Cyan times yellow: only green is in both.
            ColorAssert.Near(Color.Green, h.Pixel(target, 4, 4), 0, "volume × flat");
            volume.Dispose();
            flat.Dispose();
        }
        finally
        {
            world.Shutdown();
            target.Dispose();
        }
    }

    [DisplayTheory]
    [InlineData(CompareFunction.LessEqual, true, 0.25f)]  // the nearer draw wins and writes its depth
    [InlineData(CompareFunction.Greater, true, 0.5f)]     // only farther fragments pass: the near draw is dropped
    [InlineData(CompareFunction.Always, false, 0.5f)]     // drawn over everything, depth left alone
    public void Depth_test_and_write_follow_the_render_state(CompareFunction test, bool write, float depthAfter)
    {
        var world = window.CreateWorld();
        var h = Harness();
        var color = new RenderTexture(8, 8);
        var depth = new RenderTexture(new TextureDescriptor(8, 8, TextureFormat.Depth));
        try
        {
            var shader = DeviceHarness.MakeShader("Tint", TintFragment);
            var far = new Material(shader);
            far.SetColor(ColorId, Color.Red);
            var near = new Material(shader);
            near.SetColor(ColorId, Color.Green);
            h.Begin(new RenderTargetSetup(color, depth), Color.Black);
            h.Draw(DeviceHarness.Rectangle(-1, -1, 1, 1, z: 0f), far);                 // depth 0.5
            h.Draw(DeviceHarness.Rectangle(-1, -1, 1, 1, z: -0.5f), near, null,        // depth 0.25
                new RenderState(BlendMode.Opaque, test, write, CullMode.Off));
            h.End();
            // Near has depth 0.25 and far 0.5. Greater fails as 0.25 > 0.5 is false, so red stays;
            // LessEqual and Always let green through.
            bool nearDrawn = test != CompareFunction.Greater;
            ColorAssert.Near(nearDrawn ? Color.Green : Color.Red, h.Pixel(color, 4, 4), 0, test + " colour");
            var values = new float[64];
            world.Rendering.ReadPixels(depth, values);
            // Index 36 is row 4, column 4 of the 8 by 8 target, the pixel whose colour was
            // checked. With Always the colour changes but depth stays 0.5, as writing is off.
            Assert.Equal(depthAfter, values[36], 4);
        }
        finally
        {
            world.Shutdown();
            color.Dispose();
            depth.Dispose();
        }
    }

    [DisplayFact]
    public void Blits_scale_a_texture_into_part_of_the_window()
    {
        var world = window.CreateWorld();
        var h = Harness();
        var source = new RenderTexture(4, 4);
        try
        {
            // Clearing fills the source with blue; no mesh is drawn. The frame stays open while
            // the target changes to the window.
            h.Begin(new RenderTargetSetup(source), Color.Blue);
            h.Device.SetRenderTarget(RenderTargetSetup.BackBuffer);
            h.Device.Clear(ClearTargets.All, Color.Black);
            // The 4 by 4 source is stretched over x 100 to 299 and y 50 to 149 of the window,
            // which was cleared to black first.
            h.Device.Blit(source, RenderTargetSetup.BackBuffer, new RectInt(100, 50, 200, 100));
            var rgb = new byte[3 * 2];
            // Reads two pixels at three bytes each, without alpha, from inside the rectangle; the
            // first is compared.
            h.Device.ReadBackBuffer(new RectInt(150, 100, 2, 1), rgb);
            ColorAssert.Near(Color.Blue, (rgb[0], rgb[1], rgb[2]), 0, "inside the blit");
            // x 350 is right of the rectangle's end. One pixel overwrites the first three bytes,
            // the only ones compared, so the buffer can be used again.
            h.Device.ReadBackBuffer(new RectInt(350, 100, 1, 1), rgb);
            ColorAssert.Near(Color.Black, (rgb[0], rgb[1], rgb[2]), 0, "outside the blit");
            h.End();
        }
        finally
        {
            world.Shutdown();
            source.Dispose();
        }
    }
}
