using Starhelm.Engine.Audio;

namespace Starhelm.Desktop.Gallery;

/// <summary>The gallery's own little picture and click sound, written next to the saves so it needs no assets.</summary>
internal static class GalleryFiles
{
    public const string StarSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100" width="100" height="100">
          <circle cx="50" cy="50" r="46" fill="#1d3b4a" stroke="#4fd1c5" stroke-width="4"/>
          <polygon points="50,12 61,38 89,40 67,58 74,86 50,71 26,86 33,58 11,40 39,38" fill="#f6c453" stroke="#fff3c4" stroke-width="2"/>
        </svg>
        """;

    public static string WriteStar(string folder)
    {
        var path = Path.Combine(folder, "gallery-star.svg");
        File.WriteAllText(path, StarSvg);
        return path;
    }

    /// <summary>A small raster picture (a ringed planet on a dark square) to show that PNG sprites draw too.</summary>
    public static string WritePlanet(string folder)
    {
        var path = Path.Combine(folder, "gallery-planet.png");
        using var bitmap = new SkiaSharp.SKBitmap(96, 96);
        using (var canvas = new SkiaSharp.SKCanvas(bitmap))
        {
            canvas.Clear(new SkiaSharp.SKColor(0x24, 0x41, 0x4f));
            using var body = new SkiaSharp.SKPaint { Color = new SkiaSharp.SKColor(0xc9, 0x79, 0x3a), IsAntialias = true };
            canvas.DrawCircle(48, 48, 26, body);
            using var ring = new SkiaSharp.SKPaint { Color = new SkiaSharp.SKColor(0xf6, 0xc4, 0x53), IsAntialias = true, Style = SkiaSharp.SKPaintStyle.Stroke, StrokeWidth = 5 };
            canvas.DrawOval(48, 50, 42, 12, ring);
        }
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
        return path;
    }

    /// <summary>A short bright blip: two sine partials with a quick decay, 16-bit mono.</summary>
    public static string WriteClick(string folder)
    {
        const int rate = 22050;
        var samples = new double[rate / 8];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)rate;
            samples[i] = (Math.Sin(2 * Math.PI * 880 * t) * 0.7 + Math.Sin(2 * Math.PI * 1320 * t) * 0.3) * Math.Exp(-t * 30) * (12000 / 32767.0);
        }
        var path = Path.Combine(folder, "gallery-click.wav");
        WavWriter.Write(path, [samples], rate);
        return path;
    }
}
