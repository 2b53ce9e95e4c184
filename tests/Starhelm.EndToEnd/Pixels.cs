using SkiaSharp;

namespace Starhelm.EndToEnd;

/// <summary>Coarse comparisons of window screenshots, sampled every other pixel.</summary>
public static class Pixels
{
    /// <summary>
    /// The share (0..1) of sampled pixels of the area that differ between two pictures by more than
    /// <paramref name="tolerance"/> (the sum over the three channels): by default clearly.
    /// </summary>
    public static float Differing(SKBitmap a, SKBitmap b, SKRectI area, int tolerance = 30)
    {
        var n = 0;
        var total = 0;
        for (var y = area.Top; y < area.Bottom; y += 2)
        {
            for (var x = area.Left; x < area.Right; x += 2)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                total++;
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > tolerance)
                    n++;
            }
        }
        return total == 0 ? 0f : n / (float)total;
    }

    /// <summary>How far apart the darkest and brightest sampled pixels of the area are (0: one flat colour).</summary>
    public static int Spread(SKBitmap picture, SKRectI area)
    {
        int low = int.MaxValue, high = int.MinValue;
        for (var y = area.Top; y < area.Bottom; y += 2)
        {
            for (var x = area.Left; x < area.Right; x += 2)
            {
                var p = picture.GetPixel(x, y);
                var v = p.Red + p.Green + p.Blue;
                low = Math.Min(low, v);
                high = Math.Max(high, v);
            }
        }
        return high < low ? 0 : high - low;
    }

    /// <summary>The share (0..1) of sampled pixels of the area that <paramref name="matches"/> accepts.</summary>
    public static float Share(SKBitmap picture, SKRectI area, Func<SKColor, bool> matches)
    {
        var n = 0;
        var total = 0;
        for (var y = area.Top; y < area.Bottom; y += 2)
        {
            for (var x = area.Left; x < area.Right; x += 2)
            {
                total++;
                if (matches(picture.GetPixel(x, y)))
                    n++;
            }
        }
        return total == 0 ? 0f : n / (float)total;
    }

    /// <summary>The teal of the primary buttons (the planet selection's, the new-mission control).</summary>
    public static bool Teal(SKColor c) => c.Green > 100 && c.Blue > 90 && c.Red < 70;
}
