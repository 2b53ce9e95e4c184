using Starhelm.Content;
using Starhelm.Engine.Rendering;

namespace Starhelm.Ui;

/// <summary>
/// The game's colours in one place: the palette of each place of the mission (the ship's is the interface's
/// own) and the colours every screen shares. Builders take their colours from here, never from a hex of their own.
/// </summary>
public static class Theme
{
    /// <summary>The ship: steel and teal under a near-black sky.</summary>
    public static readonly PlacePalette Ship = new(Color.FromHex("#9fb3c2"), Color.FromHex("#5fd9cc"), Color.FromHex("#070c10"));

    /// <summary>The first planet: ochre and rust.</summary>
    public static readonly PlacePalette Planet1 = new(Color.FromHex("#c98a4e"), Color.FromHex("#9a5232"), Color.FromHex("#3e2018"));

    /// <summary>The second planet: violet and green.</summary>
    public static readonly PlacePalette Planet2 = new(Color.FromHex("#a97ddf"), Color.FromHex("#b8f5cf"), Color.FromHex("#140a26"));

    public static PlacePalette PaletteOf(Location place) => place switch
    {
        Location.Planet1 => Planet1,
        Location.Planet2 => Planet2,
        _ => Ship,
    };

    // The interface wears the ship's colours wherever the mission is.

    /// <summary>Titles, highlights and the primary buttons' tone.</summary>
    public static readonly Color Teal = Ship.Accent;

    /// <summary>Secondary texts, locked and inactive things.</summary>
    public static readonly Color Steel = Ship.Main;

    /// <summary>The dark behind the start screen and the menu.</summary>
    public static readonly Color Space = Ship.Deep;

    /// <summary>Texts on the panels.</summary>
    public static readonly Color Ink = Color.FromHex("#eef3f5");

    public static readonly Color Gold = Color.FromHex("#e6c15a");

    public static readonly Color Danger = Color.FromHex("#ff8a7a");

    /// <summary>The dark behind a screen without a picture and behind small labels.</summary>
    public static readonly Color Night = Color.FromHex("#0b141b");

    /// <summary>The dimmed veil behind a popup.</summary>
    public static readonly Color Backdrop = new(0.02f, 0.04f, 0.07f, 0.62f);

    /// <summary>A popup's panel where its picture is missing.</summary>
    public static readonly Color Panel = Color.FromHex("#1c2a35");

    /// <summary>The sunken area of a list or a picture inside a panel.</summary>
    public static readonly Color Well = Color.FromHex("#0d151c");

    /// <summary>The title plate where its picture is missing.</summary>
    public static readonly Color TitlePlate = Color.FromHex("#0e5f63");

    /// <summary>A gallery cell's or a modificator button's frame where its picture is missing.</summary>
    public static readonly Color Tile = Color.FromHex("#243542");

    /// <summary>The badge counting what the player has not looked at yet, where its picture is missing.</summary>
    public static readonly Color Badge = Color.FromHex("#b9405f");

    /// <summary>A card's back where its picture is missing.</summary>
    public static readonly Color CardBack = Color.FromHex("#c9793a");

    /// <summary>The bodies of the normal, primary and dangerous buttons where their pictures are missing.</summary>
    public static readonly Color ButtonNormal = Color.FromHex("#2b3d4b");

    public static readonly Color ButtonPrimary = Color.FromHex("#14857f");

    public static readonly Color ButtonDanger = Color.FromHex("#9b3b33");

    // The game screen's head-up display: a little cooler than the panels.

    /// <summary>The HUD's texts: year, captain, the card text and the answers.</summary>
    public static readonly Color HudInk = Color.FromHex("#e8f1f4");

    /// <summary>The HUD's captions ("Year", "Years in command").</summary>
    public static readonly Color HudCaption = Color.FromHex("#9fb6c3");

    /// <summary>The bands behind the gauges and the bottom buttons.</summary>
    public static readonly Color HudBand = Night.WithAlpha(0.72f);

    /// <summary>The card's face under its pictures.</summary>
    public static readonly Color CardBody = Color.FromHex("#13212b");

    /// <summary>Sparks of a rising gauge, and the Planet gauge's own colour.</summary>
    public static readonly Color Rise = Color.FromHex("#68d391");

    /// <summary>Sparks of a falling gauge.</summary>
    public static readonly Color Fall = Color.FromHex("#f56565");

    /// <summary>Sparks of a gauge a golden modificator acts on.</summary>
    public static readonly Color Golden = Color.FromHex("#ffeb04");

    /// <summary>The colour of a gauge's name and underline.</summary>
    public static Color GaugeColor(ResourceType resource) => resource switch
    {
        ResourceType.Food => Color.FromHex("#f6c453"),
        ResourceType.Crew => Color.FromHex("#f08a5d"),
        ResourceType.Metropolis => Color.FromHex("#b794f4"),
        _ => Rise,
    };
}
