/*
 * Writes each kind of icon file from the packaging SVG into a temporary folder and parses the
 * bytes directly, so the checks do not depend on the writers' own code for the layout. The ICO and
 * ICNS tests walk the directory or the chunks while tracking where the next image must begin, and
 * pass each image to AssertPngOfSize. The BMP test reads fixed header offsets and two pixels, then
 * compares the result with the copy in the repository.
 */
using System.Buffers.Binary;
using System.Text;
using SkiaSharp;
using Starhelm.Tools.Release;

namespace Starhelm.Tests.Release;

/// <summary>The icon files our own writers make, read back the way the platforms read them.</summary>
public sealed class IconFileTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so RepoRoot must stay above
    /// Icons, which uses it.
    /// </summary>
    private static readonly string RepoRoot = ReleaseBuilder.FindRepoRoot(AppContext.BaseDirectory)!;
    private static readonly IconSet Icons = new(Path.Combine(RepoRoot, "packaging", "Starhelm.svg"));

    [Fact]
    public void TheIcoHoldsEveryWindowsSizeAsAPngOfThatSize()
    {
        using var folder = new TempFolder();
        var path = folder.File("Starhelm.ico");
        Icons.WriteIco(path);
        var bytes = File.ReadAllBytes(path);

        // The ICO header is three little-endian 16-bit values: a reserved 0, the type 1 for icons,
        // and the number of images.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(bytes));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4));
        Assert.Equal(IconSet.WindowsSizes.Length, count);
        // The first image must start right after the 6-byte header and the 16-byte entries: with
        // three entries that would be 6 + 48 = 54.
        var end = 6 + (16 * count);
        for (var i = 0; i < count; i++)
        {
            var entry = bytes.AsSpan(6 + (16 * i), 16);
            // One byte cannot hold 256, so the format writes that size as 0.
            var width = entry[0] == 0 ? 256 : entry[0];
            var height = entry[1] == 0 ? 256 : entry[1];
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(IconSet.WindowsSizes[i], width);
            Assert.Equal(width, height);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            Assert.Equal(end, offset); // images follow the directory, in order, without gaps
            AssertPngOfSize(bytes.AsSpan(offset, length).ToArray(), width);
            end = offset + length;
        }
        Assert.Equal(bytes.Length, end);
    }

    [Fact]
    public void TheIcnsChunksCoverTheFileAndEachHoldsAPngOfItsSize()
    {
        using var folder = new TempFolder();
        var path = folder.File("Starhelm.icns");
        Icons.WriteIcns(path);
        var bytes = File.ReadAllBytes(path);

        Assert.Equal("icns", Encoding.ASCII.GetString(bytes, 0, 4));
        // ICNS numbers are big-endian, and this length covers the whole file, its 8-byte header
        // included.
        Assert.Equal(bytes.Length, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(4)));
        var position = 8;
        var types = new List<string>();
        while (position < bytes.Length)
        {
            var type = Encoding.ASCII.GetString(bytes, position, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(position + 4));
            // A chunk's length counts its own 8-byte header. Asking for more than 8 also ensures
            // that the loop moves on, so a length of 0 fails instead of repeating forever.
            Assert.True(length > 8 && position + length <= bytes.Length, $"chunk {type} runs past the file");
            var expected = IcnsWriter.Chunks.Single(chunk => chunk.Type == type).Size;
            AssertPngOfSize(bytes.AsSpan(position + 8, length - 8).ToArray(), expected);
            types.Add(type);
            position += length;
        }
        Assert.Equal(bytes.Length, position);
        // Comparing the whole list catches a missing, repeated or misplaced chunk, which the size
        // checks alone would let through.
        Assert.Equal(IcnsWriter.Chunks.Select(chunk => chunk.Type), types);
    }

    [Fact]
    public void TheWindowIconIsA32BitBmpWithAlphaThatMatchesTheSvg()
    {
        using var folder = new TempFolder();
        var path = folder.File("Icon.bmp");
        Icons.WriteWindowBmp(path);
        var bytes = File.ReadAllBytes(path);

        Assert.Equal("BM", Encoding.ASCII.GetString(bytes, 0, 2));
        Assert.Equal(bytes.Length, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(2)));
        var pixels = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(10));
        // The info header starts at offset 14. A size of 108 marks the version 4 header, which has
        // room for an alpha mask.
        Assert.Equal(108, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(14)));
        Assert.Equal(IconSet.WindowIconSize, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(18)));
        Assert.Equal(IconSet.WindowIconSize, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(28)));
        // The alpha mask selects the top byte of each little-endian pixel, which is why alpha is
        // read at + 3 below.
        Assert.Equal(0xFF000000u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(66)));
        Assert.Equal(pixels + (IconSet.WindowIconSize * IconSet.WindowIconSize * 4), bytes.Length);
        // The corner is transparent (the rounded tile does not reach it), the middle opaque.
        Assert.Equal(0, bytes[pixels + 3]);
        // Row times width plus column, at 4 bytes a pixel: for a width of 64 it would be (32 * 64
        // + 32) * 4 = 8320.
        var middle = pixels + (((IconSet.WindowIconSize / 2 * IconSet.WindowIconSize) + (IconSet.WindowIconSize / 2)) * 4);
        Assert.Equal(255, bytes[middle + 3]);

        // The copy the game embeds is the one this draws: redraw it after changing the SVG.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(RepoRoot, "src", "Starhelm.Desktop", "Icon.bmp")));
    }

    private static void AssertPngOfSize(byte[] png, int size)
    {
        // The signature is checked on its own because SKBitmap.Decode also accepts other image
        // formats.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png.Take(8));
        using var decoded = SKBitmap.Decode(png);
        Assert.NotNull(decoded);
        Assert.Equal(size, decoded.Width);
        Assert.Equal(size, decoded.Height);
    }
}
