using System.Numerics;
using Tessavin;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Feijian.Scenes;

/// <summary>
/// What the game scene and the cloud viewer share of their surroundings: the low evening sun with its
/// sky, the sea of clouds on the cloud layer and the floating stone platform.
/// </summary>
public static class SceneSky
{
    /// <summary>A low sun ahead and to the right of the start heading, warm through the evening haze.</summary>
    public static void Light(SceneLighting lighting)
    {
        ArgumentNullException.ThrowIfNull(lighting);
        lighting.SunDirection = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(0.5f, -0.14f, 0f));
        lighting.SunColor = new Color(1.0f, 0.8f, 0.6f);
        lighting.AmbientColor = new Color(0.36f, 0.36f, 0.42f);
        lighting.SkyZenithColor = new Color(0.22f, 0.36f, 0.66f);
        lighting.SkyHorizonColor = new Color(0.85f, 0.74f, 0.64f);
        lighting.SkyGroundColor = new Color(0.55f, 0.5f, 0.5f);
    }

    /// <summary>The cloud slab centred at <paramref name="centre"/>, with a cloud material of its own, drawn by the cloud pass.</summary>
    public static MobileCloudVolume CreateCloudLayer(World world, Vector3 centre, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(world);
        var layer = world.CreateObject("Sea of clouds");
        layer.Layer = MainScene.CloudLayer;
        layer.Transform.Position = centre;
        layer.Transform.LocalScale = size;
        var volume = layer.AddComponent<MobileCloudVolume>();
        volume.volumeMaterial = CloudMaterialFactory.Create();
        return volume;
    }

    /// <summary>The stone platform's model with its top at <paramref name="top"/>; a scene that wants it solid gives it colliders.</summary>
    public static MeshRenderer CreatePlatform(World world, Vector3 top)
    {
        ArgumentNullException.ThrowIfNull(world);
        var platform = world.CreateObject("Stone Platform");
        platform.Transform.Position = top;
        platform.AddComponent<MeshFilter>().SharedMesh = StonePlatformMesh.Create();
        var renderer = platform.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = ContentMaterials.StonePlatform();
        renderer.ShadowCasting = ShadowCasting.Off;
        renderer.ReceiveShadows = false;
        return renderer;
    }
}
