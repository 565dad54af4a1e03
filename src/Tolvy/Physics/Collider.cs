namespace Tolvy.Physics;

/// <summary>
/// A solid (or trigger) shape on a scene object, posed, rotated and scaled by its transform, on its
/// object's layer. It takes part in the world's queries while it is active and enabled.
/// </summary>
public abstract class Collider : Behaviour
{
    [Setting] private bool isTrigger;
    [Setting] private Vector3 center;

    // Place in the world's packed collider arrays; -1 while not registered.
    internal int RegistryIndex = -1;
    internal uint SeenVersion;
    internal bool ShapeDirty = true;

    private protected Collider()
    {
    }

    /// <summary>A trigger is seen only by queries that ask for triggers.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            SettingsChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            CheckFinite(value, nameof(Center));
            center = value;
            SettingsChanged();
        }
    }

    /// <summary>The world-space box that holds the shape where its transform is now.</summary>
    public Bounds Bounds
    {
        get
        {
            ShapeGeometry.GetBounds(BuildShape(), out var min, out var max);
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The point of the shape nearest to a world point; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeGeometry.ClosestPoint(BuildShape(), point);

    /// <summary>The shape in world space from the transform's current pose.</summary>
    internal abstract WorldShape BuildShape();

    protected internal sealed override void OnEnabled() => World.Physics.Register(this);

    protected internal sealed override void OnDisabled() => World.Physics.Unregister(this);

    protected internal override void OnSettingsEdited() => SettingsChanged();

    private protected void SettingsChanged()
    {
        ShapeDirty = true;
        if (RegistryIndex >= 0) World.Physics.MarkChanged();
    }

    private protected static float CheckSize(float value, string name)
    {
        if (!(value >= 0f) || float.IsPositiveInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of zero or more.");
        return value;
    }

    private protected static void CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite.");
    }
}
