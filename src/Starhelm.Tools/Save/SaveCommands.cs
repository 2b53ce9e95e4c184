/*
 * Builds the save command with two subcommands: dump prints a store's keys and values as indented
 * JSON, and fuzz runs SaveFuzzer over randomly damaged saves. Each returns its exit code, 0 for
 * success and 1 when the save is missing or unreadable or the fuzzer has findings. Results go to
 * standard output, while progress and errors go to standard error, so the JSON can be piped.
 */
using System.CommandLine;
using Microsoft.Data.Sqlite;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;
using Starhelm.Timeline.History;

namespace Starhelm.Tools.Save;

/// <summary>`save dump`: every key and value of a saved game as one JSON object, for support and tests.</summary>
public static class SaveCommands
{
    public static Command Create()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder (default: the player's own)" };
        var dump = new Command("dump", "Print every key and value of a save as JSON") { dataDir };
        dump.SetAction(result => Dump(result.GetValue(dataDir), Console.Out));
        var inputs = new Option<int>("--inputs") { Description = "How many damaged saves to try", DefaultValueFactory = _ => 100_000 };
        var seed = new Option<int>("--seed") { Description = "The seed of the damage", DefaultValueFactory = _ => 1 };
        var assets = new Option<string?>("--assets") { Description = "The assets folder (default: ./assets)" };
        var fuzz = new Command("fuzz", "Damage real saves at random, load each, play four turns and load it again") { inputs, seed, assets };
        fuzz.SetAction(result => Fuzz(result.GetValue(inputs), result.GetValue(seed), result.GetValue(assets)));
        return new Command("save", "Inspect saved games") { dump, fuzz };
    }

    public static int Fuzz(int inputs, int seed, string? assetsDirectory)
    {
        // An explicit folder wins, then ./assets if it exists, then the loader's default.
        var directory = assetsDirectory ?? (Directory.Exists("assets") ? "assets" : Starhelm.Engine.Assets.AssetLoader.DefaultRoot());
        var fuzzer = new SaveFuzzer(directory, seed);
        var findings = fuzzer.Run(inputs, done => Console.Error.WriteLine($"{done:N0} of {inputs:N0} saves tried"));
        foreach (var finding in findings)
            Console.WriteLine(finding);
        // Run spells out at most 20 findings while Failures counts them all: 35 failures read as
        // 35 failed, the first 20 listed.
        Console.WriteLine(findings.Count == 0 ? $"{inputs:N0} damaged saves loaded, played and loaded again; none threw or got stuck." : $"{fuzzer.Failures:N0} of {inputs:N0} damaged saves failed; the first {findings.Count} are listed.");
        return findings.Count == 0 ? 0 : 1;
    }

    public static int Dump(string? dataDir, TextWriter output)
    {
        var path = DataFolder.StorePath(DataFolder.Resolve(dataDir));
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"There is no saved game at {path}.");
            return 1;
        }
        // Read-only, no recovery: looking at a save never changes it or anything beside it.
        KeyValueStore store;
        try
        {
            store = KeyValueStore.OpenReadOnly(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The saved game at {path} cannot be read: {e.Message.Trim()}");
            return 1;
        }
        // Takes over disposal here, because the store is assigned inside the try but used after
        // it.
        using var opened = store;
        var map = new OrderedDictionary<string, object?>();
        // Null when the history list has no rows; a value stored under StoreKey itself is then
        // printed like any other key.
        var history = store.ReadList(MissionHistory.ListName).Count > 0 ? MissionHistory.StoredText(store) : null;
        // StoreKey is added because history kept as list rows may have no key of its own. The
        // empty string stands for no history and is filtered out, Distinct drops a StoreKey that
        // is also in Keys, and ordinal order keeps dumps comparable.
        foreach (var key in store.Keys.Append(history != null ? MissionHistory.StoreKey : "").Where(k => k.Length > 0).Distinct().Order(StringComparer.Ordinal))
        {
            if (key == MissionHistory.StoreKey && history != null)
            {
                map[key] = history;
                continue;
            }
            store.TryGetValue(key, out var value);
            // Integers stay JSON numbers and the rest is written as text.
            map[key] = value.IsInt ? value.Int : value.Text;
        }
        output.WriteLine(JsonText.Write(map, indented: true));
        return 0;
    }
}
