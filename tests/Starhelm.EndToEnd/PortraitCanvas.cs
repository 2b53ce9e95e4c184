namespace Starhelm.EndToEnd;

/// <summary>
/// Where a point of the 1080×1920 portrait canvas lands in a window of any size (scaled to fit, centred), and
/// the canvas points of the controls the tests press, in canvas pixels from the top-left corner.
/// </summary>
public static class PortraitCanvas
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    /// <summary>The card's centre on the game screen.</summary>
    public static readonly (float X, float Y) Card = (540f, 1060f);

    /// <summary>The start screen's start button.</summary>
    public static readonly (float X, float Y) StartButton = (540f, 1514f);

    /// <summary>The game screen's menu button, in the bottom band's right corner.</summary>
    public static readonly (float X, float Y) MenuButton = (984f, 1790f);

    /// <summary>The planet selection's button under the planet shown (go on, or fly there).</summary>
    public static readonly (float X, float Y) PlanetButton = (540f, 1370f);

    /// <summary>The planet selection's arrow to the next planet.</summary>
    public static readonly (float X, float Y) NextPlanetArrow = (984f, 770f);

    /// <summary>The planet selection's deaths gallery button.</summary>
    public static readonly (float X, float Y) DeathsButton = (300f, 1624f);

    /// <summary>The close button of a gallery popup.</summary>
    public static readonly (float X, float Y) GalleryCloseButton = (540f, 1660f);

    public static float Scale(int windowWidth, int windowHeight) => Math.Min(windowWidth / Width, windowHeight / Height);

    public static (float X, float Y) ToWindow((float X, float Y) canvas, int windowWidth, int windowHeight)
    {
        var scale = Scale(windowWidth, windowHeight);
        return ((windowWidth - Width * scale) / 2f + canvas.X * scale, (windowHeight - Height * scale) / 2f + canvas.Y * scale);
    }

    /// <summary>A canvas point in the default 540×960 window.</summary>
    public static (float X, float Y) InDefaultWindow((float X, float Y) canvas) => ToWindow(canvas, 540, 960);
}
