namespace Tolvy.Physics;

/// <summary>A box along the object's axes, scaled per axis by the transform.</summary>
public sealed class BoxCollider : Collider
{
    [Setting] private Vector3 size = Vector3.One;

    /// <summary>Full size along the local x, y and z axes.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            CheckSize(value.X, nameof(Size));
            CheckSize(value.Y, nameof(Size));
            CheckSize(value.Z, nameof(Size));
            size = value;
            SettingsChanged();
        }
    }

    internal override WorldShape BuildShape()
    {
        var pose = new ColliderPose(Transform);
        return WorldShape.Box(pose.Point(Center), pose.AxisX, pose.AxisY, pose.AxisZ, pose.Scale * size * 0.5f);
    }
}
