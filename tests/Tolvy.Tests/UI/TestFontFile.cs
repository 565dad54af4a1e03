using System.Buffers.Binary;

namespace Tolvy.Tests.UI;

/// <summary>
/// Builds a tiny TrueType file in memory, so parsing cases that the installed font may or may not
/// contain are tested exactly. 1000 units per em. Glyphs:
/// 1 a 500-unit square; 2 a closed curve of control points only; 3 a composite of glyph 1 scaled by
/// one half and moved (1000, 200), plus glyph 1 placed by point matching; 4 a composite that
/// contains itself. Characters: 'A'..'D' map to 1..4; 'a' to 1, 'b' to nothing, 'c' to 2 (through
/// the glyph-id array); U+1F600 to 2 only in the full-range map.
/// </summary>
internal static class TestFontFile
{
    public const int UnitsPerEm = 1000;
    public const int Ascender = 800;
    public const int Descender = -200;
    public const int LineGap = 90;

    public static readonly (int X, int Y)[] Square = { (0, 0), (0, 500), (500, 500), (500, 0) };

    public static byte[] Build(bool fullRangeMap)
    {
        var glyphs = new List<byte[]>
        {
            Array.Empty<byte>(),
            Simple(Square, new[] { true, true, true, true }),
            Simple(new[] { (250, 0), (0, 250), (250, 500), (500, 250) }, new[] { false, false, false, false }),
            Composite3(),
            CompositeSelf(),
        };

        var glyf = new List<byte>();
        var loca = new List<byte>();
        foreach (var g in glyphs)
        {
            loca.AddRange(U32(glyf.Count));
            glyf.AddRange(g);
            while (glyf.Count % 4 != 0) glyf.Add(0);
        }
        loca.AddRange(U32(glyf.Count));

        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), UnitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(50), 1); // long loca

        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), Ascender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), Descender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(8), LineGap);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 2);

        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(maxp, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)glyphs.Count);

        // Two long metrics (advances 500 and 600), then bearings only: the rest share advance 600.
        var hmtx = new List<byte>();
        hmtx.AddRange(U16(500)); hmtx.AddRange(U16(0));
        hmtx.AddRange(U16(600)); hmtx.AddRange(U16(10));
        for (int i = 2; i < glyphs.Count; i++) hmtx.AddRange(U16(20 + i));

        return Assemble(new (string, byte[])[]
        {
            ("cmap", CharacterMap(fullRangeMap)), ("glyf", glyf.ToArray()), ("head", head), ("hhea", hhea),
            ("hmtx", hmtx.ToArray()), ("loca", loca.ToArray()), ("maxp", maxp),
        });
    }

    private static byte[] Assemble((string Tag, byte[] Data)[] tables)
    {
        var file = new List<byte>();
        file.AddRange(U32(0x00010000));
        file.AddRange(U16(tables.Length));
        file.AddRange(new byte[6]);
        int offset = 12 + tables.Length * 16;
        var bodies = new List<byte>();
        foreach (var (tag, data) in tables)
        {
            foreach (char c in tag) file.Add((byte)c);
            file.AddRange(U32(0));
            file.AddRange(U32(offset + bodies.Count));
            file.AddRange(U32(data.Length));
            bodies.AddRange(data);
            while (bodies.Count % 4 != 0) bodies.Add(0);
        }
        file.AddRange(bodies);
        return file.ToArray();
    }

    // Flags and coordinates packed the way real fonts do: byte deltas with sign bits, "same" for
    // zero deltas, and repeat counts for runs of equal flags.
    private static byte[] Simple((int X, int Y)[] points, bool[] onCurve)
    {
        var b = new List<byte>();
        int minX = points.Min(p => p.X), maxX = points.Max(p => p.X), minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
        b.AddRange(U16(1)); b.AddRange(U16(minX)); b.AddRange(U16(minY)); b.AddRange(U16(maxX)); b.AddRange(U16(maxY));
        b.AddRange(U16(points.Length - 1));
        b.AddRange(U16(0)); // no instructions

        var flags = new List<byte>();
        var xs = new List<byte>();
        var ys = new List<byte>();
        int px = 0, py = 0;
        for (int i = 0; i < points.Length; i++)
        {
            int dx = points[i].X - px, dy = points[i].Y - py;
            px = points[i].X;
            py = points[i].Y;
            byte flag = (byte)(onCurve[i] ? 1 : 0);
            if (dx == 0) flag |= 16;
            else if (Math.Abs(dx) < 256) { flag |= 2; if (dx > 0) flag |= 16; xs.Add((byte)Math.Abs(dx)); }
            else xs.AddRange(U16(dx));
            if (dy == 0) flag |= 32;
            else if (Math.Abs(dy) < 256) { flag |= 4; if (dy > 0) flag |= 32; ys.Add((byte)Math.Abs(dy)); }
            else ys.AddRange(U16(dy));
            flags.Add(flag);
        }
        for (int i = 0; i < flags.Count;)
        {
            int run = 1;
            while (i + run < flags.Count && flags[i + run] == flags[i] && run < 255) run++;
            if (run > 1) { b.Add((byte)(flags[i] | 8)); b.Add((byte)(run - 1)); }
            else b.Add(flags[i]);
            i += run;
        }
        b.AddRange(xs);
        b.AddRange(ys);
        return b.ToArray();
    }

    private static byte[] Composite3()
    {
        var b = new List<byte>();
        b.AddRange(U16(-1)); b.AddRange(new byte[8]);
        // Glyph 1, word xy arguments, uniform scale, more components follow.
        b.AddRange(U16(0x0001 | 0x0002 | 0x0008 | 0x0020)); b.AddRange(U16(1));
        b.AddRange(U16(1000)); b.AddRange(U16(200)); b.AddRange(U16(0x2000)); // 0.5 in 2.14
        // Glyph 1 again, byte point numbers: its point 0 lands on the placed point 2.
        b.AddRange(U16(0)); b.AddRange(U16(1));
        b.Add(2); b.Add(0);
        return b.ToArray();
    }

    private static byte[] CompositeSelf()
    {
        var b = new List<byte>();
        b.AddRange(U16(-1)); b.AddRange(new byte[8]);
        b.AddRange(U16(0x0002)); b.AddRange(U16(4));
        b.Add(0); b.Add(0);
        return b.ToArray();
    }

    private static byte[] CharacterMap(bool fullRange)
    {
        var format4 = Format4();
        var format12 = Format12();
        var b = new List<byte>();
        int count = fullRange ? 2 : 1;
        b.AddRange(U16(0)); b.AddRange(U16(count));
        int offset = 4 + count * 8;
        b.AddRange(U16(3)); b.AddRange(U16(1)); b.AddRange(U32(offset));
        if (fullRange) { b.AddRange(U16(3)); b.AddRange(U16(10)); b.AddRange(U32(offset + format4.Length)); }
        b.AddRange(format4);
        if (fullRange) b.AddRange(format12);
        return b.ToArray();
    }

    private static byte[] Format4()
    {
        // Segments: 'A'-'D' by delta, 'a'-'c' through the glyph-id array, and the closing 0xFFFF.
        int[] ends = { 'D', 'c', 0xFFFF }, starts = { 'A', 'a', 0xFFFF }, deltas = { 1 - 'A', 0, 1 };
        int segments = ends.Length;
        int[] ranges = { 0, (segments - 1) * 2, 0 }; // from idRangeOffset[1] to glyphIds[0]
        int[] glyphIds = { 1, 0, 2 };
        var body = new List<byte>();
        foreach (int e in ends) body.AddRange(U16(e));
        body.AddRange(U16(0));
        foreach (int s in starts) body.AddRange(U16(s));
        foreach (int d in deltas) body.AddRange(U16(d));
        foreach (int r in ranges) body.AddRange(U16(r));
        foreach (int g in glyphIds) body.AddRange(U16(g));
        var b = new List<byte>();
        b.AddRange(U16(4)); b.AddRange(U16(14 + body.Count)); b.AddRange(U16(0));
        b.AddRange(U16(segments * 2)); b.AddRange(U16(4)); b.AddRange(U16(1)); b.AddRange(U16(segments * 2 - 4));
        b.AddRange(body);
        return b.ToArray();
    }

    private static byte[] Format12()
    {
        (int First, int Last, int Glyph)[] groups = { ('A', 'D', 1), ('a', 'a', 1), ('c', 'c', 2), (0x1F600, 0x1F600, 2) };
        var b = new List<byte>();
        b.AddRange(U16(12)); b.AddRange(U16(0)); b.AddRange(U32(16 + groups.Length * 12)); b.AddRange(U32(0)); b.AddRange(U32(groups.Length));
        foreach (var (first, last, glyph) in groups) { b.AddRange(U32(first)); b.AddRange(U32(last)); b.AddRange(U32(glyph)); }
        return b.ToArray();
    }

    private static byte[] U16(int v) => new[] { (byte)(v >> 8), (byte)v };

    private static byte[] U32(int v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };
}
