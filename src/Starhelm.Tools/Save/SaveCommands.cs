using System.CommandLine;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;

namespace Starhelm.Tools.Save;

/// <summary>`save dump`: every key and value of a saved game as one JSON object, for support and tests.</summary>
public static class SaveCommands
{
    public static Command Create()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder (default: the player's own)" };
        var dump = new Command("dump", "Print every key and value of a save as JSON") { dataDir };
        dump.SetAction(result => Dump(result.GetValue(dataDir), Console.Out));
        return new Command("save", "Inspect saved games") { dump };
    }

    public static int Dump(string? dataDir, TextWriter output)
    {
        var path = DataFolder.StorePath(DataFolder.Resolve(dataDir));
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"There is no saved game at {path}.");
            return 1;
        }
        // Read the file directly so that looking at a save never changes it (no recovery, no rename).
        using var file = SqliteStoreFile.Open(path);
        var entries = file.ReadAll();
        var map = new OrderedDictionary<string, object?>();
        foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
        {
            var value = entries[key];
            map[key] = value.IsInt ? value.Int : value.Text;
        }
        output.WriteLine(JsonText.Write(map, indented: true));
        return 0;
    }
}
