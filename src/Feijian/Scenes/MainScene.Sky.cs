using System.Numerics;
using Tessavin;

namespace Feijian.Scenes;

// The sky, the cloud layer, the render passes, the quality controller and the stone platform.
public sealed partial class MainScene
{
    /// <summary>The cloud layer: a wide slab whose top lies well below the start.</summary>
    public static readonly Vector3 CloudCentre = new(0f, -320f, 0f);
    public static readonly Vector3 CloudSize = new(60000f, 460f, 60000f);

    /// <summary>The platform's top, just below the rider's start.</summary>
    public static readonly Vector3 PlatformTop = new(0f, 0f, 0f);

    private void SetUpRendering()
    {
        var rendering = world.Rendering;
        SceneSky.Light(rendering.Lighting);

        // The HUD layer is drawn by the HUD pass only, after the clouds.
        rendering.TransparentLayerMask = ~(1 << HudLayer);
        CombatFeature = new CombatVFXRendererFeature();
        HudFeature = new CameraHUDRendererFeature();
        if (Options.Sky)
        {
            CloudFeature = new MobileCloudRendererFeature();
            rendering.AddFeature(CloudFeature);
        }
        rendering.AddFeature(CombatFeature);
        rendering.AddFeature(HudFeature);
    }

    private void BuildSky()
    {
        if (Options.Sky) BuildClouds();
        Platform = SceneSky.CreatePlatform(world, PlatformTop);
    }

    private void BuildClouds()
    {
        Clouds = SceneSky.CreateCloudLayer(world, CloudCentre, CloudSize);

        var quality = world.CreateObject("Runtime Quality");
        Quality = quality.AddComponent<Neo3RuntimeQuality>();
        Quality.clouds = Clouds;
    }
}
