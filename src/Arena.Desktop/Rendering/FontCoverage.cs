/*
 * Collects the codepoints a font can draw by walking its big-endian tables. Read finds the
 * character map through the table directory, ReadCmap picks one Unicode subtable of it, and the
 * reader for that subtable's format adds to the one set passed down. Offsets come from the file
 * itself, so a read outside the span throws, and Read catches that and returns what the set holds
 * by then.
 */
using System.Buffers.Binary;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Which codepoints a TrueType font has glyphs for, read from its character map, so each character
/// can be drawn from the first font that really has it instead of as a question mark.
/// </summary>
internal static class FontCoverage
{
    /// <summary>The codepoints <paramref name="font"/> maps to a glyph; empty when its character map cannot be read.</summary>
    public static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        var covered = new HashSet<int>();
        try
        {
            int cmap = FindTable(font, "cmap");
            if (cmap >= 0)
            {
                ReadCmap(font, cmap, covered);
            }
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // A damaged file: whatever was read so far stands.
        }
        return covered;
    }

    private static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes after a 12-byte header, with the table's offset 8
            // bytes in: the third record starts at 44 and its offset is read at 52.
            int record = 12 + 16 * i;
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
            {
                return (int)U32(font, record + 8);
            }
        }
        return -1;
    }

    // Prefers the full-repertoire Unicode map (format 12), else the basic-plane one (format 4).
    private static void ReadCmap(ReadOnlySpan<byte> font, int cmap, HashSet<int> covered)
    {
        int subtables = U16(font, cmap + 2);
        int basic = -1, full = -1;
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            // Subtable offsets count from the start of the character map, not of the font.
            int offset = cmap + (int)U32(font, record + 4);
            int format = U16(font, offset);
            // Platform 3 counts only with encoding 1 or 10, since its other encodings are not
            // keyed by Unicode codepoints.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (unicode && format == 12)
            {
                full = offset;
            }
            else if (unicode && format == 4)
            {
                basic = offset;
            }
        }
        if (full >= 0)
        {
            ReadFormat12(font, full, covered);
        }
        else if (basic >= 0)
        {
            ReadFormat4(font, basic, covered);
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, HashSet<int> covered)
    {
        int segments = U16(font, table + 6) / 2;
        // Four parallel arrays, with two bytes of padding after the ends: for 3 segments and a
        // table at 100 they start at 114, 122, 128 and 134.
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
            int delta = U16(font, deltas + 2 * s), rangeOffset = U16(font, ranges + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // A non-zero range offset counts bytes from its own slot in the ranges array.
                int glyph = rangeOffset == 0 ? c + delta : U16(font, ranges + 2 * s + rangeOffset + 2 * (c - start));
                // Zero here already means no glyph, so adding the delta would make a missing
                // character look covered.
                if (rangeOffset != 0 && glyph != 0)
                {
                    glyph += delta;
                }
                // Glyph numbers wrap at 65536, which lets an unsigned delta act as a negative one:
                // 65 + 65507 = 65572, masked to 36.
                if ((glyph & 0xFFFF) != 0)
                {
                    covered.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, HashSet<int> covered)
    {
        long groups = U32(font, table + 12);
        for (long g = 0; g < groups; g++)
        {
            int group = table + 16 + (int)(12 * g);
            // Capped at the last Unicode codepoint, which also bounds the loop when the file holds
            // a huge end.
            long start = U32(font, group), end = Math.Min(U32(font, group + 4), 0x10FFFF);
            long glyph = U32(font, group + 8);
            for (long c = start; c <= end; c++)
            {
                if (glyph + (c - start) != 0)
                {
                    covered.Add((int)c);
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> font, int at) => BinaryPrimitives.ReadUInt16BigEndian(font.Slice(at, 2));

    private static long U32(ReadOnlySpan<byte> font, int at) => BinaryPrimitives.ReadUInt32BigEndian(font.Slice(at, 4));
}
