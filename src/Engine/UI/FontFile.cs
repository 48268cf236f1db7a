/*
 * Reads the tables of a font held in memory and keeps the mapped characters and a few vertical
 * measures. Read is the way in: it runs Parse, which finds the tables by tag, hands each accepted
 * cmap subtable to Format4 or Format12, and then picks up the metrics. Both format readers add to
 * one shared set, which Parse sorts before building the object. Contains depends on that order.
 */
using System.Buffers.Binary;

namespace Vortana.Engine.UI;

/// <summary>
/// What an OpenType/TrueType font file says about itself: the characters it draws (its cmap, formats 4 and
/// 12), the size of its em and its vertical metrics. The backend loads exactly these characters; tests check
/// the committed fonts against the game's character list.
/// </summary>
public sealed class FontFile
{
    /// <summary>Every character mapped to a glyph, ascending.</summary>
    public int[] Characters { get; private init; } = Array.Empty<int>();
    public int UnitsPerEm { get; private init; }
    /// <summary>Line ascent and descent (hhea; descent is negative), in font units.</summary>
    public int Ascender { get; private init; }
    public int Descender { get; private init; }
    /// <summary>The design box of the glyphs (OS/2 typo metrics): the ideographic em box for Chinese fonts.</summary>
    public int TypoAscender { get; private init; }
    /// <summary>
    /// Equals Descender when the font has no OS/2 table, just as TypoAscender then equals Ascender.
    /// </summary>
    public int TypoDescender { get; private init; }

    /// <summary>
    /// A binary search, so Characters must stay ascending; a miss gives a negative index.
    /// </summary>
    public bool Contains(int codepoint) => Array.BinarySearch(Characters, codepoint) >= 0;

    /// <summary>Reads a font file's tables; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static FontFile Read(ReadOnlySpan<byte> font, string name = "font")
    {
        // Parse does few bounds checks of its own: slicing or reading past the span throws
        // ArgumentOutOfRangeException, which becomes the documented exception here.
        try { return Parse(font, name); }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException($"{name}: a table points past the end of the file (damaged font)"); }
    }

    static FontFile Parse(ReadOnlySpan<byte> f, string name)
    {
        if (f.Length < 12) throw new InvalidDataException($"{name}: too short to be a font ({f.Length} bytes)");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(f);
        if (version == 0x74746366) throw new InvalidDataException($"{name}: a font collection (.ttc); unpack one face first");
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new InvalidDataException($"{name}: not an OpenType or TrueType font");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        int cmap = -1, head = -1, hhea = -1, os2 = -1;
        // Records of 16 bytes follow a 12-byte header, so record 1 starts at byte 28. Each holds
        // its tag at 0 and, at 8, an offset from the start of the file.
        for (int i = 0; i < numTables; i++)
        {
            var rec = f[(12 + 16 * i)..];
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (BinaryPrimitives.ReadUInt32BigEndian(rec))
            {
                case 0x636D6170: cmap = off; break;   // 'cmap'
                case 0x68656164: head = off; break;   // 'head'
                case 0x68686561: hhea = off; break;   // 'hhea'
                case 0x4F532F32: os2 = off; break;    // 'OS/2'
            }
        }
        if (cmap < 0 || head < 0 || hhea < 0) throw new InvalidDataException($"{name}: no {(cmap < 0 ? "cmap" : head < 0 ? "head" : "hhea")} table");

        // A set, because several subtables may map the same character.
        var chars = new HashSet<int>();
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
        for (int i = 0; i < subtables; i++)
        {
            var rec = f[(cmap + 4 + 8 * i)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;   // Unicode subtables only
            // Subtable offsets count from the start of the cmap table, not of the file.
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
            if (format == 4) Format4(f, at, chars);
            else if (format == 12) Format12(f, at, chars);
        }
        var sorted = chars.ToArray();
        Array.Sort(sorted);

        int upm = BinaryPrimitives.ReadUInt16BigEndian(f[(head + 18)..]);
        int asc = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 4)..]);
        int desc = BinaryPrimitives.ReadInt16BigEndian(f[(hhea + 6)..]);
        // OS/2 is optional, so the hhea values stand in without it.
        int typoAsc = asc, typoDesc = desc;
        if (os2 >= 0)
        {
            typoAsc = BinaryPrimitives.ReadInt16BigEndian(f[(os2 + 68)..]);
            typoDesc = BinaryPrimitives.ReadInt16BigEndian(f[(os2 + 70)..]);
        }
        if (upm <= 0) throw new InvalidDataException($"{name}: units per em is {upm}");
        return new FontFile
        {
            Characters = sorted, UnitsPerEm = upm, Ascender = asc, Descender = desc,
            TypoAscender = typoAsc, TypoDescender = typoDesc,
        };
    }

    static void Format4(ReadOnlySpan<byte> f, int at, HashSet<int> result)
    {
        // The field holds twice the segment count. With 8 there are 4 segments: ends at +14,
        // starts at +24 (after 2 padding bytes), deltas at +32, ranges at +40.
        int segs = BinaryPrimitives.ReadUInt16BigEndian(f[(at + 6)..]) / 2;
        int ends = at + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + 2 * s)..]);
            int rangeAt = ranges + 2 * s;
            int range = BinaryPrimitives.ReadUInt16BigEndian(f[rangeAt..]);
            // 0xFFFF is left out: it belongs to the segment that closes the table and is no
            // character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph numbers wrap at 16 bits: character 65 with delta -29 gives glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset is in bytes from its own entry, so with range 8 the second
                    // character of the segment is read at rangeAt + 10.
                    int g = BinaryPrimitives.ReadUInt16BigEndian(f[(rangeAt + range + 2 * (c - start))..]);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                // Glyph 0 means the font lacks the character.
                if (glyph != 0) result.Add(c);
            }
        }
    }

    static void Format12(ReadOnlySpan<byte> f, int at, HashSet<int> result)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(f[(at + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            var rec = f[(at + 16 + 12 * g)..];
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(rec), end = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            // The width limit also stops a damaged group from flooding the set.
            if (end < start || end - start > 0x10FFFF) throw new InvalidDataException("cmap group runs backwards");
            // Glyphs rise in step with the characters, so a group starting at glyph 0 loses just
            // its first character.
            for (int c = start; c <= end; c++) if (glyph + (c - start) != 0) result.Add(c);
        }
    }
}
