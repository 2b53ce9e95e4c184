namespace Starhelm.EndToEnd;

/// <summary>Where a point of the 1080×1920 portrait canvas lands in a window of any size (scaled to fit, centred).</summary>
public static class PortraitCanvas
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    /// <summary>The card's centre on the game screen, in canvas pixels from the top-left corner.</summary>
    public static readonly (float X, float Y) Card = (540f, 1060f);

    /// <summary>The start screen's start button.</summary>
    public static readonly (float X, float Y) StartButton = (540f, 1514f);

    public static float Scale(int windowWidth, int windowHeight) => Math.Min(windowWidth / Width, windowHeight / Height);

    public static (float X, float Y) ToWindow((float X, float Y) canvas, int windowWidth, int windowHeight)
    {
        var scale = Scale(windowWidth, windowHeight);
        return ((windowWidth - Width * scale) / 2f + canvas.X * scale, (windowHeight - Height * scale) / 2f + canvas.Y * scale);
    }
}
