using System.Numerics;
using Tolvy.Mathematics;

namespace BirdFlight;

// The flight cylinder's outline in the debug drawing.
public sealed partial class BirdFlightController
{
    public const int OutlineSegments = 96;

    /// <summary>A vertical line joins the circles after every this many segments: eight, 45 degrees apart.</summary>
    public const int OutlineSegmentsPerPost = 12;

    public static readonly Color OutlineColor = new(0.35f, 0.8f, 1f, 0.8f);

    /// <summary>Top and bottom circles in world axes round the centre, from angle 0 on +x, with the eight posts between them.</summary>
    protected override void OnDrawGizmos()
    {
        var gizmos = Gizmos;
        gizmos.Color = OutlineColor;
        var centre = Transform.Position;
        var up = new Vector3(0f, verticalHalfHeight, 0f);
        gizmos.DrawWireCircle(centre + up, Vector3.UnitY, horizontalRadius, OutlineSegments);
        gizmos.DrawWireCircle(centre - up, Vector3.UnitY, horizontalRadius, OutlineSegments);
        for (int k = 0; k < OutlineSegments; k += OutlineSegmentsPerPost)
        {
            var post = CirclePoint(centre, k);
            gizmos.DrawLine(post + up, post - up);
        }
    }

    private Vector3 CirclePoint(Vector3 centre, int k)
    {
        (float sin, float cos) = MathF.SinCos(MathF.Tau * k / OutlineSegments);
        return centre + new Vector3(cos * horizontalRadius, 0f, sin * horizontalRadius);
    }
}
