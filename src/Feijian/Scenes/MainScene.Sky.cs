using System.Numerics;
using Tessavin;
using Tolvy.Mathematics;
using Tolvy.Rendering;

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
        var lighting = rendering.Lighting;
        // A low sun ahead and to the right of the start heading, warm through the evening haze.
        lighting.SunDirection = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(0.5f, -0.14f, 0f));
        lighting.SunColor = new Color(1.0f, 0.8f, 0.6f);
        lighting.AmbientColor = new Color(0.36f, 0.36f, 0.42f);
        lighting.SkyZenithColor = new Color(0.22f, 0.36f, 0.66f);
        lighting.SkyHorizonColor = new Color(0.85f, 0.74f, 0.64f);
        lighting.SkyGroundColor = new Color(0.55f, 0.5f, 0.5f);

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
        var platform = Model("Stone Platform", null, StonePlatformMesh.Create(), ContentMaterials.StonePlatform());
        platform.Transform.Position = PlatformTop;
        Platform = platform.GetComponent<MeshRenderer>()!;
    }

    private void BuildClouds()
    {
        var layer = world.CreateObject("Sea of clouds");
        layer.Layer = CloudLayer;
        layer.Transform.Position = CloudCentre;
        layer.Transform.LocalScale = CloudSize;
        Clouds = layer.AddComponent<MobileCloudVolume>();
        Clouds.volumeMaterial = CloudMaterialFactory.Create();

        var quality = world.CreateObject("Runtime Quality");
        Quality = quality.AddComponent<Neo3RuntimeQuality>();
        Quality.clouds = Clouds;
    }
}
