/*
 * Finds out which characters a font offers, from two sources. FontCharacters.Read parses a text
 * list, which FontLibrary uses to choose the glyphs to rasterise; OpenTypeCmap.Read walks the font
 * file itself and passes each Unicode subtable to ReadFormat4 or ReadFormat12, which add to one
 * shared set. Malformed data raises InvalidDataException in both, and FontLibrary answers that for
 * the list by falling back to ASCII. Neither class keeps state between calls.
 */
using System.Globalization;

namespace Bounce.Engine.Raylib;

/// <summary>
/// The code-point list shipped beside a font (one "HEX glyph" line each, # comments), written by
/// the font build script after it checked the font has every one.
/// </summary>
public static class FontCharacters
{
    /// <summary>
    /// Returns the code points in file order with duplicates kept; a line "41 A" gives 65.
    /// </summary>
    public static int[] Read(string path)
    {
        var list = new List<int>();
        int lineNo = 0;
        foreach (var raw in File.ReadLines(path))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int space = line.IndexOf(' ');
            var hex = space < 0 ? line : line[..space];
            // Eight hex digits can parse to a negative int (FFFFFFFF gives -1), hence the check
            // below zero.
            if (!int.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var cp) || cp < 0 || cp > 0x10FFFF)
                throw new InvalidDataException($"{path}:{lineNo}: '{hex}' is not a code point.");
            list.Add(cp);
        }
        return list.ToArray();
    }
}

/// <summary>
/// Which characters an OpenType/TrueType font maps to glyphs, read from its cmap table (formats 4
/// and 12). Enough to check that shipped texts can be drawn.
/// </summary>
public static class OpenTypeCmap
{
    public static HashSet<int> Read(byte[] font)
    {
        var result = new HashSet<int>();
        if (font.Length < 12) throw new InvalidDataException("Not a font file: too short.");
        int numTables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records: the tag comes first, and
            // the table's offset is at byte 8.
            int rec = 12 + i * 16;
            if (rec + 16 > font.Length) throw new InvalidDataException("Not a font file: table directory cut short.");
            if (font[rec] == 'c' && font[rec + 1] == 'm' && font[rec + 2] == 'a' && font[rec + 3] == 'p') { cmap = (int)U32(font, rec + 8); break; }
        }
        if (cmap < 0) throw new InvalidDataException("The font has no cmap table.");

        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)U32(font, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(font, offset);
            if (format == 4) ReadFormat4(font, offset, result);
            else if (format == 12) ReadFormat12(font, offset, result);
        }
        return result;
    }

    private static void ReadFormat4(byte[] f, int at, HashSet<int> into)
    {
        int segX2 = U16(f, at + 6);
        // The extra 2 skips a padding word after the end codes. With segX2 = 8 the four arrays
        // start at 14, 24, 32 and 40 bytes into the subtable.
        int ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            int delta = (short)U16(f, deltas + s * 2);
            int roAt = rangeOffsets + s * 2, ro = U16(f, roAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file: with ro = 4, the
                    // second character of a segment is read at roAt + 6.
                    int g = roAt + ro + (c - start) * 2;
                    glyph = U16(f, g);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Glyph 0 stands for a missing character, so such code points are left out.
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] f, int at, HashSet<int> into)
    {
        long groups = U32(f, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)g * 12;
            long start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            // The cap at 0x10FFFF keeps a damaged end value from stretching the loop past Unicode.
            for (long c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) into.Add((int)c);
        }
    }

    private static int U16(byte[] b, int at)
    {
        // Large offsets can turn negative when cast to int, so both ends are checked.
        if (at < 0 || at + 2 > b.Length) throw new InvalidDataException("The font's cmap points outside the file.");
        return (b[at] << 8) | b[at + 1];
    }

    /// <summary>
    /// Returns long so that values from 0x80000000 up stay positive.
    /// </summary>
    private static long U32(byte[] b, int at)
    {
        if (at < 0 || at + 4 > b.Length) throw new InvalidDataException("The font's cmap points outside the file.");
        return ((long)b[at] << 24) | ((long)b[at + 1] << 16) | ((long)b[at + 2] << 8) | b[at + 3];
    }
}
