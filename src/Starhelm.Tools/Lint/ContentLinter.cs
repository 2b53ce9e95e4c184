/*
 * Checks a content folder and gathers the findings and totals in one LintReport. Run replaces the
 * process-wide asset loader, store and log level, calls Check, and restores them, so nothing else
 * should use those while it runs. Check reads the records first, copies the errors the readers
 * left in ContentErrors, then hands the record lists and their id sets to the separate checks.
 * CheckTranslations also builds the tables that the later text checks and the character total
 * need. The checks only add to the report; none of them stops the others, except that a missing
 * assets folder ends the run at once.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Starhelm.App;
using Starhelm.Content;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;
using Starhelm.Localization;
using Starhelm.Rules;
using Card = Starhelm.Content.Card;

namespace Starhelm.Tools.Lint;

/// <summary>
/// Loads a content folder through the game's own readers and lists everything that would go wrong in play:
/// content errors, ids that name nothing, cards no draw can serve, gauges with no death, rescues without cards,
/// missing or empty translations, duplicate keys and missing pictures.
/// </summary>
public sealed class ContentLinter
{
    private static readonly string[] PictureExtensions = [".svg", ".png"];
    /// <summary>
    /// FileOf tries these in order, so a .json file is named before a .csv file of the same asset.
    /// </summary>
    private static readonly string[] TextExtensions = [".json", ".csv", ".txt"];

    /// <summary>Texts the screens ask for by fixed key.</summary>
    public static readonly IReadOnlyList<string> FixedTextKeys =
    [
        "no", "yes", "captain_name_template", "continue", "new_mission", "discovered_by", "discovered_in", "login", "logout",
        "new_captain_ready", "space_travel_start_name", "space_travel_start_desc", "space_travel_end_name", "space_travel_end_desc",
    ];

    /// <summary>Cards the rules request by fixed id.</summary>
    public static readonly IReadOnlyList<string> FixedCardIds =
    [
        GameController.IntroTutorialCardId, GameController.NewCaptainTutorialCardId, GameController.DeathByOldAgeIntroId,
        "DieOldAge_1", "DieOldAge_2", "DieOldAge_3",
    ];

    /// <summary>
    /// The class name that each deck asset must carry under its "class" key; nameof keeps the
    /// expected text in step when a class is renamed.
    /// </summary>
    private static readonly (string Asset, string Class)[] DeckAssets =
    [
        (GameController.CardsDeckAsset, nameof(CardsDeck)),
        (GameController.DeathsDeckAsset, nameof(DeathsDeck)),
        (GameController.ModificatorsDeckAsset, nameof(ModificatorsDeck)),
        (GameController.AchievementsDeckAsset, nameof(AchievementsDeck)),
    ];

    private readonly string assetsDirectory;
    /// <summary>
    /// Created with the linter and not reset by Run, so a second Run on the same instance would add
    /// to the first one's findings.
    /// </summary>
    private readonly LintReport report = new();
    /// <summary>
    /// Set at the start of Run; the checks use it and cannot be called before that.
    /// </summary>
    private AssetLoader loader = null!;

    public ContentLinter(string assetsDirectory) => this.assetsDirectory = assetsDirectory;

    /// <summary>
    /// Returns the report even when it lists problems; an exception from a check passes through
    /// after the old settings are back.
    /// </summary>
    public LintReport Run()
    {
        // These three are shared by the whole process, so they are saved before anything is
        // replaced and put back in the finally block.
        var savedAssets = Platform.Assets;
        var savedStore = Platform.Store;
        var savedLevel = Log.MinimumLevel;
        try
        {
            loader = new AssetLoader(assetsDirectory);
            Platform.Assets = loader;
            Platform.Store = KeyValueStore.InMemory();
            // The problems are listed by the lint itself; the readers' log lines would only repeat them.
            Log.MinimumLevel = (LogLevel)int.MaxValue;
            // Errors left from an earlier load would otherwise be reported as belonging to this
            // folder.
            ContentErrors.Clear();
            Check();
        }
        finally
        {
            // Cleared again so that this folder's errors are not taken for those of whatever loads
            // content next.
            ContentErrors.Clear();
            Log.MinimumLevel = savedLevel;
            Platform.Assets = savedAssets;
            Platform.Store = savedStore;
        }
        return report;
    }

    private void Check()
    {
        // Without the folder each later check would only repeat the same problem, so this is the
        // single finding and the totals are not filled in.
        if (!Directory.Exists(assetsDirectory))
        {
            report.Add(assetsDirectory, "", "the assets folder does not exist");
            return;
        }
        foreach (var kind in new[] { typeof(Card), typeof(Death), typeof(Modificator), typeof(Achievement), typeof(GameEvent) })
        {
            var asset = SerializableData.DefinitionAssetOf(kind);
            // A missing file is reported here and the run goes on; the checks below then work with
            // whatever records the readers return.
            if (loader.LoadText(asset) == null)
                report.Add(asset + ".json", "", "the definition file is missing");
        }
        if (loader.LoadText(CaptainNames.CaptainNamesJsonFileName) == null)
            report.Add(CaptainNames.CaptainNamesJsonFileName + ".csv", "", "the captain names are missing; captains would be named by their number");
        else
            CheckCaptainNames(CaptainNames.ReadNamesAsset());
        // All five kinds are read before ContentErrors is looked at, because it is the reading
        // that fills it.
        var cards = ReadRecords<Card>();
        var deaths = ReadRecords<Death>();
        var modificators = ReadRecords<Modificator>();
        var achievements = ReadRecords<Achievement>();
        var events = ReadRecords<GameEvent>();
        // An error without a record id gets an empty record column, and one without a key gives
        // the bare problem; with key "rarity" the text becomes key "rarity": followed by the
        // problem.
        foreach (var error in ContentErrors.All)
            report.Add(FileOf(error.asset), error.recordId.Length == 0 ? "" : $"record \"{error.recordId}\"", error.key.Length == 0 ? error.problem : $"key \"{error.key}\": {error.problem}");
        CheckDeckAssets();
        CheckRarities(cards);
        CheckCaptainNumbers(cards);

        // Ids are compared ordinally, so a reference that differs only in case counts as
        // undefined. A repeated id collapses to one entry here, while the record lists still hold
        // both.
        var cardIds = cards.Select(c => c.id).ToHashSet(StringComparer.Ordinal);
        var deathIds = deaths.Select(d => d.id).ToHashSet(StringComparer.Ordinal);
        var modificatorIds = modificators.Select(m => m.id).ToHashSet(StringComparer.Ordinal);
        var achievementIds = achievements.Select(a => a.id).ToHashSet(StringComparer.Ordinal);
        var eventIds = events.Select(e => e.id).ToHashSet(StringComparer.Ordinal);

        CheckReferences(cards, deaths, modificators, cardIds, deathIds, modificatorIds, achievementIds, eventIds);
        CheckReachableCards(cards, modificators, cardIds);
        CheckRandomDeaths(deaths);
        CheckRescues(modificators);
        // Must come before the checks that take the tables, and before the character total at the
        // end.
        var translations = CheckTranslations(cards, deaths, modificators, achievements, events);
        CheckPauseTokens(translations);
        CheckDeadpanEndings(cards, translations);
        CheckCardTextLengths(cards, translations);
        CheckPictures(cards, deaths, modificators, achievements);
        CheckContextPlaces(cards);
        CheckDocuments(events);

        report.Cards = cards.Count;
        report.Deaths = deaths.Count;
        report.Modificators = modificators.Count;
        report.Achievements = achievements.Count;
        report.Events = events.Count;
        var allCharacters = Enum.GetValues<Character>();
        report.CharactersTotal = allCharacters.Length;
        // A character counts as finished only with both a portrait and a complete name; the
        // problems themselves are listed by the picture and translation checks.
        report.Characters = allCharacters.Count(c => HasPicture(CharacterUtils.PortraitPath(c)) && translations.IsComplete(c.ToString()));
        // NUEVOS_CONTEXTOS is left out of the total as well as the count, so it cannot keep the
        // two from matching.
        var realContexts = Enum.GetValues<Context>().Where(c => c != Context.NUEVOS_CONTEXTOS).ToList();
        report.ContextsTotal = realContexts.Count;
        // Counts the plain picture alone; the variants for single places are looked at in
        // CheckContextPlaces.
        report.Contexts = realContexts.Count(c => HasPicture($"Context/{c}"));
    }

    private static List<T> ReadRecords<T>() where T : SerializableData, new() => SerializableData.ReadFromJson<T>();

    /// <summary>
    /// Turns an asset name without extension into the file name shown in messages. When no file
    /// exists it answers with .json, so a message about a missing asset still names a file.
    /// </summary>
    private string FileOf(string asset)
    {
        foreach (var extension in TextExtensions)
        {
            if (File.Exists(Path.Combine(assetsDirectory, asset + extension)))
                return asset + extension;
        }
        return asset + ".json";
    }

    // The draw weighs a card by its rarity as written; outside 1-3 it is over- or under-weighted (0 or less: never drawn).
    private void CheckRarities(List<Card> cards)
    {
        // A warning, not a problem: the draw still works with such a value, only with another
        // weight than the three usual ones.
        foreach (var card in cards.Where(c => (int)c.rarity is < 1 or > 3))
            report.Warn(FileOf(SerializableData.DefinitionAssetOf(typeof(Card))), $"card \"{card.id}\"", $"rarity {(int)card.rarity} is outside 1-3 (3 common, 2 planet, 1 rare); the draw weighs it by {(int)card.rarity} as written");
    }

    private void CheckCaptainNames(List<string> names)
    {
        // Counts the entries as read, empty and repeated ones included.
        report.Names = names.Count;
        var file = CaptainNames.CaptainNamesJsonFileName + ".csv";
        // Gives one finding per empty entry, and a name made only of spaces counts as empty.
        foreach (var name in names.Where(n => n.Trim().Length == 0))
            report.Add(file, "", "a captain name is empty");
        // A repeated name makes two captains of one mission hard to tell apart on the timeline.
        foreach (var repeated in names.GroupBy(n => n.Trim(), StringComparer.Ordinal).Where(g => g.Key.Length > 0 && g.Count() > 1))
            report.Add(file, $"name \"{repeated.Key}\"", $"appears {repeated.Count()} times");
    }

    // The first captain is number 1: a minimum of 1 or less always holds and says nothing.
    private void CheckCaptainNumbers(List<Card> cards)
    {
        foreach (var card in cards)
        {
            // The value is untyped, so it is tested for being an int as well: 1 or 0 gives a
            // warning, 2 does not, and a value of another type is passed over here.
            if (card.restrictions != null && card.restrictions.TryGetValue(Card.CardRestrictionType.MinCaptainNumber, out var value) && value is int number && number < 2)
                report.Warn(FileOf(SerializableData.DefinitionAssetOf(typeof(Card))), $"card \"{card.id}\"", $"MinCaptainNumber {number} always holds (the first captain is number 1)");
        }
    }

    /// <summary>
    /// Looks at the raw JSON of the deck assets rather than at loaded decks, so a wrong class name
    /// is found without creating one.
    /// </summary>
    private void CheckDeckAssets()
    {
        foreach (var (asset, className) in DeckAssets)
        {
            var text = loader.LoadText(asset);
            if (text == null)
            {
                report.Add(asset + ".json", "", "the deck asset is missing");
                continue;
            }
            var data = JsonText.ParseObject(text);
            // Stays null when the text does not parse, when "class" is absent or when it is not a
            // string; each of these then fails the comparison below and gives the same finding.
            var named = data != null && data.TryGetValue("class", out var value) ? value as string : null;
            if (named != className)
                report.Add(asset + ".json", "", $"the deck asset must name the class \"{className}\" under \"class\"");
            // The key may be left out; it is only a finding when present with something other than
            // true or false, such as the string "true".
            if (data != null && data.TryGetValue("rarityEnabled", out var rarity) && rarity is not bool)
                report.Add(asset + ".json", "", "\"rarityEnabled\" must be true or false");
        }
    }

    /// <summary>
    /// Follows each id that one record uses to name another and looks it up in the set of its kind.
    /// It covers the answers and restrictions of cards, the events deaths need, the cards
    /// modificators activate, and the ids the rules use directly.
    /// </summary>
    private void CheckReferences(List<Card> cards, List<Death> deaths, List<Modificator> modificators,
        HashSet<string> cardIds, HashSet<string> deathIds, HashSet<string> modificatorIds, HashSet<string> achievementIds, HashSet<string> eventIds)
    {
        var cardsFile = FileOf(SerializableData.DefinitionAssetOf(typeof(Card)));
        foreach (var card in cards)
        {
            var record = $"card \"{card.id}\"";
            foreach (var (side, effects) in new[] { ("left", card.leftActionEffects), ("right", card.rightActionEffects) })
            {
                // A card may have no effects on one side; that is no finding.
                if (effects == null)
                    continue;
                // Effect values are untyped. Where one id is expected, a value that is not a
                // string becomes null and Expect reports it; where a list is expected, a value
                // that is not a list of strings is treated as empty.
                foreach (var (type, value) in effects)
                {
                    var where = $"{side} answer {type}";
                    switch (type)
                    {
                        case Card.CardEffectType.NextCard:
                            Expect(cardsFile, record, where, value as string, cardIds, "card");
                            break;
                        case Card.CardEffectType.UnlocksModificator:
                            Expect(cardsFile, record, where, value as string, modificatorIds, "modificator");
                            break;
                        case Card.CardEffectType.UnlocksAchievement:
                            Expect(cardsFile, record, where, value as string, achievementIds, "achievement");
                            break;
                        case Card.CardEffectType.InstantDeath:
                            Expect(cardsFile, record, where, value as string, deathIds, "death");
                            break;
                        case Card.CardEffectType.UnlocksEvents:
                        case Card.CardEffectType.ClosesEvents:
                            foreach (var id in value as List<string> ?? [])
                                Expect(cardsFile, record, where, id, eventIds, "story event");
                            break;
                    }
                }
            }
            if (card.restrictions == null)
                continue;
            foreach (var (type, value) in card.restrictions)
            {
                // Of the restrictions, these two are the ones checked here for event ids; the
                // others are passed over.
                if (type is Card.CardRestrictionType.Events or Card.CardRestrictionType.NotEvents)
                {
                    foreach (var id in value as List<string> ?? [])
                        Expect(cardsFile, record, $"restriction {type}", id, eventIds, "story event");
                }
            }
        }
        var deathsFile = FileOf(SerializableData.DefinitionAssetOf(typeof(Death)));
        foreach (var death in deaths)
        {
            // A null list means that the death needs no events.
            foreach (var id in death.eventsNeeded ?? [])
                Expect(deathsFile, $"death \"{death.id}\"", "eventsNeeded", id, eventIds, "story event");
        }
        var modificatorsFile = FileOf(SerializableData.DefinitionAssetOf(typeof(Modificator)));
        foreach (var modificator in modificators)
        {
            foreach (var (reason, ids) in modificator.activatedCardsDict)
            {
                foreach (var id in ids)
                    Expect(modificatorsFile, $"modificator \"{modificator.id}\"", $"activatedCards {reason}", id, cardIds, "card");
            }
        }
        // These ids come from the rules and not from a record, so a missing one is reported
        // against the cards file under the card's own id.
        foreach (var id in FixedCardIds)
        {
            if (!cardIds.Contains(id))
                report.Add(cardsFile, $"card \"{id}\"", "the game requests this card by its fixed id, but it is not defined");
        }
    }

    /// <summary>
    /// Adds one finding when the id is null or not in the known set. An empty string gets no
    /// special treatment: it is reported unless some record has an empty id.
    /// </summary>
    private void Expect(string file, string record, string where, string? id, HashSet<string> known, string kind)
    {
        if (id == null || !known.Contains(id))
            report.Add(file, record, $"{where} names the {kind} \"{id}\", which is not defined");
    }

    /// <summary>
    /// Finds cards that can never come up. It first gathers the ids requested by the rules, by the
    /// answers of cards and by modificators, then reports each card that is neither among them nor
    /// drawable.
    /// </summary>
    private void CheckReachableCards(List<Card> cards, List<Modificator> modificators, HashSet<string> cardIds)
    {
        var requested = new HashSet<string>(FixedCardIds, StringComparer.Ordinal);
        foreach (var card in cards)
        {
            foreach (var effects in new[] { card.leftActionEffects, card.rightActionEffects })
            {
                // Looks one step back only: if card A names B and nothing serves A, A is reported
                // and B still counts as requested.
                if (effects != null && effects.TryGetValue(Card.CardEffectType.NextCard, out var next) && next is string id)
                    requested.Add(id);
            }
        }
        foreach (var modificator in modificators)
        {
            foreach (var ids in modificator.activatedCardsDict.Values)
                requested.UnionWith(ids);
        }
        var cardsFile = FileOf(SerializableData.DefinitionAssetOf(typeof(Card)));
        foreach (var card in cards)
        {
            // Having a Subsets restriction is enough to be drawable here; which subsets it names
            // is not examined.
            var drawable = card.restrictions != null && card.restrictions.ContainsKey(Card.CardRestrictionType.Subsets);
            if (!drawable && !requested.Contains(card.id))
                report.Add(cardsFile, $"card \"{card.id}\"", "no draw can ever serve it: it has no Subsets restriction and nothing requests it");
        }
    }

    /// <summary>
    /// Goes through each pair of resource and reason, since the game can need a death for any of
    /// them before a single story event has happened.
    /// </summary>
    private void CheckRandomDeaths(List<Death> deaths)
    {
        var deathsFile = FileOf(SerializableData.DefinitionAssetOf(typeof(Death)));
        foreach (var resource in Enum.GetValues<ResourceType>())
        {
            foreach (var reason in Enum.GetValues<Death.ResourceDeathReason>())
            {
                // A death counts only if it is open to random choice and needs no events. One that
                // needs an event does not help, as that event may not have occurred.
                var any = deaths.Any(d => !d.byRequestOnly && d.resource == resource && d.reason == reason && (d.eventsNeeded == null || d.eventsNeeded.Count == 0));
                if (!any)
                    report.Add(deathsFile, "", $"no random death for {resource} {reason} is possible without story events");
            }
        }
    }

    private void CheckRescues(List<Modificator> modificators)
    {
        var modificatorsFile = FileOf(SerializableData.DefinitionAssetOf(typeof(Modificator)));
        foreach (var modificator in modificators)
        {
            // Only modificators with the WontDieBy effect save the captain and so need a card to
            // show; the others may leave their activated cards empty.
            if (modificator.effects == null || !modificator.effects.ContainsKey(Modificator.ModificatorEffectType.WontDieBy))
                continue;
            foreach (var reason in Enum.GetValues<Death.ResourceDeathReason>())
            {
                // Each reason needs at least one id that is not empty: a list holding only "" is
                // reported just like a missing list. Whether the id names a real card is checked
                // in CheckReferences.
                if (!modificator.activatedCardsDict.TryGetValue(reason, out var ids) || !ids.Any(id => id.Length > 0))
                    report.Add(modificatorsFile, $"modificator \"{modificator.id}\"", $"WontDieBy needs a rescue card for {reason} in \"activatedCards\"");
            }
        }
    }

    /// <summary>
    /// Loads the translation tables, collects the keys the game needs together with who needs them,
    /// and reports each key that lacks a language. Returns the tables so that the other text checks
    /// need not read them again.
    /// </summary>
    private TranslationTables CheckTranslations(List<Card> cards, List<Death> deaths, List<Modificator> modificators, List<Achievement> achievements, List<GameEvent> events)
    {
        var tables = new TranslationTables();
        foreach (var table in Localization.Localization.TableFiles)
        {
            var text = loader.LoadText(table);
            // A missing table is one finding, and the others are still read; the keys it should
            // have held are then reported below as well.
            if (text == null)
            {
                report.Add(table + ".csv", "", "the translation table is missing");
                continue;
            }
            tables.Add(table + ".csv", text, report);
            // The line number is joined to the file name, as in name.csv:12, so the place can be
            // found even though the broken cell swallows the lines after it.
            foreach (var line in CsvQuoteCheck.OpenQuoteLines(text))
                report.Add($"{table}.csv:{line}", "", "a quote opened on this line is not closed on it; the lines after it are read into one cell");
        }
        report.Keys = tables.KeyCount;

        // The order of adding matters: a key is reported once, for the first who needs it. Records
        // come first and the general entries last, so a message names the card or death rather
        // than only "the screens".
        var needs = new List<(string Key, string Who)>();
        foreach (var card in cards)
        {
            needs.Add((card.DescriptionLocKey, $"card \"{card.id}\""));
            // Comparing with true also covers a card without effects, where the result is null;
            // extra text is needed only on the side that has the ExtraInfo effect.
            if (card.leftActionEffects?.ContainsKey(Card.CardEffectType.ExtraInfo) == true)
                needs.Add((card.LeftActionExtraInfoLocKey, $"card \"{card.id}\""));
            if (card.rightActionEffects?.ContainsKey(Card.CardEffectType.ExtraInfo) == true)
                needs.Add((card.RightActionExtraInfoLocKey, $"card \"{card.id}\""));
        }
        // These three kinds share name and description keys through CollectibleElement, so both
        // texts are needed for each.
        foreach (var element in deaths.Cast<CollectibleElement>().Concat(modificators).Concat(achievements))
        {
            needs.Add((element.NameLocKey, $"{element.RecordKind.ToLowerInvariant()} \"{element.id}\""));
            needs.Add((element.DescriptionLocKey, $"{element.RecordKind.ToLowerInvariant()} \"{element.id}\""));
        }
        foreach (var gameEvent in events)
        {
            // The timeline shows name and description; the extra-information popup the description.
            if (gameEvent.showInTimeline)
                needs.Add((gameEvent.NameLocKey, $"story event \"{gameEvent.id}\""));
            // An event with neither flag is not shown, so it adds no key here.
            if (gameEvent.showInTimeline || gameEvent.showAsExtraInfo)
                needs.Add((gameEvent.DescriptionLocKey, $"story event \"{gameEvent.id}\""));
        }
        // Only characters that appear on a card need a name, and each is asked for once however
        // many cards it has.
        foreach (var character in cards.Where(c => c.character != Card.NoCharacter).Select(c => c.character).Distinct())
            needs.Add((character.ToString(), $"character {character}"));
        foreach (var location in Enum.GetValues<Starhelm.Content.Location>())
            needs.Add((location.ToString(), $"location {location}"));
        foreach (var key in FixedTextKeys.Concat(ScreenTextKeys.All))
            needs.Add((key, "game text"));
        // A key stands in a table because some screen shows it: every one must read in every language.
        foreach (var key in tables.Keys)
            needs.Add((key, "the screens"));

        // One missing text is enough to make a language incomplete. If 2 of 8 languages each lack
        // a key, 6 are complete, no matter how many keys the two lack.
        var incomplete = new HashSet<SupportedLanguage>();
        foreach (var (key, who) in needs.DistinctBy(n => n.Key))
        {
            var missing = tables.MissingLanguages(key);
            if (missing.Count == 0)
                continue;
            incomplete.UnionWith(missing);
            // A key that no table holds has no file to point to, so the message names the
            // translations in general.
            var file = tables.FileOf(key) ?? "translations";
            // "Is missing" is kept for a key without a row in any table. A row whose cells are all
            // empty lacks the same languages but has a file, so its languages are listed instead.
            var what = missing.Count == Localization.Localization.SupportedLanguages.Length && tables.FileOf(key) == null
                ? "is missing"
                : "is missing or empty in " + string.Join(", ", missing);
            report.Add(file, $"key \"{key}\"", $"needed by {who}, {what}");
        }
        report.LanguagesTotal = Localization.Localization.SupportedLanguages.Length;
        report.LanguagesComplete = report.LanguagesTotal - incomplete.Count;
        return tables;
    }

    /// <summary>
    /// The story and character documents beside the assets (the repository's docs/) keep up with the content: every
    /// character has its row in the character bible, every founding moment and its events are in the story.
    /// </summary>
    private void CheckDocuments(List<GameEvent> events)
    {
        // The docs folder is looked for beside the assets folder: for repo/assets that is
        // repo/docs. A content folder that stands alone has none, and the check is then left out.
        var docs = Path.GetFullPath(Path.Combine(assetsDirectory, "..", "docs"));
        if (!Directory.Exists(docs))
            return;
        var characters = Path.Combine(docs, "characters.md");
        if (File.Exists(characters))
        {
            var text = File.ReadAllText(characters);
            foreach (var character in Enum.GetValues<Character>())
            {
                // Looks for the name as a whole table cell, in backticks with one space on either
                // side, so a mention in running text does not count as a row.
                if (!text.Contains($"| `{character}` |", StringComparison.Ordinal))
                    report.Add("docs/characters.md", "", $"character \"{character}\" has no row (role, sex, pronouns)");
            }
        }
        else
        {
            report.Add("docs/characters.md", "", "the character bible is missing");
        }
        var story = Path.Combine(docs, "story.md");
        if (!File.Exists(story))
        {
            report.Add("docs/story.md", "", "the story's structure is missing");
            return;
        }
        var storyText = File.ReadAllText(story);
        // Used to pick out the events that this content defines; a moment's other ids are not
        // asked for in the story.
        var eventIds = events.Select(e => e.id).ToHashSet(StringComparer.Ordinal);
        foreach (var moment in Simulate.FoundingMoment.All)
        {
            if (!storyText.Contains(moment.Name, StringComparison.Ordinal))
                report.Add("docs/story.md", "", $"the founding moment \"{moment.Name}\" is not described");
            // The id must stand in backticks, so a longer id that contains it does not satisfy the
            // test.
            foreach (var id in moment.Ids.Where(id => eventIds.Contains(id) && !storyText.Contains($"`{id}`", StringComparison.Ordinal)))
                report.Add("docs/story.md", "", $"the founding moment \"{moment.Name}\" does not name its event `{id}`");
        }
    }

    // A pause token the typewriter cannot read is shown to the player as typed characters.
    private void CheckPauseTokens(TranslationTables tables)
    {
        // Goes through the cells of every table, not just card texts, and gives one finding per
        // bad token, so a cell with two of them is listed twice.
        foreach (var (file, key, language, text) in tables.Cells())
        {
            foreach (var token in Starhelm.Table.TypewriterMarkup.MalformedPauses(text))
                report.Add(file, $"key \"{key}\"", $"{language}: \"{token}\" is not a pause token ([stop_SECONDS], e.g. [stop_0.5]) and would be shown as text");
        }
    }

    // A one-word tag after the last full stop ("Mostly.", "Ish.") is a joke that wears thin when every tenth card tells it.
    private static readonly Regex DeadpanEnding = new(@"(?:^|[.!?…][""”’]?\s+)[""“]?[\w'-]+[.!?…]+[""”’]?$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Matches anything in square or angle brackets, so that pause tokens and style tags count
    /// neither as words nor towards a length: "Wait[stop_0.5] &lt;b&gt;here&lt;/b&gt;" is measured
    /// as "Wait here".
    /// </summary>
    private static readonly Regex Markup = new(@"\[[^\]]*\]|<[^>]*>", RegexOptions.CultureInvariant);

    private void CheckDeadpanEndings(List<Card> cards, TranslationTables tables)
    {
        // Grouping before building the dictionary keeps the first text of a repeated key;
        // ToDictionary alone would throw on the second.
        var english = tables.Cells().Where(c => c.Language == nameof(SupportedLanguage.English))
            .GroupBy(c => c.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First().Text, StringComparer.Ordinal);
        // Markup goes first and the trim second: for "Fine. Mostly. [stop_1]" the removal leaves a
        // space at the end, which would keep the pattern from matching. Cards without an English
        // text are passed over.
        var tagged = cards.Where(c => english.TryGetValue(c.DescriptionLocKey, out var text)
            && DeadpanEnding.IsMatch(Markup.Replace(text, "").Trim())).Select(c => c.id).ToList();
        // Multiplying avoids the rounding of an integer division: of 400 cards, 20 give 400 > 400
        // and pass, while 21 give 420 and are reported. With no cards at all, 0 > 0 is false.
        if (tagged.Count * 20 > cards.Count)
            report.Add(FileOf(Localization.Localization.CardsTranslationsFile), "",
                $"{tagged.Count} of {cards.Count} cards end on a one-word tag (at most one in twenty): {string.Join(", ", tagged)}");
    }

    // The most a card's text may hold in each language (markup aside) and still fit the card at the largest text
    // size: the longest texts in these bounds were looked at in the window at 150 %.
    private static readonly Dictionary<string, int> CardTextBudget = new(StringComparer.Ordinal)
    {
        [nameof(SupportedLanguage.English)] = 210,
        [nameof(SupportedLanguage.Spanish)] = 250,
        [nameof(SupportedLanguage.French)] = 250,
        [nameof(SupportedLanguage.German)] = 250,
        [nameof(SupportedLanguage.Portuguese)] = 250,
        [nameof(SupportedLanguage.Italian)] = 250,
        [nameof(SupportedLanguage.Chinese)] = 85,
        [nameof(SupportedLanguage.Japanese)] = 100,
    };

    private void CheckCardTextLengths(List<Card> cards, TranslationTables tables)
    {
        // The tables hold other texts too, and only those shown on a card have to fit it.
        var descriptions = cards.Select(c => c.DescriptionLocKey).ToHashSet(StringComparer.Ordinal);
        foreach (var (file, key, language, text) in tables.Cells())
        {
            // A language without an entry in the budget is not measured, so a new language needs
            // one before its texts are checked.
            if (!descriptions.Contains(key) || !CardTextBudget.TryGetValue(language, out var budget))
                continue;
            // Length counts UTF-16 units, so a character outside the basic plane counts as two.
            // The budget itself still fits: an English text of 210 passes and one of 211 is
            // reported.
            var length = Markup.Replace(text, "").Length;
            if (length > budget)
                report.Add(file, $"key \"{key}\"", $"{language}: {length} characters, more than the {budget} that fit the card at the largest text size");
        }
    }

    /// <summary>
    /// Lists the pictures that records and locations need, each with the file and record to name in
    /// a message, and looks for the files only at the end, once for each different path.
    /// </summary>
    private void CheckPictures(List<Card> cards, List<Death> deaths, List<Modificator> modificators, List<Achievement> achievements)
    {
        var needs = new List<(string Path, string File, string Who)>();
        var deathsFile = FileOf(SerializableData.DefinitionAssetOf(typeof(Death)));
        var modificatorsFile = FileOf(SerializableData.DefinitionAssetOf(typeof(Modificator)));
        var achievementsFile = FileOf(SerializableData.DefinitionAssetOf(typeof(Achievement)));
        var cardsFile = FileOf(SerializableData.DefinitionAssetOf(typeof(Card)));
        foreach (var death in deaths)
            needs.Add((death.PicturePath, deathsFile, $"death \"{death.id}\""));
        foreach (var modificator in modificators)
        {
            needs.Add((modificator.PicturePath, modificatorsFile, $"modificator \"{modificator.id}\""));
            needs.Add((modificator.GameplayIconPath, modificatorsFile, $"modificator \"{modificator.id}\""));
            needs.Add((modificator.CooldownIconPath, modificatorsFile, $"modificator \"{modificator.id}\""));
        }
        foreach (var achievement in achievements)
        {
            needs.Add((achievement.PicturePath, achievementsFile, $"achievement \"{achievement.id}\""));
            needs.Add((achievement.EnvironmentPicturePath, achievementsFile, $"achievement \"{achievement.id}\""));
        }
        foreach (var card in cards)
        {
            if (card.character != Card.NoCharacter)
                needs.Add((CharacterUtils.PortraitPath(card.character), cardsFile, $"card \"{card.id}\""));
            // Null asks for the plain picture of the context; whether the right one shows at a
            // given place is left to CheckContextPlaces.
            needs.Add((card.ContextPicturePath(null), cardsFile, $"card \"{card.id}\""));
        }
        foreach (var location in Enum.GetValues<Starhelm.Content.Location>())
        {
            needs.Add(($"Location/{location}", "locations", $"location {location}"));
            needs.Add(($"Location/{location}_Icon", "locations", $"location {location}"));
            // The ship is the one location that is not asked for a menu icon.
            if (location != Starhelm.Content.Location.Ship)
                needs.Add(($"Location/{location}_Icon_Menu", "locations", $"location {location}"));
        }
        // Many cards share a portrait or context, so a missing picture is reported once: five
        // cards that need it give the first card's id followed by "(and 4 more)".
        foreach (var group in needs.GroupBy(n => n.Path))
        {
            if (HasPicture(group.Key))
                continue;
            var first = group.First();
            var more = group.Count() > 1 ? string.Format(CultureInfo.InvariantCulture, " (and {0} more)", group.Count() - 1) : "";
            // HasPicture also refuses a path that the loader does not accept, and the message must
            // tell that case from a missing file, because adding the picture would not help there.
            var why = AssetLoader.IsSafeRelativePath(group.Key) ? "does not exist" : "is not a safe path inside the assets folder";
            report.Add(first.File, first.Who + more, $"the picture \"{group.Key}\" (.svg or .png) {why}");
        }
    }

    // Their plain pictures are set on a planet's ground (terrain through the windows, a tent): aboard the ship,
    // where no Ship_ variant exists, the plain picture is what shows.
    private static readonly HashSet<Context> GroundContexts =
        [Context.PlanetColony_CommandBridge, Context.PlanetSouth_MedicRoom, Context.PlanetNorth_MachineRoom];

    // The table shows Context/{place}_{context} where that picture exists and the plain Context/{context} otherwise,
    // so a card can show one place's picture in another: the ship's rooms on a planet, a planet's ground aboard.
    private void CheckContextPlaces(List<Card> cards)
    {
        var cardsFile = FileOf(SerializableData.DefinitionAssetOf(typeof(Card)));
        foreach (var card in cards)
        {
            // Without the restriction a card may show anywhere: drawn, or requested by a card of any place.
            var places = card.restrictions != null && card.restrictions.TryGetValue(Card.CardRestrictionType.AllowedLocations, out var value)
                ? value as List<Starhelm.Content.Location> ?? []
                : Enum.GetValues<Starhelm.Content.Location>().ToList();
            // Shown wherever the place has no picture of its own, so it is the one named in both
            // messages.
            var plain = card.ContextPicturePath(null);
            // The places where the player would see the plain picture. A restriction whose value
            // is not a list of locations gives no places and so no finding.
            var unseen = places.Where(p => !HasPicture(card.ContextPicturePath(p))).ToList();
            var planets = unseen.Where(p => p != Starhelm.Content.Location.Ship).ToList();
            // One finding covers all of a card's planets. With two planets allowed and a variant
            // for only the first, just the second is named, along with the path that would have to
            // be drawn.
            if (planets.Count > 0)
                report.Add(cardsFile, $"card \"{card.id}\"", $"on {string.Join(" and ", planets)} its context {card.context} would show \"{plain}\", a picture of the ship, for want of {string.Join(" and ", planets.Select(p => $"\"{card.ContextPicturePath(p)}\""))}; draw that or narrow AllowedLocations");
            // Falling back to the plain picture is normal aboard the ship; it is wrong only for
            // the contexts whose plain picture shows a planet. A card can get this finding as well
            // as the one above.
            if (unseen.Contains(Starhelm.Content.Location.Ship) && GroundContexts.Contains(card.context))
                report.Add(cardsFile, $"card \"{card.id}\"", $"aboard the Ship its context {card.context} would show \"{plain}\", a planet's ground; give it a context that fits every place it shows in, or narrow AllowedLocations");
        }
    }

    /// <summary>
    /// The path is tested first, so one that the loader refuses never reaches the file search and
    /// counts as having no picture. Either extension will do.
    /// </summary>
    private bool HasPicture(string assetPath) =>
        AssetLoader.IsSafeRelativePath(assetPath) && loader.FindFile(assetPath, PictureExtensions) != null;
}
