namespace Tolvy.XR;

/// <summary>
/// A controller's pointing ray: where it starts and points (the ray-origin transform), whether it
/// casts far, and the visible ray as a line from <see cref="RayStart"/> to <see cref="RayEnd"/>.
/// The line's geometry is computed on read from the origin's current pose, so whatever draws it
/// (a line renderer on this object, set from these values before rendering) never lags a frame.
/// </summary>
public sealed class RayInteractor : Behaviour
{
    /// <summary>Where the ray starts and which way it points (its forward axis); empty uses this object.</summary>
    public Transform? rayOrigin;

    /// <summary>The far-interaction caster is present: the ray reaches beyond arm's length.</summary>
    public bool farCasting = true;

    /// <summary>Show the ray as a line while it casts far.</summary>
    public bool showRay = true;

    /// <summary>Length of the visible line in metres.</summary>
    public float rayLength = 10f;

    public Transform RayOriginTransform => rayOrigin.Exists() ? rayOrigin! : Transform;

    public bool HasFarCaster => farCasting;

    public bool RayVisible => showRay && farCasting && IsActiveAndEnabled;

    public Vector3 RayStart => RayOriginTransform.Position;

    public Vector3 RayEnd
    {
        get
        {
            var origin = RayOriginTransform;
            return origin.Position + Vec.Normalize(origin.Forward) * MathF.Max(0f, rayLength);
        }
    }
}
