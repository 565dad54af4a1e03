using Tolvy.Rendering;

namespace Tolvy.UI;

/// <summary>
/// Root of a piece of UI: texts and images below it lay out in its units. In world space it is an
/// ordinary object. Fixed to a camera, it is moved every frame, just before rendering, to
/// <see cref="PlaneDistance"/> in front of the camera, turned with it, and scaled so that
/// <see cref="ReferenceHeight"/> units span the camera's view from bottom to top, or more when the
/// view is too narrow to show <see cref="ReferenceWidth"/> units across. A camera canvas should sit
/// at the scene root, as its scale is written as a local scale. Children keep to the view's edges
/// with a <see cref="ViewAnchor"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Setting] private CanvasSpace space = CanvasSpace.World;
    [Setting] private Camera? camera;
    [Setting] private float planeDistance = 1f;
    [Setting] private float referenceHeight = 1080f;
    [Setting] private float referenceWidth;
    private Action? align;

    public CanvasSpace Space
    {
        get => space;
        set => space = value;
    }

    /// <summary>The camera a camera canvas follows.</summary>
    public Camera? Camera
    {
        get => camera;
        set => camera = value;
    }

    /// <summary>Distance in front of the camera; keep it beyond the camera's near plane.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Plane distance must be a positive distance.");
            planeDistance = value;
        }
    }

    /// <summary>Canvas units from the bottom to the top of a camera canvas's view.</summary>
    public float ReferenceHeight
    {
        get => referenceHeight;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Reference height must be positive.");
            referenceHeight = value;
        }
    }

    /// <summary>
    /// Canvas units a camera canvas's view is at least wide: a narrower view (a tall window) shows
    /// more units from bottom to top instead, so a layout this wide still fits. 0 lets the width follow.
    /// </summary>
    public float ReferenceWidth
    {
        get => referenceWidth;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Reference width must be zero or positive.");
            referenceWidth = value;
        }
    }

    /// <summary>Width and height of a camera canvas's view in canvas units (zero in world space or without a camera).</summary>
    public Vector2 ViewSize
    {
        get
        {
            if (space != CanvasSpace.Camera || !camera.Exists()) return Vector2.Zero;
            float aspect = camera!.Aspect;
            float height = MathF.Max(referenceHeight, referenceWidth / aspect);
            return new Vector2(height * aspect, height);
        }
    }

    protected internal override void OnEnabled()
    {
        align ??= Align;
        World.SubscribeBeforeRender(align);
        Align();
    }

    protected internal override void OnDisabled()
    {
        if (align is not null) World.UnsubscribeBeforeRender(align);
    }

    /// <summary>Places a camera canvas in front of its camera now (the canvas does this before every render).</summary>
    public void Align()
    {
        if (space != CanvasSpace.Camera || !camera.Exists()) return;
        var view = camera!.Transform;
        var rotation = view.Rotation;
        Transform.SetPositionAndRotation(view.Position + Vector3.Transform(Vector3.UnitZ, rotation) * planeDistance, rotation);
        float viewHeight = 2f * planeDistance * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        Transform.LocalScale = new Vector3(viewHeight / ViewSize.Y);
    }
}
