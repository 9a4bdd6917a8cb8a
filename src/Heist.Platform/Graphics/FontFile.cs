/*
 * Walks a font's bytes from the table directory inward and returns the first problem found as a
 * short phrase, or null when none turns up. Problem finds the tables and checks their sizes
 * against each other, passes each non-empty glyph to GlyphProblem, then ends with CmapProblem.
 * GlyphProblem hands plain outlines to SimpleGlyphProblem and calls itself for the parts of
 * composite ones. No state is kept between calls. The order of the tests matters: a length is
 * checked before the reads that rely on it, since U16 and U32 throw past the end of their span.
 */
using System.Buffers.Binary;

namespace Heist.Platform.Graphics;

/// <summary>
/// Checks a TrueType file before the native rasteriser reads it. The rasteriser trusts every offset in the file, so a
/// file cut short or overwritten makes it read outside the file and crash the game; here every table, glyph and
/// character map entry the rasteriser reaches is checked to lie inside the file first.
/// </summary>
internal static class FontFile
{
    /// <summary>The largest font file read: a full Unicode font with hinting is under 20 MB.</summary>
    public const long Limit = 32 << 20;

    /// <summary>
    /// Bounds the recursion through composites, so a glyph that names itself, directly or through
    /// others, ends in a message instead of a stack overflow.
    /// </summary>
    private const int MaxComponentDepth = 8;

    /// <summary>Null when the rasteriser can read <paramref name="data"/> safely; otherwise what is wrong, in a few words.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "the file is too short to be a font";
        uint version = U32(data, 0);
        if (version != 0x00010000 && version != 0x74727565) // 1.0, or 'true'
            return "it is not a TrueType font";
        int tables = U16(data, 4);
        if (12 + tables * 16 > data.Length) return "its table directory is cut short";
        int cmap = -1, head = -1, hhea = -1, hmtx = -1, loca = -1, glyf = -1, maxp = -1;
        int cmapLen = 0, headLen = 0, hheaLen = 0, hmtxLen = 0, locaLen = 0, glyfLen = 0, maxpLen = 0;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            long offset = U32(data, rec + 8), length = U32(data, rec + 12);
            // Both values are unsigned 32-bit numbers held in longs, so the sum cannot wrap; once
            // it fits the data, the casts to int below lose nothing.
            if (offset + length > data.Length) return "it is cut short (a table runs past its end)";
            // A tag is four ASCII letters read as one big-endian number: 0x636D6170 is "cmap".
            // Other tables are only bounds-checked, and of two with the same tag the later one
            // counts.
            switch (U32(data, rec))
            {
                case 0x636D6170: cmap = (int)offset; cmapLen = (int)length; break;
                case 0x68656164: head = (int)offset; headLen = (int)length; break;
                case 0x68686561: hhea = (int)offset; hheaLen = (int)length; break;
                case 0x686D7478: hmtx = (int)offset; hmtxLen = (int)length; break;
                case 0x6C6F6361: loca = (int)offset; locaLen = (int)length; break;
                case 0x676C7966: glyf = (int)offset; glyfLen = (int)length; break;
                case 0x6D617870: maxp = (int)offset; maxpLen = (int)length; break;
            }
        }
        if (cmap < 0 || head < 0 || hhea < 0 || hmtx < 0 || loca < 0 || glyf < 0 || maxp < 0)
            return "a table every TrueType font has is missing";
        // These minimums cover the fields read next: head up to byte 51, hhea up to byte 35 and
        // maxp up to byte 5.
        if (headLen < 54 || hheaLen < 36 || maxpLen < 6) return "its header tables are cut short";
        int locFormat = U16(data, head + 50);
        if (locFormat > 1) return "its glyph index is of an unknown kind";
        int glyphs = U16(data, maxp + 4);
        int metrics = U16(data, hhea + 34);
        // The first glyphs have 4-byte entries and the rest 2-byte ones: 10 glyphs with 4 metrics
        // need 16 + 12 = 28 bytes.
        if (glyphs == 0 || metrics == 0 || metrics > glyphs || hmtxLen < 4 * metrics + 2 * (glyphs - metrics))
            return "its glyph metrics are broken";
        // One entry more than there are glyphs, because a glyph ends where the next begins: 100
        // glyphs need 202 or 404 bytes.
        if (locaLen < (glyphs + 1) * (locFormat == 0 ? 2 : 4)) return "its glyph index is cut short";

        var loc = data.Slice(loca, locaLen);
        var glyfData = data.Slice(glyf, glyfLen);
        for (int g = 0; g < glyphs; g++)
        {
            long start = GlyphOffset(loc, locFormat, g), end = GlyphOffset(loc, locFormat, g + 1);
            if (start > end || end > glyfLen) return "its glyph index points outside the glyphs";
            if (end - start > 0 && GlyphProblem(glyfData, loc, locFormat, glyphs, g, 0) is { } problem) return problem;
        }
        return CmapProblem(data.Slice(cmap, cmapLen), glyphs);
    }

    /// <summary>
    /// The short format stores half the offset, so a stored 50 means byte 100.
    /// </summary>
    private static long GlyphOffset(ReadOnlySpan<byte> loca, int format, int glyph) =>
        format == 0 ? U16(loca, glyph * 2) * 2L : U32(loca, glyph * 4);

    private static string? GlyphProblem(ReadOnlySpan<byte> glyf, ReadOnlySpan<byte> loca, int format, int glyphs, int glyph, int depth)
    {
        // The range is tested again here because a composite can name a glyph the caller's loop
        // has not reached yet.
        long start = GlyphOffset(loca, format, glyph), end = GlyphOffset(loca, format, glyph + 1);
        if (start == end) return null;
        if (start > end || end > glyf.Length || end - start < 10) return "a glyph is cut short";
        var g = glyf[(int)start..(int)end];
        // The count is signed: 0xFFFF becomes -1, and a negative count marks a composite.
        short contours = (short)U16(g, 0);
        if (contours >= 0) return SimpleGlyphProblem(g, contours);
        if (depth >= MaxComponentDepth) return "a glyph is built of itself";
        // A composite: each part names another glyph, drawn at an offset.
        int at = 10;
        while (true)
        {
            if (at + 4 > g.Length) return "a glyph is cut short";
            int flags = U16(g, at), part = U16(g, at + 2);
            if (part >= glyphs) return "a glyph is built of one that does not exist";
            if (GlyphProblem(glyf, loca, format, glyphs, part, depth + 1) is { } problem) return problem;
            // Flags and glyph number take 4 bytes, the placement 4 or 2, and at most one form of
            // scale follows. Flags 0x0029 give 4 + 4 + 2 = 10 bytes, with another part after them.
            at += 4 + ((flags & 0x0001) != 0 ? 4 : 2);
            if ((flags & 0x0008) != 0) at += 2;
            else if ((flags & 0x0040) != 0) at += 4;
            else if ((flags & 0x0080) != 0) at += 8;
            if (at > g.Length) return "a glyph is cut short";
            if ((flags & 0x0020) == 0) return null;
        }
    }

    private static string? SimpleGlyphProblem(ReadOnlySpan<byte> g, int contours)
    {
        int at = 10 + 2 * contours;
        if (at + 2 > g.Length) return "a glyph is cut short";
        // Contours store the index of their last point, so the final entry plus one is the point
        // count; the loop below makes sure that entry is the highest.
        int points = contours == 0 ? 0 : U16(g, at - 2) + 1;
        for (int c = 1; c < contours; c++)
            if (U16(g, 10 + 2 * c) < U16(g, 8 + 2 * c)) return "a glyph's outline is broken";
        // Skips the hinting instructions and their length word. This may step past the end, which
        // the tests below catch.
        at += 2 + U16(g, at);
        int xBytes = 0, yBytes = 0;
        for (int p = 0; p < points;)
        {
            if (at >= g.Length) return "a glyph is cut short";
            int flag = g[at++], repeat = 1;
            if ((flag & 0x08) != 0)
            {
                if (at >= g.Length) return "a glyph is cut short";
                repeat += g[at++];
            }
            // A run longer than the points left counts only for those: a repeat of 10 with 3
            // points left adds 3.
            repeat = Math.Min(repeat, points - p);
            // A coordinate takes one byte when short, none when it repeats the previous value,
            // otherwise two.
            xBytes += repeat * ((flag & 0x02) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2);
            yBytes += repeat * ((flag & 0x04) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2);
            p += repeat;
        }
        return at + xBytes + yBytes > g.Length ? "a glyph is cut short" : null;
    }

    // The rasteriser looks characters up in a Unicode map of format 4 or 12.
    private static string? CmapProblem(ReadOnlySpan<byte> cmap, int glyphs)
    {
        if (cmap.Length < 4) return "its character map is cut short";
        int count = U16(cmap, 2);
        if (4 + count * 8 > cmap.Length) return "its character map is cut short";
        for (int i = 0; i < count; i++)
        {
            long offset = U32(cmap, 4 + i * 8 + 4);
            // Eight bytes cover the format and the length or segment fields read before the finer
            // checks of either format.
            if (offset + 8 > cmap.Length) return "its character map points outside itself";
            var sub = cmap[(int)offset..];
            int format = U16(sub, 0);
            if (format == 4)
            {
                int length = U16(sub, 2);
                int segments = U16(sub, 6) / 2;
                if (length > sub.Length || 16 + segments * 8 > length) return "its character map is cut short";
                sub = sub[..length];
                // Four parallel arrays, with 2 bytes of padding after the first: 3 segments put
                // them at 14, 22, 28 and 34.
                int ends = 14, starts = 16 + segments * 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
                for (int s = 0; s < segments; s++)
                {
                    int first = U16(sub, starts + s * 2), last = U16(sub, ends + s * 2), range = U16(sub, ranges + s * 2);
                    // A zero range means glyphs come from the delta alone, with no array to check;
                    // 0xFFFF starts the closing segment.
                    if (range == 0 || first > last || first == 0xFFFF) continue;
                    // The range counts from its own position: an entry at 36 holding 8 starts at
                    // 44, and characters 65 to 90 put the last glyph number at 94, so the map
                    // needs 96 bytes.
                    long firstAt = ranges + s * 2 + (long)range, lastAt = firstAt + 2L * (last - first);
                    if (firstAt < 0 || lastAt + 2 > length) return "its character map points outside itself";
                }
            }
            else if (format == 12)
            {
                long length = U32(sub, 4);
                if (sub.Length < 16 || length > sub.Length || 16 + (long)U32(sub, 12) * 12 > length) return "its character map is cut short";
            }
        }
        return glyphs > 0 ? null : "it holds no glyphs";
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
