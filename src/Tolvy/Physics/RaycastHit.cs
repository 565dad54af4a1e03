namespace Tolvy.Physics;

/// <summary>
/// One hit of a ray or sphere cast. Point lies on the collider's surface (the start, for a cast that
/// starts inside), Normal faces the caster, Distance is measured along the normalised direction.
/// </summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public float Distance { get; }

    /// <summary>The collider hit; null only in a default (empty) record.</summary>
    public Collider? Collider { get; }

    public Transform? Transform => Collider?.Transform;

    public override string ToString() => Collider is null ? "RaycastHit(none)" : $"RaycastHit({Collider}, distance {Distance}, point {Point}, normal {Normal})";
}
