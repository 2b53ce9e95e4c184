using SkiaSharp;

namespace Starhelm.Tools.Release;

/// <summary>Writes a 32-bit BMP with alpha (a V4 header with bit masks), the form SDL loads as a window icon.</summary>
public static class BmpWriter
{
    private const int FileHeaderSize = 14;
    private const int InfoHeaderSize = 108;

    public static void Write(Stream output, SKBitmap bitmap)
    {
        var width = bitmap.Width;
        var height = bitmap.Height;
        var pixelBytes = width * height * 4;
        using var writer = new BinaryWriter(output, System.Text.Encoding.ASCII, leaveOpen: true);
        writer.Write((byte)'B');
        writer.Write((byte)'M');
        writer.Write((uint)(FileHeaderSize + InfoHeaderSize + pixelBytes));
        writer.Write(0u);
        writer.Write((uint)(FileHeaderSize + InfoHeaderSize));
        writer.Write((uint)InfoHeaderSize);
        writer.Write(width);
        writer.Write(height); // positive: rows from the bottom up
        writer.Write((ushort)1);
        writer.Write((ushort)32);
        writer.Write(3u); // bit fields
        writer.Write((uint)pixelBytes);
        writer.Write(2835); // 72 dots per inch
        writer.Write(2835);
        writer.Write(0u);
        writer.Write(0u);
        writer.Write(0x00FF0000u); // red
        writer.Write(0x0000FF00u); // green
        writer.Write(0x000000FFu); // blue
        writer.Write(0xFF000000u); // alpha
        writer.Write(0x73524742u); // "sRGB"
        writer.Write(new byte[36]); // colour space end points, unused for sRGB
        writer.Write(0u);
        writer.Write(0u);
        writer.Write(0u);
        for (var y = height - 1; y >= 0; y--)
        {
            for (var x = 0; x < width; x++)
            {
                var pixel = bitmap.GetPixel(x, y);
                writer.Write(pixel.Blue);
                writer.Write(pixel.Green);
                writer.Write(pixel.Red);
                writer.Write(pixel.Alpha);
            }
        }
    }
}
