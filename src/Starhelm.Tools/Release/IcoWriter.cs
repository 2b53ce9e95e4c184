namespace Starhelm.Tools.Release;

/// <summary>Writes a Windows .ico holding PNG images (the form Windows reads since Vista).</summary>
public static class IcoWriter
{
    private const int HeaderSize = 6;
    private const int EntrySize = 16;

    /// <summary>Writes the images, each a square PNG of the given size (at most 256).</summary>
    public static void Write(Stream output, IReadOnlyList<(int Size, byte[] Png)> images)
    {
        if (images.Count is 0 or > ushort.MaxValue)
            throw new ArgumentException("An icon holds from 1 to 65535 images.", nameof(images));
        using var writer = new BinaryWriter(output, System.Text.Encoding.ASCII, leaveOpen: true);
        writer.Write((ushort)0);
        writer.Write((ushort)1); // an icon, not a cursor
        writer.Write((ushort)images.Count);
        var offset = HeaderSize + (EntrySize * images.Count);
        foreach (var (size, png) in images)
        {
            if (size is < 1 or > 256)
                throw new ArgumentException($"An icon image is 1 to 256 pixels wide (got {size}).", nameof(images));
            // 256 is written as 0: the field is one byte.
            writer.Write((byte)(size == 256 ? 0 : size));
            writer.Write((byte)(size == 256 ? 0 : size));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // colour planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write((uint)png.Length);
            writer.Write((uint)offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images)
            writer.Write(png);
    }
}
