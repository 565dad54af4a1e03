/*
 * Checks materials, shaders and the property storage beneath them. Names become integer ids
 * through ShaderProperty, and materials and property sheets keep their values under those ids.
 * Most tests work on these objects directly; the compile test runs whole frames through a
 * RenderScene and reads its recorded draws and log. The last test measures allocations on the
 * current thread, so its warm-up must come before the measured loop.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Property_ids_are_taken_once_per_name_and_name_and_id_setters_meet_in_one_value()
    {
        int id = ShaderProperty.ToId("_Dissolve");
        Assert.Equal(id, ShaderProperty.ToId("_Dissolve"));
        // Names are told apart by case.
        Assert.NotEqual(id, ShaderProperty.ToId("_dissolve"));
        Assert.Equal("_Dissolve", ShaderProperty.NameOf(id));

        var material = RenderScene.Opaque();
        material.SetFloat("_Dissolve", 0.25f);
        material.SetFloat(id, 0.75f);
        Assert.Equal(0.75f, material.GetFloat("_Dissolve"));
        // Setting by name and then by id leaves one entry for the property, not two.
        Assert.Single(material.Properties.FloatIds.ToArray(), i => i == id);
        Assert.Throws<ArgumentException>(() => ShaderProperty.ToId(""));
        // Zero is refused as an id, so an id that was left unset cannot be used by mistake.
        Assert.Throws<ArgumentOutOfRangeException>(() => material.SetFloat(0, 1f));
    }

    [Theory]
    [InlineData(BlendMode.Opaque, 2000)]
    [InlineData(BlendMode.Alpha, 3000)]
    [InlineData(BlendMode.Additive, 3000)]
    [InlineData(BlendMode.Premultiplied, 3000)]
    public void The_render_queue_defaults_from_the_shader_until_set(BlendMode blend, int queue)
    {
        var material = new Material(RenderScene.MakeShader("s", null, ("Forward", RenderState.Opaque with { Blend = blend })));
        Assert.Equal(queue, material.RenderQueue);
        material.RenderQueue = 2450;
        Assert.Equal(2450, material.RenderQueue);
        // Minus one removes the override and brings back the queue that follows from the shader's
        // blend mode.
        material.RenderQueue = -1;
        Assert.Equal(queue, material.RenderQueue);
        Assert.Throws<ArgumentOutOfRangeException>(() => material.RenderQueue = 5001);
    }

    [Fact]
    public void Built_in_materials_start_white_and_copies_do_not_share_values()
    {
        var scene = new RenderScene();
        var lit = new Material(scene.Pipeline.Shaders.Lit);
        Assert.Equal(Color.White, lit.GetColor(BuiltinShaders.ColorId));
        Assert.Equal(ShaderTags.ForwardName, scene.Pipeline.Shaders.Lit.GetPass(0).Tag);
        Assert.Equal(RenderQueues.Transparent, new Material(scene.Pipeline.Shaders.Additive).RenderQueue);

        var copy = new Material(lit);
        // Changing the copy must leave the source white, which fails if both hold the same
        // property storage.
        copy.SetColor(BuiltinShaders.ColorId, Color.Red);
        Assert.Equal(Color.White, lit.GetColor(BuiltinShaders.ColorId));
    }

    [Fact]
    public void A_shader_needs_passes_that_belong_to_it_alone()
    {
        var pass = new ShaderPass("Forward", RenderScene.Vertex, RenderScene.Fragment, RenderState.Opaque);
        var shader = new Shader("one", pass);
        // Building the shader makes it the owner of the pass, which is why handing the same pass
        // to a second shader throws below.
        Assert.Same(shader, pass.Shader);
        Assert.Equal(0, shader.FindPass("Forward"));
        Assert.Equal(-1, shader.FindPass("Missing"));
        Assert.Throws<ArgumentException>(() => new Shader("two", pass));
        Assert.Throws<ArgumentException>(() => new Shader("none"));
        Assert.Throws<ArgumentException>(() => new ShaderPass("x", "", RenderScene.Fragment, RenderState.Opaque));
    }

    [Fact]
    public void A_pass_that_fails_to_compile_is_logged_once_and_skipped_while_others_draw()
    {
        var scene = new RenderScene();
        scene.AddCamera("cam", Vector3.Zero);
        var broken = RenderScene.Opaque();
        // Makes the recording device report this compile error for the broken material's only
        // drawn pass.
        scene.Device.FailingPasses[broken.Shader.GetPass(0)] = "0:3(1): error: syntax error";
        scene.AddQuad("broken", new Vector3(0, 0, 5), broken);
        scene.AddQuad("fine", new Vector3(0, 0, 6), RenderScene.Opaque());

        scene.Step(3);

        Assert.Equal(new[] { "fine" }, scene.DrawsIn("Opaque objects").Select(d => d.Renderer!.Name));
        // Three frames ran, so a single record shows that the failure is remembered and not logged
        // again for each frame.
        Assert.Single(scene.Log.Records, r => r.Message.Contains("syntax error"));
    }

    [Fact]
    public void Property_sheets_keep_their_storage_when_cleared_and_refilled()
    {
        var sheet = new PropertySheet();
        for (int i = 0; i < 10; i++) sheet.SetVector(ShaderProperty.ToId("_V" + i), new Vector4(i));
        sheet.Clear();
        Assert.True(sheet.IsEmpty);
        sheet.SetVector(ShaderProperty.ToId("_V3"), Vector4.One);
        // After a clear, the table is filled again from the front, so the new value sits at index
        // 0.
        Assert.Equal(Vector4.One, sheet.Vectors[0]);
        for (int i = 0; i < 10; i++) sheet.SetFloat(i + 1, i); // the float table grows once

        // Taken only after the float table has grown to ten entries, so the loop measures
        // refilling and not growth.
        long before = ThreadAllocations.Start();
        for (int round = 0; round < 100; round++)
        {
            sheet.Clear();
            for (int i = 0; i < 10; i++) sheet.SetFloat(i + 1, i);
        }
        // The counter covers this thread alone, so work on other threads does not disturb the
        // result.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Id 5 was written when i was 4, hence the value 4.
        Assert.True(sheet.TryGetFloat(5, out float v) && v == 4f);
    }
}
