/*
 * Builds a world of the given size and platform for cloud tests and, by default, puts one cloud
 * volume in it. The constructor hands a two-pass test material to AddVolume and keeps the result
 * in Volume. It does not call AddCloudFeature, so a test that needs the renderer feature in the
 * pipeline makes that call itself.
 */
using System.Numerics;
using Tessavin;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.TestSupport;

/// <summary>A headless world on the recording device, with a cloud volume unless asked otherwise.</summary>
public sealed class CloudScene : RenderScene
{
    public const string March = MobileCloudRendererFeature.CloudPass.MarchPassName;
    public const string Composite = MobileCloudRendererFeature.CloudPass.CompositePassName;
    public const int CloudLayer = 8;

    public CloudScene(int width = 320, int height = 180, RuntimePlatform platform = RuntimePlatform.Desktop, bool withVolume = true)
        : base(width, height, platform)
    {
        if (withVolume) Volume = AddVolume("Clouds", CloudMaterial());
    }

    /// <summary>
    /// Stays null when withVolume is false, despite the non-nullable type. Only the constructor
    /// sets it; a volume added later is just returned by AddVolume.
    /// </summary>
    public MobileCloudVolume Volume { get; private set; } = null!;

    /// <summary>A stand-in cloud material: two full-screen passes, nothing to compile on this device.</summary>
    public static Material CloudMaterial() => new(new Shader("Test clouds",
        new ShaderPass("CloudMarch", Vertex, Fragment, RenderState.FullScreen),
        new ShaderPass("CloudComposite", Vertex, Fragment, new RenderState(BlendMode.Premultiplied, CompareFunction.Always, false, CullMode.Off))));

    public static Material MaterialWith(string tag, RenderState state, int? queue = null) => new(MakeShader("Test " + tag, queue, (tag, state)));

    /// <summary>
    /// A null material is assigned as it is, which lets a test set up a volume without one.
    /// </summary>
    public MobileCloudVolume AddVolume(string name, Material? material)
    {
        var obj = World.CreateObject(name);
        obj.Layer = CloudLayer;
        obj.Transform.Position = new Vector3(0f, -50f, 0f);
        obj.Transform.LocalScale = new Vector3(4000f, 300f, 4000f);
        var volume = obj.AddComponent<MobileCloudVolume>();
        volume.volumeMaterial = material;
        return volume;
    }

    public MobileCloudRendererFeature AddCloudFeature()
    {
        var feature = new MobileCloudRendererFeature();
        Pipeline.AddFeature(feature);
        return feature;
    }
}
