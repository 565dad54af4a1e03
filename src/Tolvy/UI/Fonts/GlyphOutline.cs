namespace Tolvy.UI;

/// <summary>
/// Reusable buffer for one glyph's outline in font units: points with on-curve flags, grouped into
/// closed contours. Off-curve points are quadratic control points; two in a row imply an on-curve
/// point halfway between them.
/// </summary>
public sealed class GlyphOutline
{
    private float[] xs = new float[64];
    private float[] ys = new float[64];
    private bool[] onCurve = new bool[64];
    private int[] contourEnds = new int[8];

    public int PointCount { get; private set; }

    public int ContourCount { get; private set; }

    public float X(int point) => xs[point];

    public float Y(int point) => ys[point];

    public bool IsOnCurve(int point) => onCurve[point];

    /// <summary>Index one past the last point of a contour.</summary>
    public int ContourEnd(int contour) => contourEnds[contour];

    public int ContourStart(int contour) => contour == 0 ? 0 : contourEnds[contour - 1];

    public bool IsEmpty => PointCount == 0;

    public void Clear()
    {
        PointCount = 0;
        ContourCount = 0;
    }

    public void AddPoint(float x, float y, bool isOnCurve)
    {
        if (PointCount == xs.Length)
        {
            Array.Resize(ref xs, xs.Length * 2);
            Array.Resize(ref ys, ys.Length * 2);
            Array.Resize(ref onCurve, onCurve.Length * 2);
        }
        xs[PointCount] = x;
        ys[PointCount] = y;
        onCurve[PointCount] = isOnCurve;
        PointCount++;
    }

    /// <summary>Closes the contour made of the points added since the previous one.</summary>
    public void EndContour()
    {
        if (PointCount == ContourStart(ContourCount)) return;
        if (ContourCount == contourEnds.Length) Array.Resize(ref contourEnds, contourEnds.Length * 2);
        contourEnds[ContourCount++] = PointCount;
    }

    /// <summary>Bounds of all points; control points bound their curves, so this bounds the glyph.</summary>
    public (float MinX, float MinY, float MaxX, float MaxY) Bounds()
    {
        if (PointCount == 0) return (0, 0, 0, 0);
        float minX = xs[0], maxX = xs[0], minY = ys[0], maxY = ys[0];
        for (int i = 1; i < PointCount; i++)
        {
            minX = MathF.Min(minX, xs[i]);
            maxX = MathF.Max(maxX, xs[i]);
            minY = MathF.Min(minY, ys[i]);
            maxY = MathF.Max(maxY, ys[i]);
        }
        return (minX, minY, maxX, maxY);
    }

    /// <summary>Maps points from <paramref name="first"/> on: x' = a·x + c·y + dx, y' = b·x + d·y + dy.</summary>
    internal void Transform(int first, float a, float b, float c, float d, float dx, float dy)
    {
        for (int i = first; i < PointCount; i++)
        {
            float x = xs[i], y = ys[i];
            xs[i] = a * x + c * y + dx;
            ys[i] = b * x + d * y + dy;
        }
    }

    internal void Offset(int first, float dx, float dy)
    {
        for (int i = first; i < PointCount; i++)
        {
            xs[i] += dx;
            ys[i] += dy;
        }
    }
}
