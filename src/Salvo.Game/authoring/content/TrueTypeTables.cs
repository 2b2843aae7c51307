/*
 * Problem parses the table directory into a dictionary, then checks the tables in dependency
 * order: sizes read from 'head', 'maxp' and 'hhea' decide how long 'hmtx' and 'loca' must be.
 * CmapProblem then looks for a usable character map, and GlyphProblem uses 'loca' to cut 'glyf'
 * into glyphs, handing each non-empty one to OutlineProblem or, through it, to CompositeProblem.
 * The first message found is passed straight back up, so later checks may rely on earlier ones
 * having passed. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace KESTREL;

/// <summary>
/// Reads a TrueType file's tables as far as the window's rasteriser walks them, with every offset and length
/// checked against the file: a truncated or damaged font would otherwise pass a look at its first bytes and
/// crash the rasteriser later. Null when the font reads, else the first thing that does not.
/// </summary>
public static class TrueTypeTables
{
    /// <summary>
    /// Problem indexes the dictionary by these names without a further test, so a table it reads
    /// there must be listed here.
    /// </summary>
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp"];

    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "truncated: no table directory";
        int count = U16(font, 4);
        // A 12-byte header is followed by 16 bytes per table: 7 tables need 124 bytes.
        if (count == 0 || 12 + 16 * count > font.Length) return "truncated: the table directory runs past the end";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(font.Slice(at, 4));
            // Held as long so that the sum of two 32-bit values cannot overflow; once it fits the
            // font's length, both parts fit an int.
            long offset = U32(font, at + 8), length = U32(font, at + 12);
            if (offset + length > font.Length) return $"truncated: the '{tag}' table runs past the end";
            // A repeated tag overwrites the earlier entry, so the last one is checked.
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in Required)
            if (!tables.ContainsKey(tag)) return $"no '{tag}' table";
        var head = Table(font, tables["head"]);
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "the 'head' table is damaged";
        int unitsPerEm = U16(head, 18), locaFormat = (short)U16(head, 50);
        if (unitsPerEm is < 16 or > 16384 || locaFormat is not (0 or 1)) return "the 'head' table is damaged";
        var maxp = Table(font, tables["maxp"]);
        if (maxp.Length < 6) return "the 'maxp' table is damaged";
        int glyphCount = U16(maxp, 4);
        if (glyphCount == 0) return "the font has no glyphs";
        var hhea = Table(font, tables["hhea"]);
        if (hhea.Length < 36) return "the 'hhea' table is damaged";
        int metrics = U16(hhea, 34);
        // The first glyphs take 4 bytes each, the rest only 2: 100 glyphs with 3 full metrics need
        // 12 + 194 = 206 bytes.
        if (metrics == 0 || metrics > glyphCount || Table(font, tables["hmtx"]).Length < 4 * metrics + 2 * (glyphCount - metrics))
            return "the 'hmtx' table is damaged";
        if (CmapProblem(Table(font, tables["cmap"])) is { } cmap) return cmap;
        return GlyphProblem(Table(font, tables["loca"]), Table(font, tables["glyf"]), glyphCount, locaFormat);
    }

    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "the 'cmap' table is damaged";
        int count = U16(cmap, 2);
        if (4 + 8 * count > cmap.Length) return "the 'cmap' table is damaged";
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            long offset = U32(cmap, 8 + 8 * i);
            // Subtables for other platforms and encodings are skipped unchecked; the first Unicode
            // one decides the result.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (offset + 4 > cmap.Length) return "the 'cmap' table is damaged";
            int format = U16(cmap, (int)offset);
            // Formats 0, 2, 4 and 6 give their length in 16 bits; 12 and 13 in 32 bits after a reserved word.
            long length = format >= 8 ? (offset + 8 <= cmap.Length ? U32(cmap, (int)offset + 4) : long.MaxValue) : U16(cmap, (int)offset + 2);
            if (offset + length > cmap.Length) return "the 'cmap' table is damaged";
            return null;
        }
        return "no Unicode character map";
    }

    private static string? GlyphProblem(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int glyphCount, int locaFormat)
    {
        int entry = locaFormat == 0 ? 2 : 4;
        // One entry more than there are glyphs, because a glyph ends where the next begins.
        if (loca.Length < (glyphCount + 1) * entry) return "the 'loca' table is damaged";
        for (int i = 0; i < glyphCount; i++)
        {
            long start = LocaOffset(loca, i, locaFormat), end = LocaOffset(loca, i + 1, locaFormat);
            if (end < start || end > glyf.Length) return $"glyph {i} lies outside the 'glyf' table";
            // Equal offsets mean a glyph without an outline, such as a space, so there is no
            // header to read.
            if (end == start) continue;
            if (OutlineProblem(glyf.Slice((int)start, (int)(end - start))) is { } problem) return $"glyph {i}: {problem}";
        }
        return null;
    }

    /// <summary>A glyph's outline walked as the rasteriser walks it: contour ends, instructions, flags and points.</summary>
    private static string? OutlineProblem(ReadOnlySpan<byte> glyph)
    {
        if (glyph.Length < 10) return "truncated";
        int contours = (short)U16(glyph, 0);
        if (contours < 0) return CompositeProblem(glyph);
        int at = 10;
        if (at + 2 * contours + 2 > glyph.Length) return "truncated";
        int points = 0;
        for (int c = 0; c < contours; c++)
        {
            // Each entry is the index of a contour's last point, so ends of 3 and 7 give 8 points,
            // while 7 then 3 is refused.
            int last = U16(glyph, at + 2 * c) + 1;
            if (last < points) return "contours out of order";
            points = last;
        }
        at += 2 * contours;
        // Skips the instructions by their own length. This may pass the glyph's end; the flag loop
        // or the final sum catches that.
        at += 2 + U16(glyph, at);
        int xBytes = 0, yBytes = 0;
        for (int p = 0; p < points;)
        {
            if (at >= glyph.Length) return "truncated";
            int flags = glyph[at++], repeat = 1;
            if ((flags & 8) != 0)
            {
                if (at >= glyph.Length) return "truncated";
                repeat += glyph[at++];
            }
            // A short coordinate takes one byte, an unchanged one none, otherwise two. Flags 0x12
            // give x 1 byte and y 2.
            int x = (flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2;
            int y = (flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2;
            xBytes += x * repeat;
            yBytes += y * repeat;
            p += repeat;
        }
        return at + xBytes + yBytes > glyph.Length ? "truncated" : null;
    }

    private static string? CompositeProblem(ReadOnlySpan<byte> glyph)
    {
        int at = 10;
        // Starting with the "more components" bit set makes the first record get read; each
        // record's own flags then decide whether another follows.
        for (int flags = 0x20; (flags & 0x20) != 0;)
        {
            if (at + 4 > glyph.Length) return "truncated";
            flags = U16(glyph, at);
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            // The optional transform is one scale, two scales or a 2x2 matrix. Flags 0x0009 make a
            // record of 4 + 4 + 2 = 10 bytes.
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (at > glyph.Length) return "truncated";
        }
        return null;
    }

    /// <summary>
    /// The short format stores half the offset: a stored 50 means byte 100.
    /// </summary>
    private static long LocaOffset(ReadOnlySpan<byte> loca, int i, int format) => format == 0 ? 2L * U16(loca, 2 * i) : U32(loca, 4 * i);

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) table) => font.Slice(table.Offset, table.Length);

    /// <summary>
    /// TrueType numbers are big-endian. A read past the span throws, so callers check lengths
    /// first.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    private static long U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
