/*
 * Holds one card's definition, the words and pictures shown for it, and how often it was used at
 * each location. Deserialize fills the definition fields, reporting a bad value instead of
 * throwing; DeserializeState then restores progress, and WriteState hands it back for saving. In
 * play, CardsDeck reads the restrictions, necessities, rarity and counts to choose a card, and
 * MarkUsed raises the count for the current location. Answer texts are looked up through
 * translation keys derived from the card's name key, so the definition itself stores no wording.
 */
using System.Globalization;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Rules;
using Starhelm.Util;

namespace Starhelm.Content;

/// <summary>
/// One turn of the game: a character in a setting says a text and the player answers left or right. Effects,
/// restrictions and necessities are maps filled in the order of the definition's members.
/// </summary>
public partial class Card : RandomDeckElement
{
    /// <summary>The value of <see cref="character"/> when nobody speaks.</summary>
    public const Character NoCharacter = (Character)(-1);

    public Character character = NoCharacter;
    public Context context = Context.PlanetColony_CommandBridge;
    /// <summary>
    /// The number itself is the draw weight while the deck has rarity enabled: Common counts 3
    /// against 1 for Rare, before the deck's surface weight multiplies it.
    /// </summary>
    public CardRarity rarity = CardRarity.Common;
    public OrderedDictionary<CardEffectType, object?>? leftActionEffects;
    public OrderedDictionary<CardEffectType, object?>? rightActionEffects;
    /// <summary>
    /// Null when the definition has no readable map; CardsDeck then refuses the card in random
    /// draws, because the Subsets entry is missing.
    /// </summary>
    public OrderedDictionary<CardRestrictionType, object?>? restrictions;
    public OrderedDictionary<CardNecessityType, object?>? necessities;
    /// <summary>
    /// A location without an entry counts as zero. Entries stay in the order of first use, which is
    /// also the order they are saved in.
    /// </summary>
    protected OrderedDictionary<Location, int> surfacedTimesForLocation = new();

    /// <summary>
    /// A card with id "storm" gives "Card_storm_left"; the three keys below follow the same
    /// pattern, so changing an id also orphans its translations.
    /// </summary>
    public string LeftActionLocKey => NameLocKey + "_left";

    public string RightActionLocKey => NameLocKey + "_right";

    public string LeftActionExtraInfoLocKey => NameLocKey + "_left_extrainfo";

    public string RightActionExtraInfoLocKey => NameLocKey + "_right_extrainfo";

    public string LeftActionText => AnswerText(LeftActionLocKey, "no", null);

    public string RightActionText => AnswerText(RightActionLocKey, "yes", null);

    public string LeftExtraInfoText => Localization.Localization.Current.Get(LeftActionExtraInfoLocKey);

    public string RightExtraInfoText => Localization.Localization.Current.Get(RightActionExtraInfoLocKey);

    /// <summary>
    /// Without a speaker the lookup is skipped, since -1 has no enum name that could serve as a
    /// translation key.
    /// </summary>
    public string CharacterName => character == NoCharacter ? "" : CharacterUtils.Name(character);

    public Sprite? CharacterTexture => CharacterUtils.Texture(character);

    /// <summary>The setting seen from the current location, else the setting itself.</summary>
    public Sprite? ContextTexture =>
        Platform.Assets.LoadTexture(ContextPicturePath(Platform.Assets.HasPicture(ContextPicturePath(GameController.Location)) ? GameController.Location : null));

    /// <summary>"Context/{location}_{context}" for a location, "Context/{context}" without one.</summary>
    public string ContextPicturePath(Location? location) =>
        location == null ? $"Context/{context}" : $"Context/{location}_{context}";

    /// <summary>The left answer's effects for <see cref="SwipeDirection.Left"/>, the right answer's for anything else.</summary>
    public OrderedDictionary<CardEffectType, object?>? GetEffect(SwipeDirection optionChosed) =>
        optionChosed == SwipeDirection.Left ? leftActionEffects : rightActionEffects;

    /// <summary>The chosen answer in English, for analytics.</summary>
    public string GetOptionTextEnglish(SwipeDirection optionChosed) => optionChosed == SwipeDirection.Left
        ? AnswerText(LeftActionLocKey, "no", Localization.SupportedLanguage.English)
        : AnswerText(RightActionLocKey, "yes", Localization.SupportedLanguage.English);

    /// <summary>
    /// The deck compares this with MaxSurfacesLocation, and MarkUsed builds the next count on it,
    /// so an override affects both.
    /// </summary>
    public virtual int SurfacedTimesForLocation(Location loc) =>
        surfacedTimesForLocation.TryGetValue(loc, out var count) ? count : 0;

    /// <summary>
    /// Uses the card's own answer when the tables have its key, otherwise the shared "no" or "yes"
    /// entry. A null language calls the lookup that takes no language.
    /// </summary>
    private static string AnswerText(string key, string fallbackKey, Localization.SupportedLanguage? language)
    {
        var tables = Localization.Localization.Current;
        // Load the tables first: asked before any other text, the answer would otherwise fall back to no/yes.
        tables.EnsureLoaded();
        var chosen = tables.HasKey(key) ? key : fallbackKey;
        return language == null ? tables.Get(chosen) : tables.Get(chosen, language.Value);
    }

    public override OrderedDictionary<string, object?> Serialize()
    {
        var data = base.Serialize();
        data["character"] = character == NoCharacter ? "-1" : character.ToString();
        data["context"] = context.ToString();
        data["rarity"] = (int)rarity;
        data["leftActionEffects"] = SerializeEffects(leftActionEffects);
        data["rightActionEffects"] = SerializeEffects(rightActionEffects);
        data["restrictions"] = SerializeRestrictions(restrictions);
        data["necessities"] = SerializeNecessities(necessities);
        return data;
    }

    /// <summary>
    /// Null data leaves the card untouched. A bad character, context or rarity is reported and the
    /// others are still read.
    /// </summary>
    public override void Deserialize(IDictionary<string, object?>? data)
    {
        if (data == null)
            return;
        base.Deserialize(data);
        var characterName = ReadRequiredText(data, "character");
        if (characterName != null)
        {
            // "-1" passes without an error because Serialize writes it for a card nobody speaks
            // on.
            character = characterName.ToEnum<Character>();
            // A name that is none of ours would read as the first character without a word.
            if (characterName != "-1" && !Enum.GetNames<Character>().Contains(characterName, StringComparer.Ordinal))
                ReportContentError("character", $"\"{characterName}\" is no character; the card shows {character}");
        }
        var contextName = ReadRequiredText(data, "context");
        if (contextName != null)
        {
            context = contextName.ToEnum<Context>();
            if (!Enum.GetNames<Context>().Contains(contextName, StringComparer.Ordinal))
                ReportContentError("context", $"\"{contextName}\" is no setting; the card shows {context}");
        }
        if (TryGetRequired(data, "rarity", out var rarityValue))
        {
            // Stored as written: the draw weighs by the number itself; the lint warns about values outside 1-3.
            if (DefinitionValues.TryReadJsonInteger(rarityValue, out var r))
                rarity = (CardRarity)r;
            else
                ReportContentError("rarity", "expected a whole number, found " + DefinitionValues.Describe(rarityValue));
        }
        // These three maps become null when missing or not an object, even if the field held
        // something before.
        leftActionEffects = ReadRequiredMap(data, "leftActionEffects", (map, report) => ReadEffects(map, report));
        rightActionEffects = ReadRequiredMap(data, "rightActionEffects", (map, report) => ReadEffects(map, report));
        restrictions = ReadRequiredMap(data, "restrictions", (map, report) => ReadRestrictions(map, report));
        // Unlike the maps above, necessities may be left out: that gives an empty map and no
        // error, and the deck never forces such a card.
        if (data.TryGetValue("necessities", out var needs))
        {
            if (needs is IDictionary<string, object?> needsMap)
                necessities = ReadNecessities(needsMap, (key, problem) => ReportContentError("necessities" + key, problem));
            else
                ReportContentError("necessities", "expected an object, found " + DefinitionValues.Describe(needs));
        }
        else
        {
            necessities = new();
        }
    }

    /// <summary>
    /// Returns null if the key is absent or its value is no object. Problems inside the map are
    /// reported under the map's key with the member text appended directly, so the reader must
    /// supply any separator.
    /// </summary>
    private TMap? ReadRequiredMap<TMap>(IDictionary<string, object?> data, string key, Func<IDictionary<string, object?>, Action<string, string>, TMap> read)
        where TMap : class
    {
        if (!TryGetRequired(data, key, out var value))
            return null;
        if (value is IDictionary<string, object?> map)
            return read(map, (member, problem) => ReportContentError(key + member, problem));
        ReportContentError(key, "expected an object, found " + DefinitionValues.Describe(value));
        return null;
    }

    protected internal override void WriteState(IStateSink state)
    {
        base.WriteState(state);
        state.Add("surfacedTimesForLocation", SurfacedTimesForLocationText());
    }

    // The counts the text below was last made from, so an unchanged card reuses its text on every save.
    private KeyValuePair<Location, int>[] locationTextCounts = [];
    /// <summary>
    /// Valid only together with locationTextCounts; both are replaced in the same call.
    /// </summary>
    private string locationText = "";

    // "Ship:2,Planet1:1"
    private string SurfacedTimesForLocationText()
    {
        if (surfacedTimesForLocation.Count == 0)
            return "";
        if (SameCounts(locationTextCounts, surfacedTimesForLocation))
            return locationText;
        // A copy is needed here: MarkUsed changes the live map in place, and comparing that map
        // with itself would never show a change.
        locationTextCounts = [.. surfacedTimesForLocation];
        var text = new System.Text.StringBuilder();
        var first = true;
        foreach (var (place, count) in surfacedTimesForLocation)
        {
            if (!first)
                text.Append(',');
            first = false;
            text.Append(place.ToString()).Append(':').Append(CultureInfo.InvariantCulture, $"{count}");
        }
        return locationText = text.ToString();
    }

    /// <summary>
    /// Compares position by position, because order shapes the text too. Ship:2 against Ship:3
    /// differs, so the text is rebuilt.
    /// </summary>
    private static bool SameCounts(KeyValuePair<Location, int>[] seen, OrderedDictionary<Location, int> now)
    {
        if (seen.Length != now.Count)
            return false;
        for (var i = 0; i < seen.Length; i++)
        {
            var (place, count) = now.GetAt(i);
            if (seen[i].Key != place || seen[i].Value != count)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Adds to the counts the card already holds without clearing them, so a location already
    /// present keeps its number.
    /// </summary>
    public override void DeserializeState(IDictionary<string, object?>? stateDict)
    {
        if (stateDict == null)
            return;
        base.DeserializeState(stateDict);
        // A state without this key is accepted silently, leaving the counts as they are.
        if (!stateDict.TryGetValue("surfacedTimesForLocation", out var value))
            return;
        if (value is not string text)
        {
            WarnState("surfacedTimesForLocation", value);
            return;
        }
        foreach (var piece in text.Split(','))
        {
            // Splitting an empty text yields one empty piece, which is how a card with no counts
            // is saved.
            if (piece.Length == 0)
                continue;
            var parts = piece.Split(':');
            // "Ship:2" gives the count 2; "Ship" and "Ship:x" are skipped with a warning, and the
            // remaining pieces are still read.
            if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                Log.Warning($"[Content] The saved state of Card \"{id}\" has an unreadable location count \"{piece}\"; it is skipped.");
                continue;
            }
            var location = parts[0].ToEnum<Location>();
            // "Ship:2,Ship:5" leaves Ship at 2.
            if (!surfacedTimesForLocation.TryAdd(location, count))
                Log.Warning($"[Content] The saved state of Card \"{id}\" counts {location} twice; the first count is kept.");
        }
    }

    /// <summary>
    /// The use is credited to the location current at the moment of the call, so a caller that also
    /// moves the player decides by its order which place is counted.
    /// </summary>
    public override void MarkUsed()
    {
        base.MarkUsed();
        var here = GameController.Location;
        surfacedTimesForLocation[here] = SurfacedTimesForLocation(here) + 1;
    }
}
