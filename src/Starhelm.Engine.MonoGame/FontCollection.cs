/*
 * Rebuilds one face as a standalone font by copying its header and table records, packing its
 * tables behind them and rewriting each record's offset; callers test IsCollection first, since
 * Face does not check the tag.
 */
using System.Buffers.Binary;

namespace Starhelm.Engine.MonoGame;

/// <summary>Takes one face out of a TrueType/OpenType collection (.ttc) as a font file of its own.</summary>
internal static class FontCollection
{
    public static bool IsCollection(byte[] data) => data.Length > 12 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f';

    /// <summary>The face at <paramref name="index"/> (the first when there is no such face).</summary>
    public static byte[] Face(byte[] data, int index)
    {
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= count)
            index = 0;
        // Face offsets are four bytes each after the 12-byte collection header, so face 2's is
        // read at byte 20.
        var faceOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index));
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(faceOffset + 4));
        var headerLength = 12 + 16 * numTables;
        var total = headerLength;
        for (var i = 0; i < numTables; i++)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(faceOffset + 12 + 16 * i + 12));
            // Each table is padded to four bytes: a length of 5 takes 8. The copy loop must round
            // the same way to fit.
            total += (length + 3) & ~3;
        }
        var result = new byte[total];
        data.AsSpan(faceOffset, headerLength).CopyTo(result);
        var at = headerLength;
        for (var i = 0; i < numTables; i++)
        {
            var record = 12 + 16 * i;
            // Offsets count from the start of the whole collection, not from the face.
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(faceOffset + record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(faceOffset + record + 12));
            data.AsSpan(offset, length).CopyTo(result.AsSpan(at));
            // The copied record still holds the old offset, so it is pointed at the table's new
            // place.
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(record + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return result;
    }
}
