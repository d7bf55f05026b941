/*
 * Turns the bytes of a TrueType font into vertical metrics and a lookup from code point to advance
 * width. Read is the way in: it calls ReadTables, which indexes the table directory, takes numbers
 * from head, hhea and hmtx, and leaves the character map to ReadCmap. Advance then goes from code
 * point to glyph index to width. Numbers in the file are big-endian, and the parser leans on span
 * bounds checks instead of testing lengths itself.
 */
using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// Horizontal metrics of a TrueType font, read from its tables (head, hhea, hmtx, cmap formats 4 and
/// 12): enough to measure and place text identically with or without a window. Units are font units;
/// <see cref="Font"/> scales them to pixels.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> _glyphOfCodepoint;
    /// <summary>
    /// Indexed by glyph, not by code point. It may be shorter than the font's glyph count; the last
    /// entry then stands for the glyphs after it.
    /// </summary>
    private readonly ushort[] _advances;

    private FontMetrics(int unitsPerEm, int ascent, int descent, int lineGap, ushort[] advances, Dictionary<int, int> cmap)
    {
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _advances = advances;
        _glyphOfCodepoint = cmap;
    }

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, positive.</summary>
    public int Ascent { get; }

    /// <summary>Below the baseline, negative.</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>Metrics of a font without a file: every glyph 0.6 em wide.</summary>
    public static FontMetrics FixedAdvance { get; } = new(1000, 800, -200, 0, new ushort[] { 600 }, new Dictionary<int, int>());

    /// <summary>
    /// Advance gives a width for missing glyphs too, so this is the way to tell them apart.
    /// </summary>
    public bool HasGlyph(int codepoint) => _glyphOfCodepoint.ContainsKey(codepoint);

    /// <summary>Advance width in font units; a missing glyph uses glyph 0 (the font's "missing" box).</summary>
    public int Advance(int codepoint)
    {
        int glyph = _glyphOfCodepoint.TryGetValue(codepoint, out var g) ? g : 0;
        // Without entries the index below would be -1, so half an em is used instead.
        if (_advances.Length == 0) return UnitsPerEm / 2;
        // With 3 entries, glyph 7 reads index 2. FixedAdvance relies on this: its single 600 of
        // 1000 units serves any code point.
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    public static FontMetrics Read(byte[] data)
    {
        // A slice or read past the end throws one of the two filtered exception types, so a short
        // file or a bad offset surfaces as InvalidDataException. The parser's own
        // InvalidDataExceptions pass through with their messages.
        try
        {
            return ReadTables(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("font file is truncated");
        }
    }

    private static FontMetrics ReadTables(byte[] data)
    {
        var span = data.AsSpan();
        uint version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version is not (0x00010000u or 0x74727565u)) throw new InvalidDataException("not a TrueType font");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < numTables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so record 2 starts at byte 44. The tag
            // is at 0, the offset from the file start at 8 and the length at 12.
            var rec = span.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            // The indexer overwrites, so the last record wins if a tag occurs twice.
            tables[tag] = ((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
        }
        // Bounds are checked when a table is asked for, so a bad record for an unused table does
        // no harm. It slices the array because a local function cannot capture a span local.
        ReadOnlySpan<byte> Table(string tag) =>
            tables.TryGetValue(tag, out var t) ? data.AsSpan(t.Offset, t.Length) : throw new InvalidDataException($"font has no '{tag}' table");

        var head = Table("head");
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        var hhea = Table("hhea");
        int ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        int numMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        var hmtx = Table("hmtx");
        var advances = new ushort[numMetrics];
        // Each entry is 4 bytes: the advance, then a side bearing that is skipped.
        for (int i = 0; i < numMetrics; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(i * 4)..]);
        var cmap = ReadCmap(Table("cmap"));
        // The value is read as unsigned, so this rejects exactly zero, which would leave no scale
        // from font units to pixels.
        if (unitsPerEm <= 0) throw new InvalidDataException("font has no units per em");
        return new FontMetrics(unitsPerEm, ascent, descent, lineGap, advances, cmap);
    }

    /// <summary>
    /// Works in two passes: rank the subtables and pick one, then expand that one into a
    /// dictionary. Subtables are not merged.
    /// </summary>
    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // The format is part of the key, so the code below meets only 12 or 4. A font offering
            // (0, 3, 4) and (3, 10, 12) gets ranks 2 and 3, and the second is read.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // Strictly greater, so the first of equal rank stays, and an unsupported subtable (-1)
            // never replaces the initial -1.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        var sub = cmap[best..];
        var map = new Dictionary<int, int>();
        int fmt = BinaryPrimitives.ReadUInt16BigEndian(sub);
        if (fmt == 12)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (int g = 0; g < groups; g++)
            {
                var grp = sub.Slice(16 + g * 12, 12);
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(grp);
                int end = (int)BinaryPrimitives.ReadUInt32BigEndian(grp[4..]);
                int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(grp[8..]);
                // Consecutive code points take consecutive glyphs: with start 65 and glyph 36,
                // code point 67 maps to 38. The upper bound is the last Unicode code point and
                // limits the loop when end is larger.
                for (int c = start; c <= end && c <= 0x10FFFF; c++) map[c] = glyph + (c - start);
            }
            return map;
        }
        // Format 4 stores the segment count doubled, which is also the byte length of each
        // parallel array below.
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]);
        int segs = segX2 / 2;
        // Two padding bytes sit between the end and start arrays. For 3 segments the offsets are
        // 14, 22, 28 and 34.
        int endOff = 14, startOff = endOff + segX2 + 2, deltaOff = startOff + segX2, rangeOff = deltaOff + segX2;
        for (int s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(endOff + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(startOff + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltaOff + s * 2)..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangeOff + s * 2)..]);
            // 0xFFFF closes the segment list and is not mapped; stopping there also keeps it out
            // of the dictionary.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 65536: code point 65 with delta -29 gives glyph 36, and the
                // mask brings a negative sum back into range.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own entry. With rangeOff 34, s 1, ro
                    // 4 and the third code point of the segment, that is 34 + 2 + 4 + 4 = 44.
                    int at = rangeOff + s * 2 + ro + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    // Zero means missing here, so the delta must not turn it into a real glyph.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }
}
