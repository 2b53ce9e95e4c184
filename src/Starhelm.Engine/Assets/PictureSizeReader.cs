/*
 * Builds a sprite from a picture's size alone, leaving the pixels undecoded. Read picks PngSize or
 * SvgSize by file extension; both return null for a size that is missing or not positive, which
 * Read logs and passes on as a null sprite. An IOException ends the same way, while other
 * exceptions reach the caller.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;

namespace Starhelm.Engine.Assets;

/// <summary>
/// The headless sprite reader: learns a picture's natural size from the SVG root element or the PNG header
/// without decoding it, which is all layout needs.
/// </summary>
public sealed partial class PictureSizeReader : ISpriteReader
{
    public Sprite? Read(string assetPath, string filePath)
    {
        try
        {
            // Whatever does not end in .png, in any letter case, is treated as SVG text.
            var size = filePath.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? PngSize(filePath) : SvgSize(filePath);
            if (size is not { } s)
            {
                Log.Warning($"The picture {filePath} (asset \"{assetPath}\") has no readable size; it is not shown.");
                return null;
            }
            return new Sprite(assetPath, filePath, s.Width, s.Height);
        }
        catch (IOException e)
        {
            Log.Warning($"The picture {filePath} (asset \"{assetPath}\") cannot be read: {e.Message}");
            return null;
        }
    }

    internal static (float Width, float Height)? PngSize(string filePath)
    {
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(filePath);
        // A PNG starts with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte
        // type, so the big-endian width sits at byte 16 and the height at byte 20; 24 bytes cover
        // both.
        if (stream.Read(header) < 24 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
            return null;
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return width > 0 && height > 0 ? (width, height) : null;
    }

    internal static (float Width, float Height)? SvgSize(string filePath)
    {
        // The root element is near the top; reading a few kilobytes avoids parsing the whole drawing.
        using var reader = new StreamReader(filePath);
        var buffer = new char[8192];
        var read = reader.ReadBlock(buffer, 0, buffer.Length);
        var head = new string(buffer, 0, read);
        // The pattern needs the closing ">" of the tag, so a root element that ends beyond the
        // first 8192 characters gives no size.
        var root = SvgRoot().Match(head);
        if (!root.Success)
            return null;
        var attributes = root.Value;
        var viewBox = ViewBox().Match(attributes);
        if (viewBox.Success)
        {
            // The viewBox holds min-x, min-y, width and height: "0 0 64 32" gives 64 by 32. Any
            // other count, or a size that is not positive, falls through to the width and height
            // attributes.
            var parts = viewBox.Groups[1].Value.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4 && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
                && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0)
                return (w, h);
        }
        var width = Dimension(attributes, "width");
        var height = Dimension(attributes, "height");
        return width is > 0 && height is > 0 ? (width.Value, height.Value) : null;
    }

    private static float? Dimension(string attributes, string name)
    {
        // The leading \s keeps "stroke-width" from matching "width". Only digits and dots are
        // captured, so "12.5px" gives 12.5 and the unit is dropped.
        var match = Regex.Match(attributes, $@"\s{name}\s*=\s*[""']\s*([0-9.]+)");
        return match.Success && float.TryParse(match.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    [GeneratedRegex(@"<svg\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex SvgRoot();

    [GeneratedRegex(@"viewBox\s*=\s*[""']([^""']*)[""']", RegexOptions.IgnoreCase)]
    private static partial Regex ViewBox();
}
