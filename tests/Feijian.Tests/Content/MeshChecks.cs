/*
 * Walks a mesh's vertex and index arrays and fails the calling test at the first broken rule,
 * naming the mesh in most messages. AssertConsistent looks at vertices and triangles one by one,
 * while AssertClosedOutward looks at how triangles join into a surface. The second does not check
 * the indices itself: a count that is no multiple of three would run past the array, so call the
 * first where that is in doubt.
 */
using System.Numerics;
using Tolvy.Rendering;

namespace Feijian.Tests.Content;

/// <summary>Geometric checks shared by the content mesh tests.</summary>
internal static class MeshChecks
{
    /// <summary>Triangles, unit normals, uv inside 0..1, bounds holding every vertex, no degenerate face.</summary>
    public static void AssertConsistent(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var uv = mesh.Uv0;
        var idx = mesh.Indices;
        Assert.True(idx.Length > 0 && idx.Length % 3 == 0, $"{mesh.Name}: {idx.Length} indices do not make triangles.");
        Assert.Equal(p.Length, n.Length);
        Assert.Equal(p.Length, uv.Length);
        Assert.Equal(p.Length, mesh.Colors.Length);
        foreach (int i in idx) Assert.InRange(i, 0, p.Length - 1);
        for (int i = 0; i < p.Length; i++)
        {
            Assert.True(MathF.Abs(n[i].Length() - 1f) < 1e-4f, $"{mesh.Name}: normal {i} has length {n[i].Length()}.");
            Assert.True(uv[i].X is >= 0f and <= 1f && uv[i].Y is >= 0f and <= 1f, $"{mesh.Name}: uv {i} is {uv[i]}.");
            var b = mesh.Bounds;
            b.Expand(1e-4f);
            Assert.True(b.Contains(p[i]), $"{mesh.Name}: vertex {i} at {p[i]} lies outside the bounds {mesh.Bounds}.");
        }
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The cross product's length is twice the triangle's area, so it drops to zero when
            // corners coincide or lie on a line.
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            Assert.True(face.Length() > 1e-10f, $"{mesh.Name}: triangle {t / 3} is degenerate.");
        }
    }

    /// <summary>
    /// A closed surface with consistent outward fronts: after welding equal positions, every directed
    /// edge is used once and its reverse once; the enclosed volume is positive (fronts outward); every
    /// vertex normal lies on the front side of its triangle.
    /// </summary>
    public static void AssertClosedOutward(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        var weld = new Dictionary<Vector3, int>();
        var id = new int[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            // A new position gets the count before it is added, so the ids run 0, 1, 2 and so on.
            // Only exactly equal positions are welded; a tiny difference leaves an open edge.
            if (!weld.TryGetValue(p[i], out id[i])) weld[p[i]] = id[i] = weld.Count;
        }
        var edges = new Dictionary<(int, int), int>();
        double volume = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            // Edges use welded ids, so seams split for normals or uv still join. Triangles (0, 1,
            // 2) and (2, 1, 3) share an edge as 1 to 2 and 2 to 1, which is the pairing tested
            // below.
            Count(edges, id[a], id[b]);
            Count(edges, id[b], id[c]);
            Count(edges, id[c], id[a]);
            // Adds the signed volume of the tetrahedron between the triangle and the origin.
            // Corners at 1 on the x, y and z axes, in that order, give +1/6; swapping two gives
            // -1/6. The sum is independent of the origin only for a closed surface.
            volume += Vector3.Dot(p[a], Vector3.Cross(p[b], p[c])) / 6.0;
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            foreach (int v in new[] { a, b, c })
                Assert.True(Vector3.Dot(n[v], face) > 0f, $"{mesh.Name}: the normal of vertex {v} points behind triangle {t / 3}.");
        }
        foreach (var (edge, count) in edges)
        {
            Assert.True(count == 1, $"{mesh.Name}: edge {edge} is used {count} times in the same direction.");
            Assert.True(edges.ContainsKey((edge.Item2, edge.Item1)), $"{mesh.Name}: edge {edge} is open (no triangle on its other side).");
        }
        Assert.True(volume > 0, $"{mesh.Name}: the enclosed volume is {volume}, so the fronts face inwards.");
    }

    private static void Count(Dictionary<(int, int), int> edges, int from, int to) =>
        edges[(from, to)] = edges.TryGetValue((from, to), out int c) ? c + 1 : 1;
}
