/*
 * Gathers the code points that a TrueType or OpenType face maps to a real glyph into one set,
 * which Contains and Count answer from. Read finds the face's table directory, FindTable locates
 * the cmap table in it, and the subtables of format 4 or 12 add to the same set, so the result is
 * their union. Numbers in these files are big-endian, and an offset past the end of the data
 * throws.
 */
using System.Buffers.Binary;

namespace Starhelm.Tools.Fonts;

/// <summary>
/// The characters a font file has glyphs for, read from its cmap table (formats 4 and 12). Small on purpose:
/// it only answers "does the shipped font draw this character".
/// </summary>
public sealed class FontCharacterMap
{
    private readonly HashSet<int> codepoints;

    private FontCharacterMap(HashSet<int> codepoints) => this.codepoints = codepoints;

    public int Count => codepoints.Count;

    public bool Contains(int codepoint) => codepoints.Contains(codepoint);

    /// <summary>Reads the map of a .ttf/.otf file (a collection's first face).</summary>
    public static FontCharacterMap Read(string path) => Read(File.ReadAllBytes(path));

    public static FontCharacterMap Read(byte[] data)
    {
        // The offset of the face's table directory: 0 in a plain font file, while a collection
        // starts with "ttcf" and gives its first face's offset at byte 12.
        var face = 0;
        if (data.Length > 12 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')
            face = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        var cmap = FindTable(data, face, "cmap") ?? throw new InvalidDataException("the font has no cmap table");
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        var found = new HashSet<int>();
        for (var i = 0; i < subtables; i++)
        {
            // Records are 8 bytes after a 4-byte header, and their subtable offsets count from the
            // start of cmap, not of the file.
            var record = cmap + 4 + 8 * i;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record));
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            // Unicode (0) and Windows (3) maps are the ones that speak Unicode.
            if (platform is not (0 or 3))
                continue;
            switch (BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset)))
            {
                case 4:
                    ReadFormat4(data, offset, found);
                    break;
                case 12:
                    ReadFormat12(data, offset, found);
                    break;
            }
        }
        return new FontCharacterMap(found);
    }

    private static int? FindTable(byte[] data, int face, string tag)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(face + 4));
        for (var i = 0; i < tables; i++)
        {
            // A 12-byte header precedes 16-byte records, each a tag, a checksum, an offset from
            // the start of the file, then a length.
            var record = face + 12 + 16 * i;
            if (data[record] == tag[0] && data[record + 1] == tag[1] && data[record + 2] == tag[2] && data[record + 3] == tag[3])
                return (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
        }
        return null;
    }

    private static void ReadFormat4(byte[] data, int offset, HashSet<int> found)
    {
        // The field holds twice the segment count. With 3 segments the four arrays start at offset
        // + 14, + 22, + 28 and + 34; the extra 2 before the starts skips a padding field.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset + 6)) / 2;
        var ends = offset + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + 2 * s));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + 2 * s));
            var delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + 2 * s));
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeOffsets + 2 * s));
            // 0xFFFF belongs to the segment that closes the table and is no character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 65536: character 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own place in the array: for segment
                    // 2, range offset 8 and the fourth character, 4 + 8 + 6 = 18 bytes past
                    // rangeOffsets.
                    var at = rangeOffsets + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
                    // Glyph 0 means "no glyph" and must stay 0; adding the delta would turn it
                    // into a false hit.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    found.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] data, int offset, HashSet<int> found)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset + 12));
        for (var g = 0; g < groups; g++)
        {
            var group = offset + 16 + 12 * g;
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(group));
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(group + 4));
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(group + 8));
            // Glyph numbers rise with the characters: a group of three starting at glyph 100 maps
            // to 100, 101 and 102.
            for (var c = start; c <= end; c++, glyph++)
            {
                if (glyph != 0)
                    found.Add(c);
            }
        }
    }
}
