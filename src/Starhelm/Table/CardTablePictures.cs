using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Rules;
using Starhelm.Ui;

namespace Starhelm.Table;

/// <summary>
/// What the card table shows in its first second, at the canvas sizes <see cref="CardTableBuilder"/> gives it:
/// the place behind it, the gauges, slots and buttons, the card's back and frame, and the card the save left
/// on the table. The window rasterizes them while the screen before plays its way out, so the table's first
/// frame and its first card wait for none of them.
/// </summary>
public static class CardTablePictures
{
    private static readonly ResourceType[] Gauges = [ResourceType.Food, ResourceType.Crew, ResourceType.Metropolis, ResourceType.Planet];

    /// <summary>Asks the window to get the table's first pictures ready; headless this does nothing.</summary>
    public static void Prepare(Engine.Engine engine)
    {
        foreach (var (sprite, size, keepAspect) in ShownFirst(engine.ScreenSize))
            engine.PreparePicture(sprite, size, keepAspect);
    }

    /// <summary>The pictures with the box each is drawn in on the canvas, and whether it keeps its aspect there.</summary>
    public static IEnumerable<(Sprite? Sprite, Vector2 Size, bool KeepAspect)> ShownFirst(Vector2 screenSize)
    {
        var assets = Platform.Assets;
        var tall = UIController.IsTall(screenSize);
        var fullBleed = tall ? TallScreen.FullBleedScale : 1f;
        yield return (LocationUtils.Sprite(GameController.Location), new Vector2(1080f, 1920f) * fullBleed, false);

        var gauge = new Vector2(CardTableBuilder.GaugeSize);
        yield return (assets.LoadSprite("UI/Gauges/GaugeBack"), gauge, false);
        yield return (assets.LoadSprite("UI/Gauges/GaugeRing"), gauge, false);
        // The hint dot's holder doubles its small units.
        yield return (assets.LoadSprite("UI/Gauges/HintDot"), new Vector2(32f), false);
        foreach (var type in Gauges)
        {
            var fill = assets.LoadSprite($"UI/Gauges/{type}_Fill");
            yield return (fill, gauge * 0.66f, false);
            yield return (fill, gauge * 0.66f, true);
        }

        yield return (assets.LoadSprite("UI/Modificators/SlotEmpty"), new Vector2(140f), false);
        yield return (assets.LoadSprite("UI/Buttons/RoundButton"), new Vector2(130f), false);
        yield return (assets.LoadSprite("UI/Buttons/SettingsIcon"), new Vector2(70f), true);
        yield return (assets.LoadSprite("UI/Buttons/MenuIcon"), new Vector2(70f), true);

        var cardScale = tall ? CardTableBuilder.TallCardScale : 1f;
        var card = new Vector2(CardTableBuilder.CardSize) * cardScale;
        yield return (assets.LoadSprite("UI/Card/CardBack"), card, false);
        yield return (assets.LoadSprite("UI/Card/CardFrame"), card, false);
        yield return (assets.LoadSprite("UI/Popups/TitlePlate"), new Vector2(460f, 110f) * cardScale, false);
        if (NextCard() is { } next)
        {
            yield return (next.ContextTexture, card - new Vector2(44f * cardScale), false);
            yield return (next.CharacterTexture, new Vector2(600f) * cardScale, true);
        }
    }

    // The card the save left on the table comes first when the table is built.
    private static Card? NextCard()
    {
        if (GameController.MustShowIntroAnimation)
            return null;
        return GameController.CurrentCard
            ?? (GameController.CardsDeck?.RequestedElements is { Count: > 0 } requested ? requested[0] : null);
    }
}
