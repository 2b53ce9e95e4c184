/*
 * Holds the definition and progress of a modificator: its effects, duration, cooldown and the
 * cards tied to each gauge end. Deserialize and Serialize convert the definition, while WriteState
 * and DeserializeState carry only the progress that the deck saves. Activate stamps the current
 * time into both lastUsed and ActivatedYear, and Deactivate clears only the latter. The static
 * effect helpers turn effects into a map of names and back, and ReadEffects is shared by record
 * loading and DeserializeEffects.
 */
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Rules;
using Starhelm.Timeline.History;
using Starhelm.Util;

namespace Starhelm.Content;

/// <summary>A power that changes the rules for a while; some can be activated again by the player.</summary>
public class Modificator : CollectibleElement
{
    /// <summary>
    /// The member names are the keys of the effects object in definitions, matched strictly, so
    /// renaming one makes existing definitions report an unknown effect.
    /// </summary>
    public enum ModificatorEffectType
    {
        Resources = 0,
        WontDieBy = 1,
        LeftAnswerOnly = 2,
        RightAnswerOnly = 3,
        InvertAnswer = 4,
        CantDieOfOldAge = 5,
    }

    public bool isActivable;
    /// <summary>
    /// Both reasons must be present as keys, because ReadActivatedCards adds to the list of a
    /// reason without checking that it exists.
    /// </summary>
    public OrderedDictionary<Death.ResourceDeathReason, List<string>> activatedCardsDict = NewCardsDict();
    public int duration = 10;
    public int cooldown;
    public bool captainRestricted;
    /// <summary>
    /// The value type depends on the key: a CardResourceEffect for Resources, a ResourceType for
    /// WontDieBy, and an empty text for the others, where the key alone matters. Null until an
    /// effects object has been read.
    /// </summary>
    public OrderedDictionary<ModificatorEffectType, object?>? effects;
    public int lastUsed;

    /// <summary>Year of the current activation, 0 when not active. Saved with the active list, not the deck.</summary>
    public int ActivatedYear { get; set; }

    public string GameplayIconPath => $"{RecordKind}/Gameplay/{id}";

    public string CooldownIconPath => $"{RecordKind}/{id}_SinGlow";

    public Sprite? GameplayIcon => Platform.Assets.LoadSprite(GameplayIconPath);

    public Sprite? CooldownIcon => Platform.Assets.LoadSprite(CooldownIconPath);

    /// <summary>
    /// Both fields get the same time. Activated at 120 and then deactivated, the record has
    /// ActivatedYear 0 and lastUsed 120.
    /// </summary>
    public void Activate() => lastUsed = ActivatedYear = GameController.TotalTime;

    // lastUsed stays, so the cooldown counts from the last activation.
    public void Deactivate() => ActivatedYear = 0;

    /// <summary>
    /// Builds new lists on each call, so no two records share a card list.
    /// </summary>
    private static OrderedDictionary<Death.ResourceDeathReason, List<string>> NewCardsDict() => new()
    {
        [Death.ResourceDeathReason.Empty] = [],
        [Death.ResourceDeathReason.Full] = [],
    };

    public override void MarkUsed()
    {
        base.MarkUsed();
        MissionState.Current.History.Record(TimelineEvent.TimelineEventType.MODIFICATOR, GameController.TotalTime, id, GameController.Location);
    }

    public override OrderedDictionary<string, object?> Serialize()
    {
        var data = base.Serialize();
        // Written only when true, since Deserialize goes by the presence of the key. The cards of
        // a record that is not activable are left out with it.
        if (isActivable)
        {
            data["isActivable"] = true;
            // Reasons without cards are left out: "Empty:" would read back as one empty card id, and an empty
            // text as a piece without ":".
            var pieces = activatedCardsDict.Where(pair => pair.Value.Count > 0).Select(pair => pair.Key + ":" + string.Join(",", pair.Value)).ToList();
            // Without any cards the key is omitted, and reading back then gives two empty lists.
            // With cards under both reasons the text looks like Empty:card_a,card_b|Full:card_c.
            if (pieces.Count > 0)
                data["activatedCards"] = string.Join("|", pieces);
        }
        data["duration"] = duration;
        data["cooldown"] = cooldown;
        // Presence counts here too: a written false would be read back as true.
        if (captainRestricted)
            data["captainRestricted"] = true;
        data["effects"] = SerializeEffects(effects);
        return data;
    }

    public override void Deserialize(IDictionary<string, object?>? data)
    {
        if (data == null)
            return;
        base.Deserialize(data);
        if (data.ContainsKey("isActivable"))
        {
            // Presence is what counts: even "isActivable": false makes it activable.
            isActivable = true;
            // Starts from empty lists, because ReadActivatedCards appends and a second Deserialize
            // would otherwise double the cards.
            activatedCardsDict = NewCardsDict();
            if (data.TryGetValue("activatedCards", out var cards))
            {
                if (cards is string text)
                    ReadActivatedCards(text);
                else
                    ReportContentError("activatedCards", "expected a text such as Empty:card_a,card_b|Full:card_c, found " + DefinitionValues.Describe(cards));
            }
        }
        if (ReadRequiredNumber(data, "duration", out var years))
            duration = years;
        // The cooldown is optional and stays at its earlier value, initially 0, when the key is
        // missing or the number cannot be read.
        if (data.TryGetValue("cooldown", out var wait) && ReadNumberValue("cooldown", wait, out var cooldownYears))
            cooldown = cooldownYears;
        if (data.ContainsKey("captainRestricted"))
            captainRestricted = true;
        if (TryGetRequired(data, "effects", out var effectsValue))
        {
            // ReadEffects passes the member with its leading dot, so a problem with WontDieBy is
            // reported as effects.WontDieBy.
            if (effectsValue is IDictionary<string, object?> map)
                effects = ReadEffects(map, (member, problem) => ReportContentError("effects" + member, problem));
            else
                ReportContentError("effects", "expected an object, found " + DefinitionValues.Describe(effectsValue));
        }
    }

    private void ReadActivatedCards(string text)
    {
        foreach (var piece in text.Split('|'))
        {
            // Only the first colon separates. In Empty:card_a,card_b it is at index 5, so the
            // reason is the text before it and the card ids start at index 6.
            var colon = piece.IndexOf(':');
            if (colon < 0)
            {
                ReportContentError("activatedCards", $"the piece \"{piece}\" has no \":\" between the reason and the card ids");
                continue;
            }
            var reasonName = piece[..colon];
            var reason = reasonName.ToEnum<Death.ResourceDeathReason>();
            // Comparing the name of the converted value with the text reveals a reason that was
            // not written exactly. It is reported, yet its cards are still added under the
            // converted reason.
            if (reason.ToString() != reasonName)
                ReportContentError("activatedCards", $"\"{reasonName}\" is not Empty or Full; the cards are read as {reason}");
            // Pieces with the same reason add up: Empty:card_a|Empty:card_b gives both cards.
            // Blanks around an id are not trimmed.
            activatedCardsDict[reason].AddRange(piece[(colon + 1)..].Split(','));
        }
    }

    /// <summary>
    /// The deck compares the fields recorded here with those behind its kept JSON, so a changed
    /// lastUsed makes it write this record's text again. A new progress field must be added here
    /// and read in DeserializeState.
    /// </summary>
    protected internal override void WriteState(IStateSink state)
    {
        base.WriteState(state);
        state.Add("lastUsed", lastUsed);
    }

    public override void DeserializeState(IDictionary<string, object?>? stateDict)
    {
        if (stateDict == null)
            return;
        base.DeserializeState(stateDict);
        if (!stateDict.TryGetValue("lastUsed", out var value))
            return;
        // Accepts only a JSON integer, not numeric text, and keeps its low 32 bits: 4294967297
        // becomes 1. Another value is warned about and leaves lastUsed unchanged.
        if (DefinitionValues.TryReadJsonInteger(value, out var year))
            lastUsed = year;
        else
            WarnState("lastUsed", value);
    }

    public static OrderedDictionary<string, object?>? SerializeEffects(OrderedDictionary<ModificatorEffectType, object?>? data)
    {
        if (data == null)
            return null;
        var result = new OrderedDictionary<string, object?>();
        foreach (var (type, value) in data)
        {
            // The shapes mirror what ReadEffects accepts. The effects without a setting are
            // written as an empty text, so that their name survives as the key.
            result[type.ToString()] = type switch
            {
                ModificatorEffectType.Resources => value is Card.CardResourceEffect effect ? Card.CardResourceEffect.SerializeResourceEffect(effect) : null,
                ModificatorEffectType.WontDieBy => value?.ToString(),
                _ => "",
            };
        }
        return result;
    }

    /// <summary>
    /// There is no record to report against here, so problems go to the log instead.
    /// </summary>
    public static OrderedDictionary<ModificatorEffectType, object?>? DeserializeEffects(IDictionary<string, object?>? data) =>
        data == null ? null : ReadEffects(data, null);

    /// <summary>
    /// Values are compared with object equality, under which two boxed gauge values match when they
    /// are the same gauge.
    /// </summary>
    public static bool CompareEffectsDict(OrderedDictionary<ModificatorEffectType, object?>? d1, OrderedDictionary<ModificatorEffectType, object?>? d2) =>
        CollectionsExtension.CompareToCustom(d1, d2, Equals);

    public static bool CompareCardsIdsDict(OrderedDictionary<Death.ResourceDeathReason, List<string>>? d1, OrderedDictionary<Death.ResourceDeathReason, List<string>>? d2) =>
        CollectionsExtension.CompareToCustom(d1, d2, (a, b) => a.CompareTo(b));

    private static OrderedDictionary<ModificatorEffectType, object?> ReadEffects(IDictionary<string, object?> data, Action<string, string>? report)
    {
        report ??= (member, problem) => Log.Error($"[Content] effects{member}: {problem}");
        var result = new OrderedDictionary<ModificatorEffectType, object?>();
        foreach (var (name, value) in data)
        {
            // An unknown name is reported and skipped, so one bad entry does not lose the other
            // effects.
            if (!TextExtensions.TryParseStrict<ModificatorEffectType>(name, out var type))
            {
                report("." + name, "not a modificator effect name");
                continue;
            }
            switch (type)
            {
                case ModificatorEffectType.Resources:
                    // Set beforehand for a value that is not a text, as the parser then never
                    // runs; for a text, the parser replaces it with its own message.
                    var error = "expected one gauge effect such as Metropolis:2, found " + DefinitionValues.Describe(value);
                    var effect = value is string text ? Card.CardResourceEffect.TryParseResourceEffect(text, out error) : null;
                    if (effect != null)
                        result[type] = effect;
                    else
                        report("." + name, error);
                    break;
                case ModificatorEffectType.WontDieBy:
                    if (value is string gauge && TextExtensions.TryParseStrict<ResourceType>(gauge, out var resource))
                        result[type] = resource;
                    else
                        report("." + name, "expected a gauge name, found " + DefinitionValues.Describe(value));
                    break;
                default:
                    // The value is ignored: even "LeftAnswerOnly": false switches the effect on.
                    result[type] = "";
                    break;
            }
        }
        return result;
    }
}
