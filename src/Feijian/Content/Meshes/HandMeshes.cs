using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// The parts of a controller hand, each modelled round its own joint so a finger curl turns it: the
/// palm round the wrist (fingers along +z, palm facing -y, the back of the hand +y, a short wrist
/// reaching back into the sleeve) and one finger segment per joint, running along +z from its
/// knuckle with a ball over the knuckle so a bent joint shows no gap, the last with its nail.
/// </summary>
public static class HandMeshes
{
    public static readonly Color Skin = new(0.93f, 0.78f, 0.66f);
    public static readonly Color Nail = new(0.97f, 0.86f, 0.82f);

    /// <summary>Wrist to knuckles along +z.</summary>
    public const float PalmLength = 0.095f;

    /// <summary>
    /// Palm and wrist, with the ball of the thumb on the -x side for the right hand (side +1), +x for
    /// the left (side -1).
    /// </summary>
    public static Mesh Palm(float side)
    {
        if (side != 1f && side != -1f) throw new ArgumentOutOfRangeException(nameof(side), side, "A palm's side is +1 (right) or -1 (left).");
        var b = new MeshBuilder { Color = Skin };
        ReadOnlySpan<float> stations = stackalloc float[] { -0.032f, -0.004f, 0.03f, 0.064f, PalmLength - 0.006f, PalmLength + 0.007f };
        ReadOnlySpan<float> halfWidths = stackalloc float[] { 0.024f, 0.027f, 0.037f, 0.042f, 0.043f, 0.036f };
        ReadOnlySpan<float> halfThicknesses = stackalloc float[] { 0.018f, 0.019f, 0.018f, 0.016f, 0.014f, 0.01f };
        var centres = new Vector3[stations.Length];
        var rings = new Vector3[stations.Length][];
        for (int i = 0; i < stations.Length; i++)
        {
            centres[i] = new Vector3(0f, 0f, stations[i]);
            rings[i] = MeshBuilder.Ring(centres[i], Vector3.UnitX, Vector3.UnitY, halfWidths[i], halfThicknesses[i], 16);
        }
        b.AddLoft(centres, rings, smooth: true);
        b.AddEllipsoid(new Vector3(-0.02f * side, -0.008f, 0.03f), new Vector3(0.019f, 0.014f, 0.03f), 10, 6);
        return b.ToMesh(side > 0f ? "Hand palm right" : "Hand palm left");
    }

    /// <summary>
    /// One finger bone of <paramref name="length"/>, <paramref name="radius"/> thick at its knuckle and
    /// <paramref name="endRadius"/> at its far end; a <paramref name="fingertip"/> ends rounded, with a nail on its back.
    /// </summary>
    public static Mesh Segment(float length, float radius, float endRadius, bool fingertip)
    {
        if (!(length > 0f) || !(radius > 0f) || !(endRadius > 0f))
            throw new ArgumentOutOfRangeException(nameof(length), length, "A finger segment needs a positive length and radii.");
        var b = new MeshBuilder { Color = Skin };
        // Slightly flattened towards the palm, like a finger.
        const float flat = 0.88f;
        b.AddEllipsoid(Vector3.Zero, new Vector3(radius * 1.04f, radius * flat * 1.04f, radius * 1.04f), 10, 6);
        var centres = new[] { Vector3.Zero, new Vector3(0f, 0f, length) };
        var rings = new[]
        {
            MeshBuilder.Ring(centres[0], Vector3.UnitX, Vector3.UnitY, radius, radius * flat, 10),
            MeshBuilder.Ring(centres[1], Vector3.UnitX, Vector3.UnitY, endRadius, endRadius * flat, 10),
        };
        b.AddLoft(centres, rings, smooth: true);
        if (fingertip)
        {
            b.AddEllipsoid(centres[1], new Vector3(endRadius, endRadius * flat, endRadius * 1.3f), 10, 6);
            b.Color = Nail;
            b.AddEllipsoid(new Vector3(0f, endRadius * 0.62f, length - endRadius * 0.2f), new Vector3(endRadius * 0.72f, endRadius * 0.3f, endRadius * 0.95f), 8, 4);
        }
        return b.ToMesh(fingertip ? "Hand fingertip" : "Hand finger bone");
    }
}
