using System.Numerics;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

/// <summary>
/// A pool is made at start-up and shown in play: what its renderers draw with is on the device
/// after the first frame, so showing one compiles and uploads nothing that frame.
/// </summary>
public class RendererWarmupTests
{
    [Fact]
    public void Hidden_renderers_have_their_meshes_textures_and_every_pass_on_the_device_after_the_next_frame()
    {
        var scene = new RenderScene();
        scene.AddCamera("Main Camera", new Vector3(0, 0, -5));
        var shader = RenderScene.MakeShader("Two passes", null, (ShaderTags.ForwardName, RenderState.Opaque), ("Outline", RenderState.AlphaBlended));
        var material = new Material(shader);
        var texture = new Texture2D(4, 4, name: "Pattern");
        material.SetTexture("_MainTex", texture);

        // A switched-off object and a disabled trail, as a pool keeps them.
        var pooled = scene.AddQuad("pooled", new Vector3(0, 0, 5), material);
        pooled.SceneObject.SetActive(false);
        var trailObject = scene.World.CreateObject("sword");
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.SharedMaterial = RenderScene.Transparent();
        trail.Reserve(40f, trail.Time);
        trail.Enabled = false;
        var quad = scene.Pipeline.GetPrimitiveMesh(PrimitiveShape.Quad);

        scene.Step();
        Assert.True(quad.IsUploaded);
        Assert.True(texture.IsUploaded);
        Assert.All(shader.Passes, p => Assert.True(p.IsUploaded, $"pass {p.Tag} not compiled"));
        Assert.All(trail.SharedMaterial!.Shader.Passes, p => Assert.True(p.IsUploaded));
        Assert.DoesNotContain(scene.Device.Draws, d => d.Renderer == pooled || d.Renderer == trail);
        int compiled = scene.Device.ShaderCompilations, textures = scene.Device.TextureUploads;

        pooled.SceneObject.SetActive(true);
        trail.Enabled = true;
        for (int i = 0; i < 3; i++)
        {
            trailObject.Transform.Position = new Vector3(i, 0, 5);
            scene.Step();
        }
        Assert.Contains(scene.Device.Draws, d => d.Renderer == pooled);
        var trailMesh = Assert.Single(scene.Device.Draws, d => d.Renderer == trail).Mesh!;
        Assert.Equal((compiled, textures), (scene.Device.ShaderCompilations, scene.Device.TextureUploads));
        // The trail's mesh is the one put on the device while it was hidden.
        Assert.Same(scene.Device, trailMesh.Device);
        Assert.Equal(0, scene.Log.Count(Tolvy.Platform.LogLevel.Error));
    }

    [Fact]
    public void A_texture_replaced_and_disposed_before_the_first_frame_is_passed_over()
    {
        // A font atlas that grew: the old one disposed, the renderer takes the new one at its next draw.
        var scene = new RenderScene();
        scene.AddCamera("Main Camera", new Vector3(0, 0, -5));
        var material = RenderScene.Opaque();
        var old = new Texture2D(4, 4, name: "Old atlas");
        var renderer = scene.AddQuad("text", new Vector3(0, 0, 5), material);
        renderer.SceneObject.SetActive(false);
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", old);
        renderer.SetPropertyBlock(block);
        old.Dispose();

        scene.Step();
        Assert.False(old.IsUploaded);
        Assert.Equal(0, scene.Log.Count(Tolvy.Platform.LogLevel.Error));
    }
}
