using System.Globalization;
using Starhelm.App;
using Starhelm.Content;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Services;
using Starhelm.Engine.Storage;
using Starhelm.Rules;
using Starhelm.Services;
using Starhelm.Timeline.History;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tools.Save;

/// <summary>
/// Damages real saves at random — a value swapped for another kind, a text cut or spliced, a number out of
/// range, a history row broken — then loads each, plays four turns, saves and loads it again. A save that
/// throws, or that leaves no card to draw after loading, is a finding.
/// </summary>
public sealed class SaveFuzzer(string assetsDirectory, int seed)
{
    private static readonly string[] Splices =
    [
        "\"", "{", "}", "[", "]", ",", ":", "\\", "null", "-1", "2147483648", "9223372036854775807", "\n", "\u0000", "舰", "Ship", "Planet9",
        "{\"type\":\"WARP\",\"year\":3100,\"id\":\"x\",\"location\":\"Ship\"}", "\"newField\":1",
    ];

    private static readonly long[] Numbers = [0, -1, 3018, 100_000, int.MaxValue, int.MinValue, 4_294_970_576, long.MaxValue, long.MinValue];

    private readonly Random random = new(seed);
    private EngineCore? engine;
    private GameController? game;

    /// <summary>How many inputs of the last run failed (the findings spell out the first few).</summary>
    public int Failures { get; private set; }

    /// <summary>Runs <paramref name="inputs"/> damaged saves; the findings, at most a few of them spelled out.</summary>
    public List<string> Run(int inputs, Action<int>? progress = null)
    {
        var previousSinks = Log.GetSinks();
        Log.SetSinks();
        var findings = new List<string>();
        try
        {
            var seeds = Enumerable.Range(0, 4).Select(n => PlayedSave(40 + n * 60)).ToList();
            for (var i = 0; i < inputs; i++)
            {
                var (values, rows, damaged) = Mutate(seeds[random.Next(seeds.Count)]);
                var finding = Try(values, rows);
                if (progress != null && i % 1000 == 999)
                    progress(i + 1);
                if (finding == null)
                    continue;
                Failures++;
                if (findings.Count < 20)
                    findings.Add($"input {i} (damaged: {string.Join(", ", damaged)}): {finding}");
            }
        }
        finally
        {
            Log.SetSinks(previousSinks);
            Platform.Store = KeyValueStore.InMemory();
            MissionState.Reset();
        }
        return findings;
    }

    private void Reset(KeyValueStore store)
    {
        GameStateReset.ForTests();
        Platform.Store = store;
        Platform.Assets = new AssetLoader(assetsDirectory);
        Platform.Random = new RandomSource(random.Next());
        Analytics.Service = new NullAnalyticsService();
        Log.IsDebugBuild = false;
        engine = new EngineCore();
        engine.RegisterScene("Game", scene => game = new SceneObject("GameController", scene).AddComponent<GameController>());
    }

    // A real save: a fresh game played for some turns.
    private (Dictionary<string, StoreValue> Values, List<string> Rows) PlayedSave(int turns)
    {
        var file = new MemoryStoreFile(new Dictionary<string, StoreValue>(), []);
        Reset(KeyValueStore.Over(file));
        engine!.LoadScene("Game");
        Settle();
        for (var turn = 0; turn < turns; turn++)
            PlayTurn();
        GameController.SaveGame();
        return (new Dictionary<string, StoreValue>(file.Values), [.. file.Rows]);
    }

    // The damaged save, and what was damaged (so a finding can be looked into).
    private (Dictionary<string, StoreValue>, List<string>, List<string>) Mutate((Dictionary<string, StoreValue> Values, List<string> Rows) save)
    {
        var values = new Dictionary<string, StoreValue>(save.Values);
        var rows = new List<string>(save.Rows);
        var damaged = new List<string>();
        var keys = values.Keys.Order(StringComparer.Ordinal).ToArray();
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            if (rows.Count > 0 && random.Next(5) == 0)
            {
                var at = random.Next(rows.Count);
                rows[at] = Damage(rows[at]);
                damaged.Add($"history row {at}");
                continue;
            }
            var key = keys[random.Next(keys.Length)];
            var value = values[key];
            values[key] = random.Next(4) switch
            {
                0 => new StoreValue(true, Numbers[random.Next(Numbers.Length)], null),
                1 => StoreValue.FromText(value.IsInt ? value.Int.ToString(CultureInfo.InvariantCulture) + Splices[random.Next(Splices.Length)] : ""),
                _ => StoreValue.FromText(Damage(value.ToString())),
            };
            damaged.Add(values[key].ToString().Length <= 60 ? $"{key}={values[key]}" : key);
        }
        return (values, rows, damaged);
    }

    private string Damage(string text)
    {
        var at = text.Length == 0 ? 0 : random.Next(text.Length);
        return random.Next(3) switch
        {
            0 => text[..at],
            1 => text[..at] + Splices[random.Next(Splices.Length)] + text[at..],
            _ => text.Length == 0 ? Splices[random.Next(Splices.Length)] : text.Remove(at, Math.Min(text.Length - at, random.Next(1, 6))),
        };
    }

    // Load, four turns, save, load again: every step must hold, and a card must be on the table both times.
    private string? Try(Dictionary<string, StoreValue> values, List<string> rows)
    {
        var file = new MemoryStoreFile(values, rows);
        try
        {
            Reset(KeyValueStore.Over(file));
            engine!.LoadScene("Game");
            if (!Settle())
                return "no card can be drawn after loading";
            for (var turn = 0; turn < 4; turn++)
            {
                if (!PlayTurn())
                    return $"no card can be drawn after turn {turn + 1}";
            }
            GameController.SaveGame();
            Reset(KeyValueStore.Over(file));
            engine!.LoadScene("Game");
            return Settle() ? null : "no card can be drawn after loading the saved game again";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    private bool PlayTurn()
    {
        var table = game!;
        table.ApplyCardEffect(random.Next(2) == 0 ? SwipeDirection.Left : SwipeDirection.Right);
        if (table.GameOver)
            table.StartNewCaptainCommand();
        return Settle();
    }

    // Journeys and deaths hold the input for some frames; a table that never gets a card is a stuck save.
    private bool Settle()
    {
        for (var frames = 0; game!.LockInput || GameController.CurrentCard == null; frames++)
        {
            if (frames > 2_000)
                return false;
            engine!.Step(0.05f);
        }
        return true;
    }

    /// <summary>A store file in memory that keeps what is committed, lists included.</summary>
    private sealed class MemoryStoreFile(Dictionary<string, StoreValue> values, List<string> rows) : IStoreFile
    {
        public Dictionary<string, StoreValue> Values { get; } = values;

        public List<string> Rows { get; } = rows;

        public IReadOnlyDictionary<string, StoreValue> ReadAll() => Values;

        public IReadOnlyList<string> ReadList(string list) => list == MissionHistory.ListName ? Rows : [];

        public void Commit(IReadOnlyDictionary<string, StoreValue> changed, IReadOnlyCollection<string> deleted) =>
            Commit(new StoreChanges(changed, deleted, [], new Dictionary<string, List<string>>()));

        public void Commit(StoreChanges changes)
        {
            foreach (var key in changes.Deleted)
                Values.Remove(key);
            foreach (var (key, value) in changes.Changed)
                Values[key] = value;
            if (changes.ClearAllLists || changes.ClearedLists.Contains(MissionHistory.ListName))
                Rows.Clear();
            if (changes.AppendedItems.TryGetValue(MissionHistory.ListName, out var appended))
                Rows.AddRange(appended);
        }

        public void Dispose()
        {
        }
    }
}
