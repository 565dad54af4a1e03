using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.XR;

namespace Tessavin;

/// <summary>
/// The cloud viewer: shows the cloud material and a gallery of cloud forms from fixed stations with
/// three quality presets, driven by a headset (head pose, controller buttons) or, without one, by
/// keyboard and mouse. Its own object is the rig that the stations and the gallery move; the view
/// camera is a child whose local pose follows the head or the mouse look. Started with
/// "-capture FOLDER" it writes a set of images and quits.
/// </summary>
public sealed partial class TessavinViewer : Behaviour
{
    public const int TargetFrameRate = 72;

    /// <summary>The point every station faces, horizontally.</summary>
    public static readonly Vector3 StationFocus = new(0f, 150f, 70f);

    public static readonly Vector3 GalleryPosition = new(0f, 106f, -340f);

    /// <summary>The camera's local Euler angles at the gallery pose: a little down.</summary>
    public static readonly Vector3 GalleryViewAngles = new(4f, 0f, 0f);

    private static readonly float[] PresetSteps = { 24f, 48f, 80f };
    private static readonly float[] PresetStepLengths = { 10f, 7f, 4.5f };
    private static readonly float[] PresetRenderScales = { 0.65f, 0.85f, 1f };

    /// <summary>The viewer camera, a child of the rig. Required.</summary>
    public Camera? view;

    /// <summary>The cloud material whose "_Steps" and "_StepLength" the presets set, and whose "_Wind" a capture stills. Required.</summary>
    public Material? clouds;

    /// <summary>The gallery forms in gallery order, each with a mesh renderer.</summary>
    public SceneObject[]? cloudForms;

    /// <summary>Shown only while no form is; required once there are forms.</summary>
    public MeshRenderer[]? environmentRenderers;

    /// <summary>The form shown, -1 for the main scene; -1 when the scene starts.</summary>
    public int cloudForm = -1;

    /// <summary>The preset in force (replaced before the first frame).</summary>
    [Range(0, 2)]
    public int quality = 1;

    /// <summary>The station <see cref="NextView"/> chose last.</summary>
    public int viewpoint;

    private bool formPressed;
    private Vector3 savedPosition;
    private Quaternion savedRotation;
    private Quaternion savedViewRotation;
    private bool pressed;
    private float yaw;
    private float pitch = -2f;
    private readonly Vector3[] stations =
    {
        new(0f, 135f, -600f),
        new(-265f, 185f, -80f),
        new(235f, 205f, 170f),
        new(0f, 110f, -190f),
    };

    private readonly Action updateHead;

    public TessavinViewer() => updateHead = UpdateHead;

    /// <summary>The rig's world positions at the four stations, in order.</summary>
    public ReadOnlySpan<Vector3> Stations => stations;

    /// <summary>Desktop mouse-look heading of the camera, degrees.</summary>
    public float Yaw => yaw;

    /// <summary>Desktop mouse-look pitch of the camera, degrees.</summary>
    public float Pitch => pitch;

    protected override void OnEnabled() => World.SubscribeBeforeRender(updateHead);

    protected override void OnDisabled() => World.UnsubscribeBeforeRender(updateHead);

    protected override void OnFirstFrame()
    {
        Application.TargetFrameRate = TargetFrameRate;
        SetQuality(Application.Platform == RuntimePlatform.Android ? 0 : 1);
        StartRoutine(Capture());
    }

    /// <summary>Applies preset <paramref name="q"/> (0 on Android whatever is asked) to the clouds, the forms and the render scale.</summary>
    public void SetQuality(int q)
    {
        int preset = Application.Platform == RuntimePlatform.Android || q < 0 ? 0 : Math.Min(q, 2);
        quality = preset;
        clouds!.SetFloat(CloudShader.Steps, PresetSteps[preset]);
        clouds.SetFloat(CloudShader.StepLength, PresetStepLengths[preset]);
        Rendering.RenderScale = PresetRenderScales[preset];
        if (cloudForms is null) return;
        for (int i = 0; i < cloudForms.Length; i++) CopyMarch(cloudForms[i]);
    }

    /// <summary>Leaves the gallery if a form is shown, then moves the rig to the next station, facing the focus.</summary>
    public void NextView()
    {
        if (cloudForm >= 0)
        {
            cloudForm = cloudForms!.Length - 1;
            NextCloudForm();
        }
        viewpoint = (viewpoint + 1) % stations.Length;
        var position = stations[viewpoint];
        Transform.Position = position;
        Transform.Rotation = FacingFocus(position);
        yaw = 0f;
    }

    /// <summary>The rig's rotation at <paramref name="position"/>: about world up only, towards <see cref="StationFocus"/>.</summary>
    public static Quaternion FacingFocus(Vector3 position)
    {
        float heading = Rotation.ToEuler(Rotation.LookRotation(StationFocus - position, Vector3.UnitY)).Y;
        return Rotation.Euler(0f, heading, 0f);
    }

    // The head pose onto the camera, position and rotation each when it can be read.
    private void UpdateHead()
    {
        var head = XR.GetDeviceAtNode(XRNode.Head);
        if (!head.IsValid) return;
        var camera = view!.Transform;
        if (head.TryGetFeatureValue(XRFeatures.DevicePosition, out var position)) camera.LocalPosition = position;
        if (head.TryGetFeatureValue(XRFeatures.DeviceRotation, out var rotation)) camera.LocalRotation = rotation;
    }

    // The shown form's march follows the cloud material's preset.
    private void CopyMarch(SceneObject form)
    {
        var material = form.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.SetFloat(CloudShader.Steps, clouds!.GetFloat(CloudShader.Steps));
        material.SetFloat(CloudShader.StepLength, clouds.GetFloat(CloudShader.StepLength));
    }
}
