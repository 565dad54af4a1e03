/*
 * Opens a font face and answers questions about its metrics. The public Load overloads lead to the
 * private constructor, which finds the face, walks its table directory once, checks required
 * tables and sizes, and stores table offsets and header values. Later lookups such as
 * GetHorizontalMetrics read straight from the kept data through those offsets, relying on the
 * constructor's checks. The fields and properties are set only during construction, and bad font
 * content is reported as FontFormatException.
 */
namespace Tolvy.UI;

/// <summary>
/// One face of a TrueType file (.ttf, or one face of a .ttc collection) with quadratic outlines:
/// character map, metrics and glyph outlines. The file is read once; glyphs are decoded on request.
/// Fonts with CFF outlines are refused with a <see cref="FontFormatException"/>.
/// </summary>
public sealed partial class TrueTypeFont
{
    private readonly FontData data;
    private readonly int loca;
    private readonly int glyf;
    private readonly int glyfLength;
    /// <summary>
    /// Byte offset of the table from the start of the data, not from the face header, so it is used
    /// without adding the face offset.
    /// </summary>
    private readonly int hmtx;
    /// <summary>
    /// Between 1 and GlyphCount once construction succeeds; glyphs from this index on have only a
    /// bearing of their own.
    /// </summary>
    private readonly int horizontalMetricCount;
    /// <summary>
    /// True when 'loca' entries take 4 bytes, false when they take 2.
    /// </summary>
    private readonly bool longLoca;
    private readonly int cmapSubtable;
    private readonly int cmapFormat;

    private TrueTypeFont(byte[] bytes, int faceIndex, string sourceName)
    {
        data = new FontData(bytes, sourceName);
        FaceIndex = faceIndex;
        SourceName = sourceName;

        // A collection has one table directory per face, so the header reads below start at this
        // offset; it is 0 for a single font.
        int face = FaceOffset(data, faceIndex, sourceName);
        uint version = data.U32(face, "offset table");
        if (version == FontData.Tag("OTTO"))
            throw new FontFormatException($"'{sourceName}' has CFF outlines; only TrueType (quadratic) outlines are supported.");
        if (version != 0x00010000 && version != FontData.Tag("true"))
            throw new FontFormatException($"'{sourceName}' is not a TrueType font (header 0x{version:X8}).");

        int tableCount = data.U16(face + 4, "offset table");
        // -1 marks a table not yet found. The checked casts below never yield a negative offset,
        // so the mark cannot clash with a real one.
        int head = -1, hhea = -1, maxp = -1, cmap = -1, locaLength = 0, hmtxLength = 0, cmapLength = 0;
        loca = glyf = hmtx = -1;
        for (int i = 0; i < tableCount; i++)
        {
            // The directory follows a 12-byte header in 16-byte records: tag at 0, offset at 8,
            // length at 12. Record 2 of a face at 0 starts at byte 44.
            int record = face + 12 + i * 16;
            uint tag = data.U32(record, "table directory");
            int offset = checked((int)data.U32(record + 8, "table directory"));
            int length = checked((int)data.U32(record + 12, "table directory"));
            // Runs for every record, including tables this class ignores. If a tag occurs twice,
            // the later record wins.
            data.Check(offset, length, TagName(tag));
            if (tag == FontData.Tag("head")) head = offset;
            else if (tag == FontData.Tag("hhea")) hhea = offset;
            else if (tag == FontData.Tag("maxp")) maxp = offset;
            else if (tag == FontData.Tag("cmap")) { cmap = offset; cmapLength = length; }
            else if (tag == FontData.Tag("loca")) { loca = offset; locaLength = length; }
            else if (tag == FontData.Tag("glyf")) { glyf = offset; glyfLength = length; }
            else if (tag == FontData.Tag("hmtx")) { hmtx = offset; hmtxLength = length; }
        }

        Require(head, "head");
        Require(hhea, "hhea");
        Require(maxp, "maxp");
        Require(cmap, "cmap");
        Require(hmtx, "hmtx");
        if (loca < 0 || glyf < 0)
            throw new FontFormatException($"'{sourceName}' has no 'glyf' outlines (bitmap-only or CFF font); only TrueType outlines are supported.");

        UnitsPerEm = data.U16(head + 18, "head");
        if (UnitsPerEm < 16 || UnitsPerEm > 16384)
            throw new FontFormatException($"'{sourceName}' gives {UnitsPerEm} units per em; expected 16..16384.");
        longLoca = data.S16(head + 50, "head") != 0;

        GlyphCount = data.U16(maxp + 4, "maxp");
        if (GlyphCount == 0) throw new FontFormatException($"'{sourceName}' holds no glyphs.");

        Ascender = data.S16(hhea + 4, "hhea");
        Descender = data.S16(hhea + 6, "hhea");
        LineGap = data.S16(hhea + 8, "hhea");
        // Zero must be refused because GetHorizontalMetrics reads entry count - 1, which would lie
        // before the table.
        horizontalMetricCount = data.U16(hhea + 34, "hhea");
        if (horizontalMetricCount == 0 || horizontalMetricCount > GlyphCount)
            throw new FontFormatException($"'{sourceName}' gives {horizontalMetricCount} horizontal metrics for {GlyphCount} glyphs.");
        // Full entries take 4 bytes and bearing-only entries 2: with 5 glyphs and 3 metrics the
        // table needs 3 * 4 + 2 * 2 = 16 bytes.
        if (hmtxLength < horizontalMetricCount * 4 + (GlyphCount - horizontalMetricCount) * 2)
            throw new FontFormatException($"'{sourceName}' has a short 'hmtx' table.");
        // There is one entry more than there are glyphs, since a glyph's data ends where the next
        // entry starts: 100 glyphs with 2-byte entries need 202 bytes.
        if (locaLength < (GlyphCount + 1) * (longLoca ? 4 : 2))
            throw new FontFormatException($"'{sourceName}' has a short 'loca' table.");

        (cmapSubtable, cmapFormat) = ChooseCharacterMap(cmap, cmapLength);
    }

    /// <summary>File name or label the font was loaded from, for messages.</summary>
    public string SourceName { get; }

    public int FaceIndex { get; }

    public int UnitsPerEm { get; }

    public int GlyphCount { get; }

    /// <summary>Top of the tallest letters above the baseline, in font units.</summary>
    public int Ascender { get; }

    /// <summary>Bottom of the descenders, in font units (negative: below the baseline).</summary>
    public int Descender { get; }

    /// <summary>Extra space between lines, in font units.</summary>
    public int LineGap { get; }

    /// <summary>
    /// Turns the listed read failures, a null path among them, into FontFormatException, so callers
    /// handle an unreadable file and a bad font alike. The path becomes SourceName.
    /// </summary>
    public static TrueTypeFont Load(string path, int faceIndex = 0)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FontFormatException($"Cannot read font file '{path}': {e.Message}");
        }
        return Load(bytes, faceIndex, path);
    }

    public static TrueTypeFont Load(byte[] bytes, int faceIndex = 0, string sourceName = "font data")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // The constructor's checked casts overflow on offsets or lengths above int.MaxValue;
        // callers see that as a format error too.
        try
        {
            return new TrueTypeFont(bytes, faceIndex, sourceName);
        }
        catch (OverflowException)
        {
            throw new FontFormatException($"'{sourceName}' has a table offset beyond any file size.");
        }
    }

    /// <summary>Faces in a collection (1 for a single font file).</summary>
    public static int CountFaces(byte[] bytes)
    {
        var d = new FontData(bytes, "font data");
        // The count is an unsigned field, so it is capped before the cast, which could otherwise
        // turn negative.
        return d.U32(0, "header") == FontData.Tag("ttcf") ? (int)Math.Min(d.U32(8, "collection header"), int.MaxValue) : 1;
    }

    /// <summary>Advance width and left side bearing of a glyph, in font units.</summary>
    public (int Advance, int LeftBearing) GetHorizontalMetrics(int glyph)
    {
        CheckGlyph(glyph);
        if (glyph < horizontalMetricCount)
            return (data.U16(hmtx + glyph * 4, "hmtx"), data.S16(hmtx + glyph * 4 + 2, "hmtx"));
        // Trailing glyphs share the last full entry's advance, and their bearings are packed after
        // the full entries. With 3 metrics, glyph 4 takes its advance from byte 8 and its bearing
        // from byte 12 + 1 * 2 = 14.
        int advance = data.U16(hmtx + (horizontalMetricCount - 1) * 4, "hmtx");
        int bearing = data.S16(hmtx + horizontalMetricCount * 4 + (glyph - horizontalMetricCount) * 2, "hmtx");
        return (advance, bearing);
    }

    /// <summary>
    /// Finds where the face's header starts. A single font accepts only index 0; a collection lists
    /// its face offsets as 4-byte values from byte 12, so face 2 is read at byte 20.
    /// </summary>
    private static int FaceOffset(FontData data, int faceIndex, string sourceName)
    {
        if (data.Length < 12) throw new FontFormatException($"'{sourceName}' is too short to hold a font header.");
        if (data.U32(0, "header") != FontData.Tag("ttcf"))
        {
            if (faceIndex != 0) throw new FontFormatException($"Face {faceIndex} requested from '{sourceName}', a single-face font.");
            return 0;
        }
        uint count = data.U32(8, "collection header");
        if (faceIndex < 0 || faceIndex >= count)
            throw new FontFormatException($"Face {faceIndex} requested from '{sourceName}', a collection of {count}.");
        return checked((int)data.U32(12 + faceIndex * 4, "collection header"));
    }

    private void Require(int offset, string table)
    {
        if (offset < 0) throw new FontFormatException($"'{SourceName}' lacks the required '{table}' table.");
    }

    private void CheckGlyph(int glyph)
    {
        // The unsigned comparison covers both ends: -1 becomes 4294967295 and fails like an index
        // that is too large.
        if ((uint)glyph >= (uint)GlyphCount)
            throw new ArgumentOutOfRangeException(nameof(glyph), glyph, $"Glyph index must be 0..{GlyphCount - 1}.");
    }

    /// <summary>
    /// Unpacks the tag from its highest byte down, so 0x68656164 gives "head".
    /// </summary>
    private static string TagName(uint tag)
        => new(new[] { (char)(tag >> 24 & 0xFF), (char)(tag >> 16 & 0xFF), (char)(tag >> 8 & 0xFF), (char)(tag & 0xFF) });
}
