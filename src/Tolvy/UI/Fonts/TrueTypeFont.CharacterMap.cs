/*
 * Turns Unicode code points into glyph indices by reading the font's 'cmap' table in place.
 * ChooseCharacterMap picks one subtable and returns its offset and format; lookups then depend on
 * cmapSubtable and cmapFormat, which must describe the same subtable. GetGlyphIndex sends format
 * 12 to a search over 32-bit groups and anything else to the 16-bit segment search, and a
 * character that is not found gives 0.
 */
namespace Tolvy.UI;

public sealed partial class TrueTypeFont
{
    /// <summary>Glyph index of a Unicode code point; 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GetGlyphIndex(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF) return 0;
        int glyph = cmapFormat == 12 ? LookupFormat12(codepoint) : LookupFormat4(codepoint);
        return glyph < GlyphCount ? glyph : 0;
    }

    public bool HasCharacter(int codepoint) => GetGlyphIndex(codepoint) != 0;

    // Full-range Unicode maps first (they also cover CJK extensions), then the BMP maps.
    private (int Offset, int Format) ChooseCharacterMap(int cmap, int length)
    {
        int count = data.U16(cmap + 2, "cmap");
        int best = -1, bestFormat = 0, bestScore = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = data.U16(record, "cmap");
            int encoding = data.U16(record + 2, "cmap");
            uint relative = data.U32(record + 4, "cmap");
            // A record pointing past the table is skipped rather than rejected, so another usable
            // map can still be chosen.
            if (relative >= (uint)length) continue;
            int offset = cmap + (int)relative;
            int format = data.U16(offset, "cmap");
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // Strictly greater, so the first of equally scored records wins and score 0 is never
            // chosen.
            if (score > bestScore)
            {
                best = offset;
                bestFormat = format;
                bestScore = score;
            }
        }
        if (best < 0) throw new FontFormatException($"'{SourceName}' has no Unicode character map of format 4 or 12.");
        // The length field is 16 bits at byte 2 in format 4, but 32 bits at byte 4 in format 12.
        if (bestFormat == 4) data.Check(best, data.U16(best + 2, "cmap"), "cmap");
        else data.Check(best, checked((int)data.U32(best + 4, "cmap")), "cmap");
        return (best, bestFormat);
    }

    private int LookupFormat4(int codepoint)
    {
        if (codepoint > 0xFFFF) return 0;
        int table = cmapSubtable;
        int segments = data.U16(table + 6, "cmap") / 2;
        int ends = table + 14;
        // The extra 2 bytes step over a padding word between the end codes and the start codes.
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int ranges = deltas + segments * 2;

        // First segment whose end code is at or above the code point.
        int lo = 0, hi = segments - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (data.U16(ends + mid * 2, "cmap") >= codepoint) { found = mid; hi = mid - 1; }
            else lo = mid + 1;
        }
        if (found < 0) return 0;
        int start = data.U16(starts + found * 2, "cmap");
        if (codepoint < start) return 0;
        int delta = data.S16(deltas + found * 2, "cmap");
        int rangeAt = ranges + found * 2;
        int range = data.U16(rangeAt, "cmap");
        // The sum wraps at 16 bits: code 65 with delta -29 gives glyph 36, and 65535 with delta 1
        // gives 0.
        if (range == 0) return (codepoint + delta) & 0xFFFF;
        // The range value counts bytes from its own position. With two segments, a value of 4 in
        // the first entry points just past both entries, and each further code adds 2.
        int glyph = data.U16(rangeAt + range + (codepoint - start) * 2, "cmap");
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int LookupFormat12(int codepoint)
    {
        int table = cmapSubtable;
        long groups = data.U32(table + 12, "cmap");
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) >> 1;
            // Groups are 12 bytes (first code, last code, first glyph) after a 16-byte header; the
            // search needs them sorted by code.
            int group = checked(table + 16 + (int)mid * 12);
            uint first = data.U32(group, "cmap");
            uint last = data.U32(group + 4, "cmap");
            if ((uint)codepoint < first) hi = mid - 1;
            else if ((uint)codepoint > last) lo = mid + 1;
            else
            {
                long glyph = data.U32(group + 8, "cmap") + ((uint)codepoint - first);
                return glyph < GlyphCount ? (int)glyph : 0;
            }
        }
        return 0;
    }
}
