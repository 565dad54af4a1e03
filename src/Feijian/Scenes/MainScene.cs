using System.Numerics;
using SwordSwarmFX;
using Tessavin;
using Tolvy;
using Tolvy.Input;
using Tolvy.Rendering;
using Tolvy.UI;
using Tolvy.XR;

namespace Feijian.Scenes;

/// <summary>
/// The game's one playable scene, built in code: the rider on a sword board above a sea of clouds
/// under a low sun, a floating stone platform below the start, the swarm of swords circling the
/// rider, the round with its tengu and orb templates and the health HUD. The XR devices (the
/// desktop's simulator or a test's devices) feed the rig through input actions bound by path.
/// </summary>
public sealed partial class MainScene
{
    public const int CloudLayer = 8;
    public const int HudLayer = 30;

    /// <summary>The rider's start: the board floats just above the stone platform's dais.</summary>
    public static readonly Vector3 RiderStart = new(0f, 0.9f, 0f);

    public const string ToggleFlightBinding = "<XRController>{RightHand}/primaryButton";

    private readonly World world;

    private MainScene(World world, MainSceneOptions options)
    {
        this.world = world;
        Options = options;
    }

    public World World => world;

    public MainSceneOptions Options { get; }

    // ---- the rig ----
    public SceneObject Rider { get; private set; } = null!;
    public SwordBoardFlightController Flight { get; private set; } = null!;
    public Transform Board { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public Camera HudCamera { get; private set; } = null!;
    public TrackedPoseSource HeadPose { get; private set; } = null!;
    public TrackedPoseSource LeftPose { get; private set; } = null!;
    public TrackedPoseSource RightPose { get; private set; } = null!;
    public RayInteractor LeftRay { get; private set; } = null!;
    public RayInteractor RightRay { get; private set; } = null!;
    public Transform LeftPalm { get; private set; } = null!;
    public Transform RightPalm { get; private set; } = null!;
    public InputAction LeftStick { get; private set; } = null!;
    public InputAction LeftTrigger { get; private set; } = null!;
    public InputAction RightTrigger { get; private set; } = null!;
    public InputAction ToggleFlight { get; private set; } = null!;

    // ---- combat ----
    public SwordSwarmController Swarm { get; private set; } = null!;
    public SwordCombatGame Game { get; private set; } = null!;
    public EnemyTargetLock Lock { get; private set; } = null!;
    public MeshRenderer Platform { get; private set; } = null!;
    public SceneObject[] EnemyTemplates { get; private set; } = Array.Empty<SceneObject>();
    public SceneObject OrbTemplate { get; private set; } = null!;
    public SceneObject MarkerTemplate { get; private set; } = null!;

    // ---- HUD ----
    public Canvas Hud { get; private set; } = null!;
    public Text HealthText { get; private set; } = null!;
    public Image HealthFill { get; private set; } = null!;
    public SceneObject Instructions { get; private set; } = null!;
    public SceneObject Failure { get; private set; } = null!;

    // ---- sky, clouds and passes (the first three only with the sky) ----
    public MobileCloudVolume? Clouds { get; private set; }
    public Neo3RuntimeQuality? Quality { get; private set; }
    public MobileCloudRendererFeature? CloudFeature { get; private set; }
    public CombatVFXRendererFeature CombatFeature { get; private set; } = null!;
    public CameraHUDRendererFeature HudFeature { get; private set; } = null!;

    /// <summary>
    /// Builds the scene into <paramref name="world"/> inside one load, so every reference is in place
    /// before any component starts; <paramref name="options"/> leaves parts out (the playable scene when none).
    /// </summary>
    public static MainScene Build(World world, MainSceneOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scene = new MainScene(world, options ?? MainSceneOptions.Default);
        scene.SetUpRendering();
        using (world.BeginLoad())
        {
            scene.BuildSky();
            scene.BuildPlatformColliders();
            scene.BuildRider();
            scene.BuildTemplates();
            scene.BuildSwarm();
            scene.BuildHud();
            scene.BuildRound();
            scene.BuildDragon();
            scene.BuildMonitor();
            scene.BuildBirds();
        }
        return scene;
    }

    private InputAction Action(string name, string binding, InputActionType type = InputActionType.Value) =>
        world.Input.CreateAction(name, type, binding);

    /// <summary>A mesh on its own object: no collider, so decorations never catch a ray or a sword.</summary>
    private SceneObject Model(string name, Transform? parent, Mesh mesh, Material material, int layer = 0)
    {
        var obj = world.CreateObject(name, parent);
        obj.Layer = layer;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCasting.Off;
        renderer.ReceiveShadows = false;
        return obj;
    }
}
