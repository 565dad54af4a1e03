namespace Tolvy.UI;

/// <summary>
/// Fills glyph outlines into 8-bit coverage with anti-aliasing. Curves are flattened into lines;
/// each line adds its signed area to a per-row accumulation buffer, and a running sum along the row
/// gives the winding-weighted coverage of every pixel (non-zero rule, clamped to full).
/// </summary>
public sealed class GlyphRasterizer
{
    // Largest distance, in pixels, between a flattened curve and the true one.
    private const float FlattenTolerance = 0.03f;

    private float[] cells = Array.Empty<float>();
    private int width;
    private int height;
    private int stride;
    private float scale;
    private float originX;
    private float originY;

    /// <summary>
    /// Rasterises <paramref name="outline"/> (font units, y up) scaled by <paramref name="pixelsPerUnit"/>.
    /// Font point (0, 0) maps to pixel (<paramref name="originX"/>, <paramref name="originY"/>) with
    /// rows running downwards. Writes <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/>
    /// coverage bytes into <paramref name="destination"/> at <paramref name="destinationStride"/> bytes per row.
    /// </summary>
    public void Rasterize(GlyphOutline outline, float pixelsPerUnit, float originX, float originY,
        int pixelWidth, int pixelHeight, Span<byte> destination, int destinationStride)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (pixelWidth <= 0 || pixelHeight <= 0) return;
        if (destinationStride < pixelWidth || destination.Length < (pixelHeight - 1) * destinationStride + pixelWidth)
            throw new ArgumentException("Destination is too small for the glyph bitmap.", nameof(destination));

        width = pixelWidth;
        height = pixelHeight;
        stride = pixelWidth + 1;
        scale = pixelsPerUnit;
        this.originX = originX;
        this.originY = originY;
        int needed = stride * height;
        if (cells.Length < needed) cells = new float[Math.Max(needed, cells.Length * 2)];
        Array.Clear(cells, 0, needed);

        for (int c = 0; c < outline.ContourCount; c++) FlattenContour(outline, outline.ContourStart(c), outline.ContourEnd(c));

        for (int row = 0; row < height; row++)
        {
            float sum = 0;
            int cell = row * stride;
            int pixel = row * destinationStride;
            for (int x = 0; x < width; x++)
            {
                sum += cells[cell + x];
                float coverage = MathF.Min(1f, MathF.Abs(sum));
                destination[pixel + x] = (byte)(coverage * 255f + 0.5f);
            }
        }
    }

    private float Px(GlyphOutline o, int i) => originX + o.X(i) * scale;

    private float Py(GlyphOutline o, int i) => originY - o.Y(i) * scale;

    private void FlattenContour(GlyphOutline o, int start, int end)
    {
        int count = end - start;
        if (count < 2) return;

        // Start on an on-curve point; a contour of only control points starts between the first two.
        int first = -1;
        for (int i = start; i < end; i++)
            if (o.IsOnCurve(i)) { first = i; break; }
        float startX, startY;
        int begin;
        if (first >= 0)
        {
            startX = Px(o, first);
            startY = Py(o, first);
            begin = first;
        }
        else
        {
            startX = (Px(o, start) + Px(o, start + 1)) * 0.5f;
            startY = (Py(o, start) + Py(o, start + 1)) * 0.5f;
            begin = start;
        }

        float curX = startX, curY = startY, ctrlX = 0, ctrlY = 0;
        bool hasControl = false;
        for (int k = 1; k <= count; k++)
        {
            int i = start + (begin - start + k) % count;
            float x = Px(o, i), y = Py(o, i);
            bool on = o.IsOnCurve(i);

            if (on)
            {
                if (hasControl) Quadratic(curX, curY, ctrlX, ctrlY, x, y);
                else Line(curX, curY, x, y);
                curX = x;
                curY = y;
                hasControl = false;
            }
            else if (hasControl)
            {
                float midX = (ctrlX + x) * 0.5f, midY = (ctrlY + y) * 0.5f;
                Quadratic(curX, curY, ctrlX, ctrlY, midX, midY);
                curX = midX;
                curY = midY;
                ctrlX = x;
                ctrlY = y;
            }
            else
            {
                ctrlX = x;
                ctrlY = y;
                hasControl = true;
            }
        }

        if (hasControl) Quadratic(curX, curY, ctrlX, ctrlY, startX, startY);
        else Line(curX, curY, startX, startY);
    }

    private void Quadratic(float x0, float y0, float cx, float cy, float x1, float y1)
    {
        // The curve strays from its chord by at most |p0 - 2c + p1| / 4; n segments cut that by n².
        float ddx = x0 - 2 * cx + x1, ddy = y0 - 2 * cy + y1;
        float deviation = MathF.Sqrt(ddx * ddx + ddy * ddy) * 0.25f;
        int segments = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(deviation / FlattenTolerance)), 1, 64);
        float px = x0, py = y0;
        for (int s = 1; s <= segments; s++)
        {
            float t = (float)s / segments, u = 1 - t;
            float x = u * u * x0 + 2 * u * t * cx + t * t * x1;
            float y = u * u * y0 + 2 * u * t * cy + t * t * y1;
            Line(px, py, x, y);
            px = x;
            py = y;
        }
    }

    private void Line(float x0, float y0, float x1, float y1)
    {
        if (y0 == y1) return;
        float dxdy = (x1 - x0) / (y1 - y0);
        float sign = 1f;
        if (y0 > y1)
        {
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
            sign = -1f;
        }
        int firstRow = Math.Max(0, (int)MathF.Floor(y0));
        int lastRow = Math.Min(height - 1, (int)MathF.Ceiling(y1) - 1);
        for (int row = firstRow; row <= lastRow; row++)
        {
            float ya = MathF.Max(y0, row), yb = MathF.Min(y1, row + 1);
            if (yb <= ya) continue;
            float xa = x0 + (ya - y0) * dxdy, xb = x0 + (yb - y0) * dxdy;
            RowSegment(row * stride, xa, xb, sign * (yb - ya));
        }
    }

    // Spreads a segment's signed height over the cells it crosses, splitting it at pixel columns.
    private void RowSegment(int rowStart, float xa, float xb, float dy)
    {
        float left = MathF.Min(xa, xb), right = MathF.Max(xa, xb);
        int column = (int)MathF.Floor(left);
        if (right - left < 1e-6f || right <= column + 1)
        {
            Cell(rowStart, column, (left + right) * 0.5f, dy);
            return;
        }
        float perX = dy / (right - left);
        float from = left;
        while (from < right)
        {
            float to = MathF.Min(column + 1, right);
            Cell(rowStart, column, (from + to) * 0.5f, perX * (to - from));
            from = to;
            column++;
        }
    }

    private void Cell(int rowStart, int column, float midX, float dy)
    {
        if (column >= width) return;
        if (column < 0)
        {
            cells[rowStart] += dy;
            return;
        }
        float inside = midX - column;
        cells[rowStart + column] += dy * (1 - inside);
        cells[rowStart + column + 1] += dy * inside;
    }
}
