namespace Tolvy.Rendering;

/// <summary>
/// A view into the scene: pose from its transform (looking along its +z), a perspective lens, the
/// layers it sees, where it renders (a texture, or the window when <see cref="TargetTexture"/> is
/// null) and how it takes part in the pipeline (type, base or overlay role, depth order).
/// Screen points are window (or target) pixels from the bottom-left corner.
/// </summary>
public sealed class Camera : Behaviour
{
    [Setting] private float fieldOfView = 60f;
    [Setting] private float aspect;
    [Setting] private bool aspectSet;
    [Setting] private float nearClip = 0.1f;
    [Setting] private float farClip = 1000f;
    [Setting] private int cullingMask = ~0;
    [Setting] private RenderTexture? targetTexture;
    [Setting] private float depth;
    [Setting] private CameraType cameraType = CameraType.Game;
    [Setting] private CameraRenderRole renderRole = CameraRenderRole.Base;
    [Setting] private List<Camera> overlayStack = new();
    [Setting] private bool allowHdr = true;
    [Setting] private CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    [Setting] private Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    [Setting] private PostAntialiasing antialiasing = PostAntialiasing.None;
    [Setting] private bool postProcessing;

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!(value >= 1f && value <= 179f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Field of view must be 1..179 degrees.");
            fieldOfView = value;
        }
    }

    /// <summary>Width over height; follows the target's pixel size until set (see <see cref="ResetAspect"/>).</summary>
    public float Aspect
    {
        get => aspectSet ? aspect : PixelWidth / (float)PixelHeight;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Aspect must be a positive number.");
            aspect = value;
            aspectSet = true;
        }
    }

    /// <summary>Lets the aspect follow the target's size again.</summary>
    public void ResetAspect() => aspectSet = false;

    public float NearClip
    {
        get => nearClip;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The near clip plane must be a positive distance.");
            nearClip = value;
        }
    }

    public float FarClip
    {
        get => farClip;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The far clip plane must be a positive distance.");
            farClip = value;
        }
    }

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    /// <summary>The texture this camera renders into; null renders to the window.</summary>
    public RenderTexture? TargetTexture { get => targetTexture; set => targetTexture = value; }

    /// <summary>Order among base cameras: lower renders first.</summary>
    public float Depth { get => depth; set => depth = value; }

    public CameraType CameraType { get => cameraType; set => cameraType = value; }

    public CameraRenderRole RenderRole { get => renderRole; set => renderRole = value; }

    public bool IsOverlay => renderRole == CameraRenderRole.Overlay;

    /// <summary>Overlay cameras drawn onto this base camera's image after its own passes, in list order.</summary>
    public List<Camera> OverlayStack => overlayStack;

    /// <summary>Render into a 16-bit float target when the device can.</summary>
    public bool AllowHdr { get => allowHdr; set => allowHdr = value; }

    public CameraClearFlags ClearFlags { get => clearFlags; set => clearFlags = value; }

    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    public PostAntialiasing Antialiasing { get => antialiasing; set => antialiasing = value; }

    /// <summary>Whether post-processing is wanted for this camera (reported; no post effects exist yet).</summary>
    public bool PostProcessing { get => postProcessing; set => postProcessing = value; }

    /// <summary>Pixel size of the target: the texture, or the window at full resolution.</summary>
    public int PixelWidth => targetTexture?.Width ?? World.Rendering.Device.BackBufferWidth;

    public int PixelHeight => targetTexture?.Height ?? World.Rendering.Device.BackBufferHeight;

    public Vector3 Position => Transform.Position;

    /// <summary>World to camera space (x right, y up, z forward), scale ignored.</summary>
    public Matrix4x4 ViewMatrix => Matrices.InverseTRS(Transform.Position, Transform.Rotation, Vector3.One);

    /// <summary>Camera space to GL clip space.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(fieldOfView, Aspect, nearClip, farClip);

    /// <summary>The projection the pipeline renders with: a far plane at or before the near one is moved just beyond it.</summary>
    public Matrix4x4 RenderProjectionMatrix => Perspective(fieldOfView, Aspect, nearClip, Math.Max(farClip, nearClip * 1.0001f));

    /// <summary>
    /// Perspective projection for a camera looking along +z, in row-vector order (clip = p × M):
    /// z = near maps to -1, z = far to +1 in normalised device depth, w = z.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        if (!(far > near)) throw new ArgumentException($"The far clip plane ({far}) must lie beyond the near one ({near}).");
        float f = 1f / MathF.Tan(fieldOfViewDegrees * Maths.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>The ray from the near plane through a pixel (bottom-left origin) of the target.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float x = 2f * screenPoint.X / PixelWidth - 1f;
        float y = 2f * screenPoint.Y / PixelHeight - 1f;
        float t = MathF.Tan(fieldOfView * Maths.Deg2Rad * 0.5f);
        var local = new Vector3(x * t * Aspect, y * t, 1f);
        var rotation = Transform.Rotation;
        var direction = Vector3.Transform(local, rotation);
        return new Ray(Transform.Position + direction * nearClip, direction);
    }

    /// <summary>Pixel position (bottom-left origin) of a world point; z is its distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = clip.W == 0f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * PixelWidth, (clip.Y / w * 0.5f + 0.5f) * PixelHeight, view.Z);
    }

    /// <summary>Renders this camera now into its target (used by captures); it need not be enabled.</summary>
    public void RenderOnce() => World.Rendering.RenderCamera(this);

    protected internal override void OnEnabled() => World.Rendering.AddCamera(this);

    protected internal override void OnDisabled() => World.Rendering.RemoveCamera(this);
}
