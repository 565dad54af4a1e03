using System.Numerics;
using Tessavin;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Feijian.RenderTests;

/// <summary>
/// The rider's view over a sea of clouds at sunset: the camera 170 m above the layer's top looks
/// 20 degrees down; an unlit dark cube, a tengu's robe in colour, sits straight ahead (380 m under
/// the layer's top until a test moves it along the view), an unlit green cube floats 40 m in front
/// of the camera, and a HUD quad can be put behind both.
/// </summary>
internal sealed class CloudsScene
{
    public const int CloudLayer = 8;
    public const int HudLayer = 30;
    public static readonly Vector3 VolumeCentre = new(0f, -400f, 0f);
    public static readonly Vector3 VolumeSize = new(60000f, 460f, 60000f);
    public static readonly Color Dark = new(0.07f, 0.06f, 0.08f);

    public CloudsScene(World world, int width, int height)
    {
        World = world;
        var rendering = world.Rendering;
        rendering.Lighting.SunDirection = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(0.5f, -0.14f, 0f));
        rendering.Lighting.SunColor = new Color(1.0f, 0.8f, 0.6f);
        rendering.Lighting.SkyHorizonColor = new Color(0.85f, 0.74f, 0.64f);
        // The HUD layer is drawn by its own pass only.
        rendering.TransparentLayerMask = ~(1 << HudLayer);
        Clouds = new MobileCloudRendererFeature();
        Hud = new CameraHUDRendererFeature();
        rendering.AddFeature(Clouds);
        rendering.AddFeature(new CombatVFXRendererFeature());
        rendering.AddFeature(Hud);

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 20f * Maths.Deg2Rad, 0f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        Camera.NearClip = 0.3f;
        Camera.FarClip = 5000f;
        Target = new RenderTexture(width, height, 0, TextureFormat.RGBA8, "Clouds test target");
        Camera.TargetTexture = Target;

        var volumeObject = world.CreateObject("Cloud layer");
        volumeObject.Layer = CloudLayer;
        volumeObject.Transform.Position = VolumeCentre;
        volumeObject.Transform.LocalScale = VolumeSize;
        Volume = volumeObject.AddComponent<MobileCloudVolume>();
        Volume.volumeMaterial = CloudMaterialFactory.Create();

        var forward = cameraObject.Transform.Forward;
        InsideCentre = forward * ((VolumeCentre.Y + VolumeSize.Y * 0.5f - 380f) / forward.Y);
        FrontCentre = forward * 40f + cameraObject.Transform.Right * 8f;
        Inside = Cube("Inside the layer", InsideCentre, 20f, Dark, rendering.Shaders.Unlit);
        Front = Cube("In front of the layer", FrontCentre, 4f, Color.Green, rendering.Shaders.Unlit);
    }

    public World World { get; }
    public Camera Camera { get; }
    public RenderTexture Target { get; }
    public MobileCloudRendererFeature Clouds { get; }
    public CameraHUDRendererFeature Hud { get; }
    public MobileCloudVolume Volume { get; }
    public Vector3 InsideCentre { get; }

    /// <summary>Metres along the view from the camera to the layer's top.</summary>
    public float LayerTopDistance => (VolumeCentre.Y + VolumeSize.Y * 0.5f) / Camera.Transform.Forward.Y;

    /// <summary>Metres along the view from the camera to the layer's bottom.</summary>
    public float LayerBottomDistance => (VolumeCentre.Y - VolumeSize.Y * 0.5f) / Camera.Transform.Forward.Y;

    /// <summary>Moves the dark cube to <paramref name="distance"/> metres straight ahead.</summary>
    public Vector3 PlaceInside(float distance)
    {
        var centre = Camera.Transform.Forward * distance;
        Inside.Transform.Position = centre;
        return centre;
    }
    public Vector3 FrontCentre { get; }
    public SceneObject Inside { get; }
    public SceneObject Front { get; }

    /// <summary>A HUD quad on the HUD layer, facing the camera, at a world point (its material transparent-queue and opaque-looking).</summary>
    public SceneObject AddHudQuad(Vector3 position, float size, Color color)
    {
        var quad = Primitives.CreateQuad(World, "HUD bar");
        quad.Layer = HudLayer;
        quad.Transform.SetPositionAndRotation(position, Camera.Transform.Rotation);
        quad.Transform.LocalScale = new Vector3(size, size, 1f);
        var material = new Material(World.Rendering.Shaders.Transparent, "HUD bar");
        material.SetColor(BuiltinShaders.ColorId, color);
        quad.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return quad;
    }

    /// <summary>An unlit floor 200 m under the layer, out to the far clip: what shows wherever the clouds let the view through.</summary>
    public SceneObject AddFloor(Color color)
    {
        var floor = Cube("Floor under the layer", new Vector3(0f, VolumeCentre.Y - VolumeSize.Y * 0.5f - 200f, 0f), 1f, color, World.Rendering.Shaders.Unlit);
        floor.Transform.LocalScale = new Vector3(Camera.FarClip * 2f, 1f, Camera.FarClip * 2f);
        return floor;
    }

    public (int X, int Y) PixelOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
    }

    /// <summary>The colour at a world point's pixel, 0..1 per channel.</summary>
    public Color At(Vector3 world)
    {
        var (x, y) = PixelOf(world);
        Span<byte> rgb = stackalloc byte[3];
        World.Rendering.ReadPixels(Target, new RectInt(x, y, 1, 1), rgb);
        return new Color(rgb[0] / 255f, rgb[1] / 255f, rgb[2] / 255f);
    }

    private SceneObject Cube(string name, Vector3 position, float size, Color color, Shader shader)
    {
        var cube = Primitives.CreateCube(World, name);
        cube.Transform.Position = position;
        cube.Transform.LocalScale = new Vector3(size);
        var material = new Material(shader, name);
        material.SetColor(BuiltinShaders.ColorId, color);
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return cube;
    }
}
