/*
 * Hands out captain names from a shuffled list that is kept in the platform store, so the order
 * survives between runs. The first request loads the list into the current mission state,
 * shuffling the names asset only when the store has no order yet. After that the captain number
 * alone picks the name, and each pick is also written to the mission's history.
 */
using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Localization;
using Starhelm.Timeline.History;
using Starhelm.Util;

namespace Starhelm.Rules;

/// <summary>The captains' names: the names asset shuffled once, stored, and reshuffled when used up.</summary>
public static class CaptainNames
{
    public const string CaptainNamesJsonFileName = "CaptainNames";
    public const string CaptainNamesStoreKey = "ShuffledCaptainNames";

    public static List<string>? ShuffledCaptainNames
    {
        get => MissionState.Current.ShuffledCaptainNames;
        private set => MissionState.Current.ShuffledCaptainNames = value;
    }

    public static void Init()
    {
        var store = Platform.Store;
        // An existing key wins over the asset, so edits to the asset show only after the key is
        // deleted.
        if (!store.HasKey(CaptainNamesStoreKey))
        {
            var names = ReadNamesAsset();
            names.Shuffle();
            store.SetString(CaptainNamesStoreKey, string.Join(",", names));
        }
        ShuffledCaptainNames = store.GetString(CaptainNamesStoreKey, "").ReadCommaSepparatedList(name => name);
    }

    /// <summary>The first field of each record of the names asset, in file order; none when it is missing.</summary>
    public static List<string> ReadNamesAsset()
    {
        var names = new List<string>();
        var text = Platform.Assets.LoadText(CaptainNamesJsonFileName);
        if (text == null)
        {
            Log.Error($"[CaptainNames] The names asset \"{CaptainNamesJsonFileName}\" is missing; captains are known by their number.");
            return names;
        }
        var reader = new CsvRecordReader(text);
        for (var record = reader.ReadRecord(); record != null; record = reader.ReadRecord())
        {
            if (record.Count > 0)
                names.Add(record[0]);
        }
        return names;
    }

    public static string GetNext()
    {
        if (ShuffledCaptainNames == null)
            Init();
        // Only the exact count triggers this: with 40 names, captain 40 gets a new shuffle and
        // index 0, captain 41 index 1, while captain 80 starts the same order again.
        if (GameController.CaptainNumber == ShuffledCaptainNames!.Count)
        {
            // Used up once: a new shuffle from here on.
            Platform.Store.DeleteKey(CaptainNamesStoreKey);
            Init();
        }
        var names = ShuffledCaptainNames!;
        // The empty case must come first, since a remainder by zero throws. The unsigned casts
        // keep the index from going negative.
        var name = names.Count == 0
            ? GameController.CaptainNumber.ToString(CultureInfo.InvariantCulture)
            : names[(int)((uint)GameController.CaptainNumber % (uint)names.Count)];
        MissionState.Current.History.Record(TimelineEvent.TimelineEventType.NEW_CAPTAIN, GameController.TotalTime, name, GameController.Location);
        return name;
    }
}
