/*
 * Finds the vertical metrics and Unicode character maps in the raw bytes of a font, then answers
 * which glyph a character maps to. Read is the only way to get an instance: it walks the table
 * directory, checks what it needs and passes the positions it found to the private constructor.
 * GlyphIndex later searches the same bytes through Format12 or Format4, so nothing is unpacked and
 * the array must stay unchanged while the instance is in use. Numbers are big-endian and go
 * through U16, S16 and U32.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// What the engine reads itself from a TrueType file: the vertical metrics (ascender, descender and line gap of
/// the "hhea" table) and which characters have a glyph (the "cmap" table, formats 4 and 12).
/// </summary>
internal sealed class TrueTypeInfo
{
    private readonly byte[] _data;
    /// <summary>
    /// Absolute position of the subtable in the data, or -1 when the font has none; Read makes sure
    /// at least one of the two is set.
    /// </summary>
    private readonly int _cmap4 = -1;
    private readonly int _cmap12 = -1;

    private TrueTypeInfo(byte[] data, int ascent, int descent, int lineGap, int cmap4, int cmap12)
    {
        _data = data;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _cmap4 = cmap4;
        _cmap12 = cmap12;
    }

    public int Ascent { get; }

    /// <summary>Below the baseline: negative.</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>Reads the tables; null with the reason when the data is not a TrueType font.</summary>
    public static TrueTypeInfo? Read(byte[] data, out string error)
    {
        error = "";
        try
        {
            if (data.Length < 12) { error = "too short for a font"; return null; }
            uint version = U32(data, 0);
            if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F) { error = "not a TrueType font"; return null; }
            int tables = U16(data, 4);
            int hhea = -1, cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                // Directory records follow the 12-byte header, 16 bytes each, with the tag first
                // and the table's offset 8 bytes in.
                int rec = 12 + 16 * i;
                string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
                int offset = (int)U32(data, rec + 8);
                if (tag == "hhea") hhea = offset;
                else if (tag == "cmap") cmap = offset;
            }
            if (hhea < 0 || cmap < 0) { error = "the font has no hhea or cmap table"; return null; }
            int ascent = S16(data, hhea + 4), descent = S16(data, hhea + 6), gap = S16(data, hhea + 8);
            int cmap4 = -1, cmap12 = -1;
            int subtables = U16(data, cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int platform = U16(data, cmap + 4 + 8 * i), encoding = U16(data, cmap + 6 + 8 * i);
                // Subtable offsets count from the start of the cmap table, so its position is
                // added.
                int offset = cmap + (int)U32(data, cmap + 8 + 8 * i);
                int format = U16(data, offset);
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode) continue;
                if (format == 4 && cmap4 < 0) cmap4 = offset;
                if (format == 12 && cmap12 < 0) cmap12 = offset;
            }
            if (cmap4 < 0 && cmap12 < 0) { error = "the font has no Unicode character map"; return null; }
            // Descent is negative, so the difference is the full height: 1900 and -500 give 2400.
            if (ascent - descent <= 0) { error = "the font's vertical metrics are empty"; return null; }
            return new TrueTypeInfo(data, ascent, descent, gap, cmap4, cmap12);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException)
        {
            error = "the font's tables are cut short";
            return null;
        }
    }

    /// <summary>The glyph index of a character, 0 when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        try
        {
            // Format 12 wins when present, and a miss there is not retried in format 4, which only
            // covers codes up to 0xFFFF.
            if (_cmap12 >= 0) return Format12(codepoint);
            return codepoint <= 0xFFFF ? Format4(codepoint) : 0;
        }
        catch (IndexOutOfRangeException)
        {
            return 0;
        }
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>
    /// Binary search over 12-byte groups (start, end, first glyph), which relies on their ascending
    /// order. A group from 0x4E00 whose first glyph is 100 maps 0x4E05 to 105.
    /// </summary>
    private int Format12(int cp)
    {
        int o = _cmap12;
        int groups = (int)U32(_data, o + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int g = o + 16 + 12 * mid;
            uint start = U32(_data, g), end = U32(_data, g + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return (int)(U32(_data, g + 8) + (cp - start));
        }
        return 0;
    }

    private int Format4(int cp)
    {
        int o = _cmap4;
        int segX2 = U16(_data, o + 6);
        // Four parallel arrays, with a 2-byte pad after the ends: a segX2 of 8 puts them at o +
        // 14, 24, 32 and 40.
        int ends = o + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(_data, ends + 2 * s);
            // Ends ascend, so the first one not below the character decides; if that segment
            // starts after it, the character lies in a gap.
            if (cp > end) continue;
            int start = U16(_data, starts + 2 * s);
            if (cp < start) return 0;
            int delta = S16(_data, deltas + 2 * s);
            int rangeOffset = U16(_data, ranges + 2 * s);
            // The sum wraps at 16 bits: 0xF020 with a delta of 0x1000 gives glyph 0x20.
            if (rangeOffset == 0) return (cp + delta) & 0xFFFF;
            // The range offset counts from the position of its own entry, not from the start of
            // the table.
            int glyphAddress = ranges + 2 * s + rangeOffset + 2 * (cp - start);
            int glyph = U16(_data, glyphAddress);
            // Zero means no glyph and must skip the delta, or a missing character would appear to
            // have one.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int U16(byte[] d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o, 2));
    private static int S16(byte[] d, int o) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(o, 2));
    private static uint U32(byte[] d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o, 4));
}
