namespace Tolvy.UI;

/// <summary>
/// Keeps a direct child of a camera canvas at a fixed place relative to the view's edges, whatever
/// the window's shape: <see cref="Anchor"/> picks a point of the view ((0, 0) its bottom-left
/// corner, (1, 1) its top-right, (0.5, 0.5) its centre) and <see cref="Offset"/> moves the object's
/// centre from there in canvas units. Placed before every render, after the camera's aspect is
/// known, and written only when that place changes, so a steady HUD costs nothing. The depth
/// (local z) is left as it is.
/// </summary>
public sealed class ViewAnchor : Behaviour
{
    [Setting] private Vector2 anchor = new(0.5f, 0.5f);
    [Setting] private Vector2 offset;
    private Action? place;

    /// <summary>The point of the view the object keeps to, each coordinate 0..1.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            if (!(value.X >= 0f && value.X <= 1f && value.Y >= 0f && value.Y <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "An anchor is a point of the view, each coordinate between 0 and 1.");
            anchor = value;
        }
    }

    /// <summary>The object's centre relative to the anchor point, in canvas units (x right, y up).</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentOutOfRangeException(nameof(value), value, "An offset must be finite.");
            offset = value;
        }
    }

    protected internal override void OnEnabled()
    {
        place ??= Place;
        World.SubscribeBeforeRender(place);
        Place();
    }

    protected internal override void OnDisabled()
    {
        if (place is not null) World.UnsubscribeBeforeRender(place);
    }

    /// <summary>Moves the object to its place in the view now (done before every render).</summary>
    public void Place()
    {
        var parent = Transform.Parent;
        var canvas = parent is null ? null : parent.SceneObject.GetComponent<Canvas>();
        if (canvas is null) return;
        var view = canvas.ViewSize;
        if (view == Vector2.Zero) return;
        var centre = (anchor - new Vector2(0.5f)) * view + offset;
        var local = Transform.LocalPosition;
        if (local.X == centre.X && local.Y == centre.Y) return;
        Transform.LocalPosition = new Vector3(centre, local.Z);
    }
}
