/*
 * Reads a font's glyph widths and vertical extents and answers text-measuring queries from them.
 * Parse finds the needed tables, picks the best character map, fills a codepoint-to-glyph
 * dictionary from it and pads the advance list to cover the mapped glyphs. The private constructor
 * then caches the first 256 advances, after which the instance does not change. Queries go from
 * codepoint to glyph to advance in font units, and are scaled to pixels last.
 */
using System.Buffers.Binary;

namespace HorizonMiner.Engine.UI;

/// <summary>
/// The horizontal metrics of a TrueType font, read straight from the file ('head', 'hhea', 'hmtx',
/// 'cmap' formats 4 and 12) so text measures the same with and without a window. Sizes follow the
/// window's font loader: a font of size S has ascender minus descender equal to S pixels.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly ushort[] _advances;      // per glyph, font units
    private readonly Dictionary<int, int> _cmap; // codepoint -> glyph

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }  // negative below the baseline
    public int LineGap { get; }
    public int GlyphCount => _advances.Length;

    private TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, Dictionary<int, int> cmap)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        // Both lookup fields must be set before the caching loop below, which calls AdvanceUnits
        // and so reads them.
        _advances = advances;
        _cmap = cmap;
        // Cache the common range so measuring ASCII text needs no dictionary look-ups.
        for (int c = 0; c < _ascii.Length; c++) _ascii[c] = AdvanceUnits(c);
    }

    /// <summary>
    /// Zero means not cached, so AdvanceUnits falls through to the dictionary; this lets the
    /// constructor fill the array through that same method. Field initialisers run before the
    /// constructor body, so the array already exists there.
    /// </summary>
    private readonly int[] _ascii = new int[256];

    /// <summary>Pixel scale for a font size (ascender to descender spans the size).</summary>
    public float ScaleFor(float size) => Ascender - Descender == 0 ? 0 : size / (Ascender - Descender);

    public bool HasGlyph(int codepoint) => _cmap.ContainsKey(codepoint);

    /// <summary>
    /// Unmapped codepoints give glyph 0, the font's missing-glyph shape, so they still have a
    /// width. Use HasGlyph to tell the cases apart.
    /// </summary>
    public int GlyphIndex(int codepoint) => _cmap.TryGetValue(codepoint, out var g) ? g : 0;

    public int AdvanceUnits(int codepoint)
    {
        if (codepoint >= 0 && codepoint < 256 && _ascii[codepoint] != 0) return _ascii[codepoint];
        int g = GlyphIndex(codepoint);
        if (_advances.Length == 0) return 0;
        return _advances[Math.Min(g, _advances.Length - 1)];
    }

    /// <summary>
    /// With ascender 1600, descender -400 and size 20 the scale is 20 / 2000 = 0.01, so an advance
    /// of 1100 units is 11 pixels.
    /// </summary>
    public float Advance(int codepoint, float size) => AdvanceUnits(codepoint) * ScaleFor(size);

    /// <summary>
    /// Exceeds the font size when there is a line gap: in a 2000-unit span, a gap of 200 at size 20
    /// gives 22 pixels.
    /// </summary>
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * ScaleFor(size);

    public float AscentPixels(float size) => Ascender * ScaleFor(size);

    public static TrueTypeMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    public static TrueTypeMetrics Parse(byte[] data)
    {
        var d = (ReadOnlySpan<byte>)data;
        if (d.Length < 12) throw new InvalidDataException("Not a TrueType font: too short.");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(d);
        if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F)
            throw new InvalidDataException("Not a TrueType font: bad version.");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records, with the tag first and
            // the file offset at byte 8. The third record starts at 12 + 32 = 44.
            int rec = 12 + i * 16;
            if (rec + 16 > d.Length) throw new InvalidDataException("Truncated table directory.");
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(d[rec..]);
            // Checked, so an offset too large for an int throws an OverflowException instead of
            // turning negative and passing for a missing table.
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 8)..]));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("Font lacks a required table.");

        int unitsPerEm = U16(d, head + 18);
        int ascender = S16(d, hhea + 4);
        int descender = S16(d, hhea + 6);
        int lineGap = S16(d, hhea + 8);
        int numHMetrics = U16(d, hhea + 34);
        int numGlyphs = numHMetrics;
        // The maxp table is not needed: glyphs past numHMetrics repeat the last advance, and the
        // cmap tells which glyph indices exist.
        var advances = new ushort[Math.Max(numHMetrics, 1)];
        // Each record is four bytes, the advance and then a side bearing; only the advance is
        // kept.
        for (int i = 0; i < numHMetrics; i++) advances[i] = (ushort)U16(d, hmtx + i * 4);

        var map = new Dictionary<int, int>();
        int nSub = U16(d, cmap + 2);
        // Unsupported subtables rank -1 and so never beat the starting rank. Format 12 outranks
        // format 4 because it can map codepoints above 0xFFFF; on a tie the first one found stays.
        int best = -1, bestRank = -1;
        for (int i = 0; i < nSub; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int off = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]));
            int format = U16(d, off);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = off; }
        }
        if (best < 0) throw new InvalidDataException("Font has no Unicode character map.");
        if (U16(d, best) == 4) ReadFormat4(d, best, map);
        else ReadFormat12(d, best, map);
        return new TrueTypeMetrics(unitsPerEm == 0 ? 1000 : unitsPerEm, ascender, descender, lineGap, ExtendAdvances(advances, map, numGlyphs), map);
    }

    private static ushort[] ExtendAdvances(ushort[] advances, Dictionary<int, int> map, int numHMetrics)
    {
        int maxGlyph = 0;
        foreach (var g in map.Values) if (g > maxGlyph) maxGlyph = g;
        // Padding is needed only when a mapped glyph lies past the list. With advances 500, 600,
        // 550 and a highest glyph of 5, entries 3 to 5 all become 550.
        if (maxGlyph < advances.Length) return advances;
        var full = new ushort[maxGlyph + 1];
        Array.Copy(advances, full, advances.Length);
        ushort last = advances[^1];
        for (int i = advances.Length; i < full.Length; i++) full[i] = last;
        return full;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> d, int off, Dictionary<int, int> map)
    {
        int segX2 = U16(d, off + 6);
        int seg = segX2 / 2;
        // Four parallel arrays of 16-bit values, one entry per segment. The extra 2 skips a
        // padding word between the end codes and the start codes.
        int ends = off + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < seg; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = S16(d, deltas + s * 2);
            int roPos = rangeOffsets + s * 2;
            int ro = U16(d, roPos);
            if (start > end) continue;
            // 0xFFFF is left out because the format's closing segment uses it as an end marker.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                if (ro == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts in bytes from its own position in the array, so
                    // roPos is part of the address. If the address runs past the data, the rest of
                    // the segment stays unmapped.
                    int at = roPos + ro + (c - start) * 2;
                    if (at + 2 > d.Length) break;
                    g = U16(d, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                // Glyph 0 means missing and is not stored, so HasGlyph reports false for it.
                if (g != 0) map[c] = g;
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> d, int off, Dictionary<int, int> map)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(d[(off + 12)..]);
        for (uint i = 0; i < groups; i++)
        {
            // Groups are 12-byte records after a 16-byte header: first codepoint, last codepoint,
            // first glyph.
            int rec = off + 16 + (int)i * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(d[rec..]);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 8)..]);
            // Unsigned subtraction also catches reversed groups: start 5 and end 3 wrap to a huge
            // number and are skipped.
            if (end - start > 0x10FFFF) continue;
            // Glyphs rise in step with codepoints: a group 0x1F600 to 0x1F602 starting at glyph
            // 900 maps to 900, 901 and 902.
            for (uint c = start; c <= end; c++) map[(int)c] = (int)(glyph + (c - start));
        }
    }

    private static int U16(ReadOnlySpan<byte> d, int at)
    {
        // Reports a bad table position as InvalidDataException, like the other format errors in
        // Parse.
        if (at < 0 || at + 2 > d.Length) throw new InvalidDataException("Font table out of range.");
        return BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    }

    private static int S16(ReadOnlySpan<byte> d, int at)
    {
        if (at < 0 || at + 2 > d.Length) throw new InvalidDataException("Font table out of range.");
        return BinaryPrimitives.ReadInt16BigEndian(d[at..]);
    }
}
