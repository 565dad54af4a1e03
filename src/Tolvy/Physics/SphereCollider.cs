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
        var t = Transform;
        var s = t.LossyScale;
        return WorldShape.Sphere(t.TransformPoint(Center), radius * MathF.Max(MathF.Abs(s.X), MaxAbs(s.Y, s.Z)));
    }
}
