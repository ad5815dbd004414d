/*
 * Parses the big-endian sfnt container directly from bytes. A caller reads the file, passes it
 * through ExtractFace and gives the result to Coverage or IsCff, which expect a single font whose
 * table directory starts at byte 0. Coverage finds the cmap table, ranks its subtables and hands
 * the best one to the reader for its format. Reads go through U16 and U32, which check the bounds
 * first, so damaged files surface as InvalidDataException, or as OverflowException when a 32-bit
 * field does not fit an int.
 */
using System.Buffers.Binary;

namespace Rollway.Platform.Text;

/// <summary>
/// Reads TrueType/OpenType font files and collections (.ttc) far enough to pick a face, cut it out as a standalone
/// font (raylib's loader reads single fonts only, and silently falls back to its default font on a collection) and
/// tell which characters it has (its cmap), so a font is chosen only when every needed glyph is really there.
/// </summary>
public static class SfntFile
{
    private const uint TtcTag = 0x74746366; // 'ttcf'

    /// <summary>How many faces the file holds (1 for a plain font).</summary>
    public static int FaceCount(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12)
        {
            throw new InvalidDataException("The file is too short to be a font.");
        }

        // A collection header stores its face count at byte 8; other files are taken as one face
        // without checking their tag.
        return U32(file, 0) == TtcTag ? checked((int)U32(file, 8)) : 1;
    }

    /// <summary>The face as a standalone font file: the same bytes for a plain font, a rebuilt font for a collection face.</summary>
    public static byte[] ExtractFace(byte[] file, int faceIndex)
    {
        ArgumentNullException.ThrowIfNull(file);
        int count = FaceCount(file);
        // Casting to uint folds two tests into one: -1 becomes 4294967295 and fails just like an
        // index that is too high.
        if ((uint)faceIndex >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(faceIndex), faceIndex, $"The font file has {count} face(s).");
        }

        if (U32(file, 0) != TtcTag)
        {
            // A plain font comes back as the same array, not a copy, so changing the result
            // changes the input.
            return file;
        }

        // After the 12-byte header comes one 4-byte offset per face, pointing at that face's table
        // directory.
        int dir = checked((int)U32(file, 12 + 4 * faceIndex));
        int numTables = U16(file, dir + 4);
        Need(file, dir + 12 + numTables * 16);
        var tables = new (uint Tag, uint Sum, int Offset, int Length)[numTables];
        int total = 12 + numTables * 16;
        for (int i = 0; i < numTables; i++)
        {
            int r = dir + 12 + i * 16;
            tables[i] = (U32(file, r), U32(file, r + 4), checked((int)U32(file, r + 8)), checked((int)U32(file, r + 12)));
            // Both values are non-negative ints, so a sum that overflows turns negative, and Need
            // rejects that as well.
            Need(file, tables[i].Offset + tables[i].Length);
            // Tables start on 4-byte boundaries, so each length is rounded up: 10 takes 12 bytes,
            // 12 stays 12.
            total += (tables[i].Length + 3) & ~3;
        }

        var output = new byte[total];
        var o = output.AsSpan();
        // The face's own 12-byte header is still right, since the number of tables does not
        // change.
        file.AsSpan(dir, 12).CopyTo(o);
        // Table data follows the directory. With two tables of 10 and 8 bytes, the data starts at
        // 12 + 32 = 44, the second table at 56, and the file is 64 bytes long.
        int at = 12 + numTables * 16;
        for (int i = 0; i < numTables; i++)
        {
            var t = tables[i];
            int r = 12 + i * 16;
            BinaryPrimitives.WriteUInt32BigEndian(o[r..], t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(o[(r + 4)..], t.Sum);
            // The offset is the one directory field that has to change: in a collection it counts
            // from the start of the whole file, here from the start of the new font.
            BinaryPrimitives.WriteUInt32BigEndian(o[(r + 8)..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(o[(r + 12)..], (uint)t.Length);
            file.AsSpan(t.Offset, t.Length).CopyTo(o[at..]);
            at += (t.Length + 3) & ~3;
        }

        return output;
    }

    /// <summary>True when the standalone face holds CFF outlines (load it as .otf), false for TrueType outlines (.ttf).</summary>
    public static bool IsCff(ReadOnlySpan<byte> face) => face.Length >= 4 && U32(face, 0) == 0x4F54544F; // 'OTTO'

    /// <summary>The characters the standalone face maps to a real glyph, from its Unicode cmap.</summary>
    public static HashSet<int> Coverage(ReadOnlySpan<byte> face)
    {
        int cmap = FindTable(face, 0x636D6170); // 'cmap'
        if (cmap < 0)
        {
            throw new InvalidDataException("The font has no character map.");
        }

        // The cmap header holds the subtable count at byte 2, then 8-byte records of platform,
        // encoding and an offset counted from the cmap table.
        int n = U16(face, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int r = cmap + 4 + i * 8;
            int platform = U16(face, r), encoding = U16(face, r + 2);
            int offset = cmap + checked((int)U32(face, r + 4));
            int format = U16(face, offset);
            // Format 12 ranks highest because it can reach characters above U+FFFF, which format 4
            // cannot. Anything unlisted gets -1, which never beats the starting rank, so it is not
            // chosen.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (0, _, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("The font has no Unicode character map this reader understands.");
        }

        var set = new HashSet<int>();
        if (U16(face, best) == 12)
        {
            ReadFormat12(face, best, set);
        }
        else
        {
            ReadFormat4(face, best, set);
        }

        return set;
    }

    /// <summary>
    /// Each 12-byte group maps a run of characters to consecutive glyphs: start 0x41, end 0x43,
    /// glyph 36 gives glyphs 36, 37 and 38.
    /// </summary>
    private static void ReadFormat12(ReadOnlySpan<byte> f, int at, HashSet<int> set)
    {
        int groups = checked((int)U32(f, at + 12));
        for (int g = 0; g < groups; g++)
        {
            int r = at + 16 + g * 12;
            uint start = U32(f, r), end = U32(f, r + 4), glyph = U32(f, r + 8);
            // The cap at the last Unicode code point also ends the loop for a damaged group whose
            // end is the largest uint, where c would otherwise wrap round to 0.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
            {
                // Glyph 0 is the missing-glyph box, so a character mapped to it does not count as
                // covered.
                if (glyph + (c - start) != 0)
                {
                    set.Add((int)c);
                }
            }
        }
    }

    /// <summary>
    /// Format 4 keeps four parallel arrays, one entry per segment: end, start, delta and range
    /// offset.
    /// </summary>
    private static void ReadFormat4(ReadOnlySpan<byte> f, int at, HashSet<int> set)
    {
        // The field stores twice the segment count, and the extra 2 bytes below skip padding after
        // the end array. With 2 segments the arrays begin at 14, 20, 24 and 28 from the subtable's
        // start.
        int segs = U16(f, at + 6) / 2;
        int ends = at + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            short delta = (short)U16(f, deltas + s * 2);
            int rangeOffset = U16(f, ranges + s * 2);
            // 0xFFFF is left out because the format closes its list with a segment for it that
            // stands for no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Sums wrap at 65536: character 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // A range offset counts from its own position in the file, so the address
                    // starts at this segment's entry and moves 2 bytes per character.
                    int addr = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = addr + 1 < f.Length ? U16(f, addr) : 0;
                    // A stored 0 means no glyph and must stay 0; adding the delta would make it
                    // look like a real one.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    set.Add(c);
                }
            }
        }
    }

    /// <summary>
    /// Returns the table's offset from the start of the face, or -1 when the 16-byte directory
    /// records hold no such tag.
    /// </summary>
    private static int FindTable(ReadOnlySpan<byte> face, uint tag)
    {
        int n = U16(face, 4);
        for (int i = 0; i < n; i++)
        {
            int r = 12 + i * 16;
            if (U32(face, r) == tag)
            {
                return checked((int)U32(face, r + 8));
            }
        }

        return -1;
    }

    /// <summary>
    /// The end is exclusive, so a range that stops exactly at the file's length passes. A negative
    /// end comes from an int overflow in the caller's sum.
    /// </summary>
    private static void Need(ReadOnlySpan<byte> file, int end)
    {
        if (end < 0 || end > file.Length)
        {
            throw new InvalidDataException("The font file is truncated.");
        }
    }

    private static uint U32(ReadOnlySpan<byte> b, int at)
    {
        Need(b, at + 4);
        return BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
    }

    private static int U16(ReadOnlySpan<byte> b, int at)
    {
        Need(b, at + 2);
        return BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    }
}
