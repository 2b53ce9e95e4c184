using SkiaSharp;

namespace Starhelm.Engine.MonoGame;

/// <summary>Writes RGBA pixels as a PNG file.</summary>
internal static class Screenshot
{
    public static void WritePng(string path, byte[] rgba, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Frames are drawn opaque; keep them so even where blending left alpha below one.
        for (var i = 3; i < rgba.Length; i += 4)
            rgba[i] = 255;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
