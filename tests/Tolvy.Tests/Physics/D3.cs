/*
 * Plain component-wise arithmetic on doubles: engine vectors come in through From, which widens
 * each float exactly, and all later reference geometry stays in double.
 */
using System.Numerics;

namespace Tolvy.Tests.Physics;

/// <summary>A double-precision vector, so the reference geometry does not share the engine's float rounding.</summary>
internal readonly record struct D3(double X, double Y, double Z)
{
    public static D3 From(Vector3 v) => new(v.X, v.Y, v.Z);

    public static D3 operator +(D3 a, D3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static D3 operator -(D3 a, D3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static D3 operator -(D3 a) => new(-a.X, -a.Y, -a.Z);

    public static D3 operator *(D3 a, double s) => new(a.X * s, a.Y * s, a.Z * s);

    public static double Dot(D3 a, D3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public double Length => Math.Sqrt(Dot(this, this));

    /// <summary>
    /// Needs a non-zero vector: for a zero one the factor is infinite and the components become
    /// NaN.
    /// </summary>
    public D3 Normalized => this * (1.0 / Length);
}
