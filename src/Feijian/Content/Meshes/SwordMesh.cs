using System.Numerics;
using SwordSwarmFX;
using Tolvy.Mathematics;
using Tolvy.Rendering;

/// <summary>
/// The flying sword: a straight double-edged blade with a diamond section and a raised spine, a
/// swept guard, a wrapped grip and a pommel. It is modelled along <see cref="ModelForward"/> from
/// pommel to tip (the swarm turns that direction onto each sword's forward axis), with the blade's
/// flat facing sideways of it so an orbiting sword shows its broad side to the rider in the centre.
/// </summary>
public static class SwordMesh
{
    /// <summary>Local direction from hilt to tip, the swarm's default <c>modelForward</c> made unit length.</summary>
    public static readonly Vector3 ModelForward = Vector3.Normalize(SwordSwarmController.DefaultModelForward);

    /// <summary>Pommel end to tip, in mesh units.</summary>
    public const float Length = 1f;

    // Stations along the sword from the pommel end (0) to the tip (Length).
    private const float GripStart = 0.055f;
    private const float GuardStart = 0.215f;
    private const float BladeStart = 0.245f;
    private const float TipStart = 0.9f;

    private static readonly Color Steel = new(0.82f, 0.85f, 0.9f);
    private static readonly Color Edge = new(0.95f, 0.97f, 1f);
    private static readonly Color Bronze = new(0.78f, 0.58f, 0.26f);
    private static readonly Color Wrap = new(0.36f, 0.1f, 0.08f);

    public static Mesh Create()
    {
        var axis = ModelForward;
        var width = Vector3.UnitY;
        var thickness = Vector3.Normalize(Vector3.Cross(axis, width));
        var b = new MeshBuilder();
        Vector3 At(float u) => axis * u;

        // Blade: a diamond (edge, spine, edge, spine) narrowing slowly, then to a point.
        b.Color = Steel;
        ReadOnlySpan<float> stations = stackalloc float[] { BladeStart, 0.5f, 0.75f, TipStart, Length };
        ReadOnlySpan<float> halfWidths = stackalloc float[] { 0.036f, 0.034f, 0.031f, 0.027f, 0f };
        ReadOnlySpan<float> halfThicknesses = stackalloc float[] { 0.008f, 0.0075f, 0.007f, 0.006f, 0f };
        var centres = new Vector3[stations.Length];
        var rings = new Vector3[stations.Length][];
        for (int i = 0; i < stations.Length; i++)
        {
            centres[i] = At(stations[i]);
            rings[i] = Diamond(centres[i], width, thickness, halfWidths[i], halfThicknesses[i]);
        }
        b.ColorAt = p => MathF.Abs(Vector3.Dot(p, width)) > 0.02f ? Edge : Steel;
        b.AddLoft(centres, rings, smooth: false, capStart: true, capEnd: false);
        b.ColorAt = null;

        // Guard: swept towards the tip at both ends, thickest in the middle.
        b.Color = Bronze;
        const int guardStations = 7;
        var guardCentres = new Vector3[guardStations];
        var guardRings = new Vector3[guardStations][];
        for (int i = 0; i < guardStations; i++)
        {
            float s = i / (float)(guardStations - 1) * 2f - 1f;
            float sweep = 0.03f * s * s;
            float half = 0.016f * (1f - 0.45f * s * s);
            float deep = 0.022f * (1f - 0.4f * s * s);
            guardCentres[i] = At((GuardStart + BladeStart) * 0.5f + sweep) + width * (0.095f * s);
            guardRings[i] = MeshBuilder.Ring(guardCentres[i], axis, thickness, half, deep, 6);
        }
        b.AddLoft(guardCentres, guardRings, smooth: false);

        // Grip: an octagon with a slight waist, wrapped in dark red cord.
        b.Color = Wrap;
        ReadOnlySpan<float> gripStations = stackalloc float[] { GripStart - 0.01f, 0.13f, GuardStart + 0.005f };
        ReadOnlySpan<float> gripRadii = stackalloc float[] { 0.016f, 0.0145f, 0.0165f };
        var gripCentres = new Vector3[gripStations.Length];
        var gripRings = new Vector3[gripStations.Length][];
        for (int i = 0; i < gripStations.Length; i++)
        {
            gripCentres[i] = At(gripStations[i]);
            gripRings[i] = MeshBuilder.Ring(gripCentres[i], width, thickness, gripRadii[i], gripRadii[i], 8, MathF.PI / 8f);
        }
        b.AddLoft(gripCentres, gripRings, smooth: true);

        // Pommel: a bronze bulb at the end of the grip.
        b.Color = Bronze;
        b.AddEllipsoid(At(0.03f), new Vector3(0.026f, 0.03f, 0.02f), 10, 6, width, axis, thickness);
        return b.ToMesh("Flying sword");
    }

    private static Vector3[] Diamond(Vector3 centre, Vector3 width, Vector3 thickness, float halfWidth, float halfThickness) => new[]
    {
        centre + width * halfWidth,
        centre + thickness * halfThickness,
        centre - width * halfWidth,
        centre - thickness * halfThickness,
    };
}
