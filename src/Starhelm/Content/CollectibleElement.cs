using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Rules;

namespace Starhelm.Content;

/// <summary>A record the player discovers: first use stamps the year and the captain.</summary>
public abstract class CollectibleElement : SerializableData
{
    /// <summary>The largest int means "never" for years.</summary>
    public const int Never = int.MaxValue;

    public int discoveredYear = Never;
    public string discoveredBy = "";
    public bool viewed;
    public bool unlocksSocialAchievement;
    public string socialAchievementId = "";

    /// <summary>The state as the deck last saved it, kept with the fields it was written from.</summary>
    internal SavedStateText? savedStateText;

    /// <summary>Saved fields this version does not read, written back unchanged.</summary>
    internal OrderedDictionary<string, object?>? unknownStateFields;

    /// <summary>
    /// Completes a game-services achievement by id. The services layer sets it and checks sign-in itself; the
    /// outcome is ignored and nothing is retried.
    /// </summary>
    public static Action<string>? SocialAchievementReporter { get; set; }

    public bool IsDiscovered => discoveredYear != Never;

    /// <summary>The class name used in translation keys and picture paths ("Card", "Death", ...).</summary>
    public virtual string RecordKind => GetType().Name;

    public string NameLocKey => $"{RecordKind}_{id}";

    public string DescriptionLocKey => $"{NameLocKey}_desc";

    public string Name => Localization.Localization.Current.Get(NameLocKey);

    public string Description => Localization.Localization.Current.Get(DescriptionLocKey);

    /// <summary>The picture path "{kind}/{id}" (a death with id X is at Death/X).</summary>
    public string PicturePath => $"{RecordKind}/{id}";

    public Sprite? Sprite => Platform.Assets.LoadSprite(PicturePath);

    public Sprite? Texture => Platform.Assets.LoadTexture(PicturePath);

    public override OrderedDictionary<string, object?> Serialize()
    {
        var data = base.Serialize();
        if (unlocksSocialAchievement && !string.IsNullOrEmpty(socialAchievementId))
        {
            data["unlocksSocialAchievement"] = "True";
            data["socialAchievementId"] = socialAchievementId;
        }
        return data;
    }

    public override void Deserialize(IDictionary<string, object?>? data)
    {
        if (data == null)
            return;
        base.Deserialize(data);
        if (!data.TryGetValue("unlocksSocialAchievement", out var flag))
            return;
        if (!DefinitionValues.TryReadFlagText(flag, out var unlocks))
        {
            ReportContentError("unlocksSocialAchievement", "expected \"True\" or \"False\", found " + DefinitionValues.Describe(flag));
            return;
        }
        if (!unlocks)
            return;
        unlocksSocialAchievement = true;
        socialAchievementId = ReadRequiredText(data, "socialAchievementId") ?? "";
    }

    /// <summary>
    /// The saved state as a map. Records describe their state once, in <see cref="WriteState"/>; the deck writes
    /// the same fields straight to JSON when saving, so a subclass that overrides this instead is saved through
    /// this map.
    /// </summary>
    public virtual OrderedDictionary<string, object?> SerializeState()
    {
        var state = new OrderedDictionary<string, object?>();
        WriteState(new StateMapSink(state));
        return state;
    }

    /// <summary>Every saved field, in stored order; each key once.</summary>
    protected internal virtual void WriteState(IStateSink state)
    {
        state.Add("discoveredYear", discoveredYear);
        state.Add("discoveredBy", discoveredBy);
        state.Add("viewed", DefinitionValues.FlagText(viewed));
    }

    public virtual void DeserializeState(IDictionary<string, object?>? stateDict)
    {
        if (stateDict == null)
            return;
        ReadStateInteger(stateDict, "discoveredYear", ref discoveredYear);
        if (TryGetState(stateDict, "discoveredBy", out var by))
        {
            if (by is string name)
                discoveredBy = name;
            else
                WarnState("discoveredBy", by);
        }
        if (TryGetState(stateDict, "viewed", out var seen))
        {
            if (DefinitionValues.TryReadFlagText(seen, out var flag))
                viewed = flag;
            else
                WarnState("viewed", seen);
        }
    }

    /// <summary>Called whenever the record is used in play; discovery happens once.</summary>
    public virtual void MarkUsed()
    {
        if (discoveredYear == Never)
        {
            discoveredYear = GameController.TotalTime;
            discoveredBy = GameController.CaptainName;
        }
        if (unlocksSocialAchievement && !string.IsNullOrEmpty(socialAchievementId))
            SocialAchievementReporter?.Invoke(socialAchievementId);
    }

    // Saved state is ours, not the authors': a damaged value is a warning and the field keeps what it had.
    protected bool TryGetState(IDictionary<string, object?> stateDict, string key, out object? value)
    {
        if (stateDict.TryGetValue(key, out value))
            return true;
        Log.Warning($"[Content] The saved state of {RecordKind} \"{id}\" has no \"{key}\"; it keeps its current value.");
        return false;
    }

    protected void ReadStateInteger(IDictionary<string, object?> stateDict, string key, ref int field)
    {
        if (!TryGetState(stateDict, key, out var value))
            return;
        if (DefinitionValues.TryReadJsonInteger(value, out var number))
            field = number;
        else
            WarnState(key, value);
    }

    protected void WarnState(string key, object? value) =>
        Log.Warning($"[Content] The saved state of {RecordKind} \"{id}\" has an unreadable \"{key}\" ({DefinitionValues.Describe(value)}); it keeps its current value.");
}
