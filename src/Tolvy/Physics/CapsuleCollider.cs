namespace Tolvy.Physics;

/// <summary>
/// A capsule along one local axis: Height is its full length, caps included (a height below twice
/// the radius gives a sphere). The axis scale stretches the height, the larger of the two other
/// scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Setting] private float radius = 0.5f;
    [Setting] private float height = 2f;
    [Setting] private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = CheckSize(value, nameof(Radius));
            SettingsChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = CheckSize(value, nameof(Height));
            SettingsChanged();
        }
    }

    /// <summary>The local axis the capsule runs along: 0 for x, 1 for y, 2 for z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2)
                throw new ArgumentOutOfRangeException(nameof(Direction), value, "Direction must be 0 (x), 1 (y) or 2 (z).");
            direction = value;
            SettingsChanged();
        }
    }

    internal override WorldShape BuildShape()
    {
        var pose = new ColliderPose(Transform);
        var s = pose.Scale;
        var (axis, along, across) = direction switch
        {
            0 => (pose.AxisX, s.X, MathF.Max(s.Y, s.Z)),
            2 => (pose.AxisZ, s.Z, MathF.Max(s.X, s.Y)),
            _ => (pose.AxisY, s.Y, MathF.Max(s.X, s.Z)),
        };
        float r = radius * across;
        float halfLength = MathF.Max(0f, height * along * 0.5f - r);
        return WorldShape.Capsule(pose.Point(Center), axis, halfLength, r);
    }
}
