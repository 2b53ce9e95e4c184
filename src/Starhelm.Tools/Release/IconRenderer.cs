using SkiaSharp;
using Svg.Skia;

namespace Starhelm.Tools.Release;

/// <summary>Draws the application icon's SVG at the pixel sizes the platforms ask for.</summary>
public static class IconRenderer
{
    /// <summary>The square image at that size, RGBA with straight (not premultiplied) alpha.</summary>
    public static SKBitmap Render(string svgPath, int size)
    {
        using var svg = new SKSvg();
        var picture = svg.Load(svgPath) ?? throw new InvalidDataException($"The icon {svgPath} has nothing to draw.");
        var bounds = picture.CullRect;
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / bounds.Width, size / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>The icon as PNG bytes at that size.</summary>
    public static byte[] RenderPng(string svgPath, int size)
    {
        using var bitmap = Render(svgPath, size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
