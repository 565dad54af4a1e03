/*
 * Decodes glyph shapes from the 'glyf' table into a caller's GlyphOutline. GetOutline clears the
 * buffer and calls AppendGlyph, which finds the glyph's bytes through GlyphRange and hands them to
 * AppendSimple or AppendComposite. A composite calls AppendGlyph again for each component, then
 * moves just the points that call added, so everything below GetOutline must append and never
 * clear. Damaged data raises FontFormatException, and the outline may then hold part of a glyph.
 */
namespace Tolvy.UI;

public sealed partial class TrueTypeFont
{
    // Composite glyphs may nest; a loop in a damaged file must not recurse for ever.
    private const int MaxCompositeDepth = 8;

    /// <summary>
    /// Writes the outline of <paramref name="glyph"/> (font units, y up) into <paramref name="outline"/>,
    /// resolving composite glyphs. Empty glyphs such as the space leave it empty.
    /// </summary>
    public void GetOutline(int glyph, GlyphOutline outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        CheckGlyph(glyph);
        outline.Clear();
        AppendGlyph(glyph, outline, 0);
    }

    /// <summary>
    /// A glyph's length is the gap between its own 'loca' entry and the next one, so the table
    /// needs one entry more than there are glyphs. Equal entries mean an empty glyph.
    /// </summary>
    private (int Offset, int Length) GlyphRange(int glyph)
    {
        int start, end;
        if (longLoca)
        {
            start = checked((int)data.U32(loca + glyph * 4, "loca"));
            end = checked((int)data.U32(loca + glyph * 4 + 4, "loca"));
        }
        else
        {
            // Short entries store half the byte offset: a stored 150 means byte 300.
            start = data.U16(loca + glyph * 2, "loca") * 2;
            end = data.U16(loca + glyph * 2 + 2, "loca") * 2;
        }
        if (end < start || end > glyfLength)
            throw new FontFormatException($"'{SourceName}' gives glyph {glyph} a range outside the 'glyf' table.");
        return (glyf + start, end - start);
    }

    private void AppendGlyph(int glyph, GlyphOutline outline, int depth)
    {
        var (at, length) = GlyphRange(glyph);
        if (length == 0) return;
        data.Check(at, length, "glyf");
        // A negative count marks a composite glyph. The count is the first field of a 10-byte
        // header; the bounding box in the rest is not read.
        int contours = data.S16(at, "glyf");
        if (contours >= 0) AppendSimple(at, contours, outline);
        else AppendComposite(glyph, at, outline, depth);
    }

    private void AppendSimple(int at, int contours, GlyphOutline outline)
    {
        if (contours == 0) return;
        int endsAt = at + 10;
        // Contour ends are stored as inclusive point indices, so the last one plus 1 is the number
        // of points.
        int pointCount = data.U16(endsAt + (contours - 1) * 2, "glyf") + 1;
        int instructionLength = data.U16(endsAt + contours * 2, "glyf");
        int p = endsAt + contours * 2 + 2 + instructionLength;

        // Flags first (with repeat counts), then all x deltas, then all y deltas.
        Span<byte> flags = pointCount <= 1024 ? stackalloc byte[pointCount] : new byte[pointCount];
        for (int i = 0; i < pointCount;)
        {
            byte flag = data.U8(p++, "glyf");
            flags[i++] = flag;
            // Bit 8 says the next byte holds extra copies of this flag: flag 9 followed by 3
            // covers four points.
            if ((flag & 8) != 0)
            {
                int repeat = data.U8(p++, "glyf");
                if (i + repeat > pointCount) throw new FontFormatException($"'{SourceName}' has a glyph whose flags run past its points.");
                for (int r = 0; r < repeat; r++) flags[i++] = flag;
            }
        }

        Span<int> xs = pointCount <= 1024 ? stackalloc int[pointCount] : new int[pointCount];
        int x = 0;
        for (int i = 0; i < pointCount; i++)
        {
            byte flag = flags[i];
            // Bit 2 means a one-byte delta whose sign is bit 16 (set for plus). Without bit 2, bit
            // 16 means x is unchanged and no bytes are stored; otherwise a signed 16-bit delta
            // follows. Reading a wrong size here would shift every later coordinate.
            if ((flag & 2) != 0)
            {
                int dx = data.U8(p++, "glyf");
                x += (flag & 16) != 0 ? dx : -dx;
            }
            else if ((flag & 16) == 0)
            {
                x += data.S16(p, "glyf");
                p += 2;
            }
            xs[i] = x;
        }

        int y = 0, contour = 0;
        int contourEnd = data.U16(endsAt, "glyf") + 1;
        for (int i = 0; i < pointCount; i++)
        {
            byte flag = flags[i];
            // The same scheme as for x, with bit 4 for the one-byte form and bit 32 for its sign
            // or for an unchanged y.
            if ((flag & 4) != 0)
            {
                int dy = data.U8(p++, "glyf");
                y += (flag & 32) != 0 ? dy : -dy;
            }
            else if ((flag & 32) == 0)
            {
                y += data.S16(p, "glyf");
                p += 2;
            }
            outline.AddPoint(xs[i], y, (flag & 1) != 0);
            if (i + 1 == contourEnd)
            {
                outline.EndContour();
                if (++contour < contours)
                {
                    int next = data.U16(endsAt + contour * 2, "glyf") + 1;
                    // Ends must rise strictly and stay within the points, or a contour would be
                    // empty or never close.
                    if (next <= contourEnd || next > pointCount)
                        throw new FontFormatException($"'{SourceName}' has a glyph with contour ends out of order.");
                    contourEnd = next;
                }
            }
        }
        // Catches a first end beyond the last point, which the check in the loop does not see:
        // ends 5 then 3 give 4 points, so the loop finishes without closing any contour.
        if (contour != contours)
            throw new FontFormatException($"'{SourceName}' has a glyph with contour ends out of order.");
    }

    private void AppendComposite(int glyph, int at, GlyphOutline outline, int depth)
    {
        // Composites at depths 0 to 7 are expanded and one at depth 8 is refused; a simple glyph
        // at depth 8 is still drawn.
        if (depth >= MaxCompositeDepth)
            throw new FontFormatException($"'{SourceName}' nests composite glyph {glyph} deeper than {MaxCompositeDepth} levels.");
        int p = at + 10;
        int flags;
        do
        {
            flags = data.U16(p, "glyf");
            int component = data.U16(p + 2, "glyf");
            p += 4;
            int arg1, arg2;
            // The two arguments are a signed x/y offset when this bit is set, and unsigned point
            // numbers otherwise. Bit 1 makes them 16-bit instead of 8-bit.
            bool xy = (flags & 0x0002) != 0;
            if ((flags & 0x0001) != 0)
            {
                arg1 = xy ? data.S16(p, "glyf") : data.U16(p, "glyf");
                arg2 = xy ? data.S16(p + 2, "glyf") : data.U16(p + 2, "glyf");
                p += 4;
            }
            else
            {
                arg1 = xy ? data.S8(p, "glyf") : data.U8(p, "glyf");
                arg2 = xy ? data.S8(p + 1, "glyf") : data.U8(p + 1, "glyf");
                p += 2;
            }

            // Identity unless a flag supplies one scale, separate x and y scales, or a full 2×2
            // matrix. The pointer must advance by the size read, since the next component starts
            // right after.
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 0x0008) != 0)
            {
                a = d = data.F2Dot14(p, "glyf");
                p += 2;
            }
            else if ((flags & 0x0040) != 0)
            {
                a = data.F2Dot14(p, "glyf");
                d = data.F2Dot14(p + 2, "glyf");
                p += 4;
            }
            else if ((flags & 0x0080) != 0)
            {
                a = data.F2Dot14(p, "glyf");
                b = data.F2Dot14(p + 2, "glyf");
                c = data.F2Dot14(p + 4, "glyf");
                d = data.F2Dot14(p + 6, "glyf");
                p += 8;
            }

            if ((uint)component >= (uint)GlyphCount)
                throw new FontFormatException($"'{SourceName}' composite glyph {glyph} refers to missing glyph {component}.");

            // Marks where this component's points begin, so the transform and offset leave earlier
            // components alone.
            int first = outline.PointCount;
            AppendGlyph(component, outline, depth + 1);
            outline.Transform(first, a, b, c, d, 0, 0);
            if (xy)
            {
                float dx = arg1, dy = arg2;
                // With a scale of 0.5 and arguments (100, 40), the offset becomes (50, 20) here,
                // but stays (100, 40) when this case does not apply.
                if ((flags & 0x0800) != 0 && (flags & 0x1000) == 0)
                {
                    // Offset given in the component's own (scaled) space.
                    (dx, dy) = (a * arg1 + c * arg2, b * arg1 + d * arg2);
                }
                outline.Offset(first, dx, dy);
            }
            else
            {
                // Point matching: the component's point arg2 lands on the already placed point arg1.
                int parentPoint = arg1, childPoint = first + arg2;
                // Point arg1 must come from before this component, and arg2 counts from the
                // component's first point: with first = 12, an arg2 of 3 is point 15.
                if (parentPoint >= first || childPoint >= outline.PointCount)
                    throw new FontFormatException($"'{SourceName}' composite glyph {glyph} matches points that do not exist.");
                // Runs after the transform, so the distance is measured from the child point's
                // scaled position.
                outline.Offset(first, outline.X(parentPoint) - outline.X(childPoint), outline.Y(parentPoint) - outline.Y(childPoint));
            }
        }
        while ((flags & 0x0020) != 0);
    }
}
