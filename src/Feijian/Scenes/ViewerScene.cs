using System.Numerics;
using Tessavin;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Feijian.Scenes;

/// <summary>
/// The stand-alone cloud viewer, built in code: the game's sea of clouds under its evening sky with
/// the stone platform floating where the four stations look, the viewer rig at the first station,
/// and the gallery of five cloud forms waiting, hidden, in front of the gallery pose.
/// </summary>
public sealed partial class ViewerScene
{
    /// <summary>The game's cloud slab, its top well below the lowest station.</summary>
    public static readonly Vector3 CloudCentre = new(0f, -290f, 0f);

    /// <summary>The platform, enlarged so it still shows from the farthest station.</summary>
    public const float PlatformScale = 3f;

    private readonly World world;

    private ViewerScene(World world) => this.world = world;

    public World World => world;

    public TessavinViewer Viewer { get; private set; } = null!;

    public Transform Rig { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public MobileCloudVolume Clouds { get; private set; } = null!;

    public MobileCloudRendererFeature CloudFeature { get; private set; } = null!;

    /// <summary>Draws the gallery forms after the cloud layer.</summary>
    public CombatVFXRendererFeature FormFeature { get; private set; } = null!;

    public MeshRenderer Platform { get; private set; } = null!;

    /// <summary>Builds the viewer into <paramref name="world"/> inside one load, so every reference is in place before the viewer starts.</summary>
    public static ViewerScene Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scene = new ViewerScene(world);
        scene.SetUpRendering();
        using (world.BeginLoad())
        {
            scene.Clouds = SceneSky.CreateCloudLayer(world, CloudCentre, MainScene.CloudSize);
            scene.Platform = SceneSky.CreatePlatform(world, TessavinViewer.StationFocus);
            scene.Platform.Transform.LocalScale = new Vector3(PlatformScale);
            scene.BuildRig();
            scene.BuildGallery();
        }
        return scene;
    }

    private void SetUpRendering()
    {
        var rendering = world.Rendering;
        SceneSky.Light(rendering.Lighting);
        // The viewer's presets set the march's steps on the cloud material; the volume's samples do not.
        CloudFeature = new MobileCloudRendererFeature(stepsFromMaterial: true);
        FormFeature = new CombatVFXRendererFeature();
        rendering.AddFeature(CloudFeature);
        rendering.AddFeature(FormFeature);
    }

    // The rig at station 0, facing the focus; the camera looks a touch up, where the desktop's mouse look starts.
    private void BuildRig()
    {
        var rig = world.CreateObject("Viewer Rig");
        Rig = rig.Transform;
        Viewer = rig.AddComponent<TessavinViewer>();
        var station = Viewer.Stations[0];
        Rig.SetPositionAndRotation(station, TessavinViewer.FacingFocus(station));

        var head = world.CreateObject("View Camera", Rig);
        head.Transform.LocalRotation = Rotation.Euler(-2f, 0f, 0f);
        Camera = head.AddComponent<Camera>();
        Camera.NearClip = 0.5f;
        Camera.FarClip = 10000f;
        Camera.ClearFlags = CameraClearFlags.Skybox;

        Viewer.view = Camera;
        Viewer.clouds = Clouds.volumeMaterial;
        Viewer.environmentRenderers = new[] { Platform };
    }
}
