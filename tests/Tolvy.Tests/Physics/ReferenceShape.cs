using System.Numerics;
using Tolvy.Physics;

namespace Tolvy.Tests.Physics;

/// <summary>
/// A collider's shape as an exact signed distance in double precision, read from the collider's
/// public settings and its transform: sphere radius times the largest scale; box half extents
/// times the per-axis scales; capsule radius times the larger cross-axis scale, height times the
/// axis scale.
/// </summary>
internal sealed class ReferenceShape
{
    private readonly int kind; // 0 sphere, 1 capsule, 2 box
    private readonly D3 center;
    private readonly D3 ax, ay, az;
    private readonly D3 half;
    private readonly double radius;
    private readonly double segmentHalf;

    public ReferenceShape(Collider collider)
    {
        Collider = collider;
        var t = collider.Transform;
        var s = Vector3.Abs(t.LossyScale);
        center = D3.From(t.TransformPoint(collider.Center));
        ax = D3.From(Vector3.Transform(Vector3.UnitX, t.Rotation));
        ay = D3.From(Vector3.Transform(Vector3.UnitY, t.Rotation));
        az = D3.From(Vector3.Transform(Vector3.UnitZ, t.Rotation));
        switch (collider)
        {
            case SphereCollider sphere:
                kind = 0;
                radius = sphere.Radius * Math.Max(s.X, Math.Max(s.Y, s.Z));
                break;
            case CapsuleCollider capsule:
            {
                kind = 1;
                double along = capsule.Direction switch { 0 => s.X, 1 => s.Y, _ => s.Z };
                double across = capsule.Direction switch { 0 => Math.Max(s.Y, s.Z), 1 => Math.Max(s.X, s.Z), _ => Math.Max(s.X, s.Y) };
                radius = capsule.Radius * across;
                segmentHalf = Math.Max(0, capsule.Height * along / 2 - radius);
                ax = capsule.Direction switch { 0 => ax, 1 => ay, _ => az }; // the capsule's axis
                break;
            }
            case BoxCollider box:
                kind = 2;
                half = new D3(box.Size.X * s.X / 2, box.Size.Y * s.Y / 2, box.Size.Z * s.Z / 2);
                break;
            default:
                throw new ArgumentException("unknown collider");
        }
    }

    public Collider Collider { get; }

    /// <summary>Signed distance: negative inside, zero on the surface.</summary>
    public double Distance(D3 p)
    {
        var m = p - center;
        switch (kind)
        {
            case 0:
                return m.Length - radius;
            case 1:
            {
                double along = Math.Clamp(D3.Dot(m, ax), -segmentHalf, segmentHalf);
                return (m - ax * along).Length - radius;
            }
            default:
            {
                double qx = Math.Abs(D3.Dot(m, ax)) - half.X;
                double qy = Math.Abs(D3.Dot(m, ay)) - half.Y;
                double qz = Math.Abs(D3.Dot(m, az)) - half.Z;
                var outside = new D3(Math.Max(qx, 0), Math.Max(qy, 0), Math.Max(qz, 0));
                return outside.Length + Math.Min(Math.Max(qx, Math.Max(qy, qz)), 0);
            }
        }
    }

    public double Distance(Vector3 p) => Distance(D3.From(p));
}
