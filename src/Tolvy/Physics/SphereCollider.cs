namespace Tolvy.Physics;

/// <summary>A sphere; its radius scales with the largest of the transform's three scale factors.</summary>
public sealed class SphereCollider : Collider
{
    [Setting] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = CheckSize(value, nameof(Radius));
            SettingsChanged();
        }
    }

    internal override WorldShape BuildShape()
    {
        var pose = new ColliderPose(Transform);
        var s = pose.Scale;
        return WorldShape.Sphere(pose.Point(Center), radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
