using System.Buffers.Binary;
using System.Text;

namespace Starhelm.Tools.Release;

/// <summary>Writes a macOS .icns holding PNG images, one chunk per size the Finder and the Dock use.</summary>
public static class IcnsWriter
{
    /// <summary>The chunk type for each PNG size; retina variants reuse the doubled sizes.</summary>
    public static readonly IReadOnlyList<(string Type, int Size)> Chunks =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>Writes every chunk of <see cref="Chunks"/>, taking each size's PNG from the lookup.</summary>
    public static void Write(Stream output, Func<int, byte[]> pngOfSize)
    {
        var body = new List<(string Type, byte[] Png)>();
        foreach (var (type, size) in Chunks)
            body.Add((type, pngOfSize(size)));
        var total = 8 + body.Sum(chunk => 8 + chunk.Png.Length);
        Span<byte> header = stackalloc byte[8];
        Encoding.ASCII.GetBytes("icns", header);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], total);
        output.Write(header);
        foreach (var (type, png) in body)
        {
            Encoding.ASCII.GetBytes(type, header);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], 8 + png.Length);
            output.Write(header);
            output.Write(png);
        }
    }
}
