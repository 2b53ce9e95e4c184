using Starhelm.Engine.Core;
using Starhelm.Engine.Json;

namespace Starhelm.Content;

/// <summary>
/// All records of one kind, in definition order, with their progress state. A deck asset ("Decks/CardsDeck")
/// names the deck's class and its one setting; everything else is read when the deck loads.
/// </summary>
public abstract class Deck
{
    public abstract int GetUnviewedUnlockedElementsCount();

    public abstract int GetUnlockedElementsCount();

    public abstract int GetUnlockedElementsPercentage();

    /// <summary>Builds the deck an asset names and reads it; null (logged) when the asset is missing or wrong.</summary>
    public static TDeck? Load<TDeck>(string assetPath) where TDeck : Deck
    {
        var text = Platform.Assets.LoadText(assetPath);
        if (text == null)
        {
            Log.Error($"[Deck] The deck asset \"{assetPath}\" is missing.");
            return null;
        }
        var data = JsonText.ParseObject(text);
        if (data == null)
        {
            Log.Error($"[Deck] The deck asset \"{assetPath}\" is not a JSON object.");
            return null;
        }
        var className = data.TryGetValue("class", out var name) ? name as string : null;
        Deck? deck = className switch
        {
            nameof(CardsDeck) => new CardsDeck(),
            nameof(DeathsDeck) => new DeathsDeck(),
            nameof(ModificatorsDeck) => new ModificatorsDeck(),
            nameof(AchievementsDeck) => new AchievementsDeck(),
            _ => null,
        };
        if (deck is not TDeck typed)
        {
            Log.Error($"[Deck] The deck asset \"{assetPath}\" names the class \"{className}\", not {typeof(TDeck).Name}.");
            return null;
        }
        typed.Configure(data, assetPath);
        typed.ReadDeckFromStore();
        StartTrace.Mark($"deck {assetPath} read");
        return typed;
    }

    /// <summary>The deck's settings from its asset.</summary>
    protected virtual void Configure(IDictionary<string, object?> data, string assetPath)
    {
    }

    internal abstract void ReadDeckFromStore();
}
