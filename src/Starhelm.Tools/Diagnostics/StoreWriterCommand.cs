using System.CommandLine;
using System.Globalization;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;

namespace Starhelm.Tools.Diagnostics;

/// <summary>
/// `debug store-writer`: saves numbered turns in a loop until killed, every turn rewriting a set of keys that
/// must agree with each other. Crash tests kill it at random moments and check the store afterwards.
/// </summary>
public static class StoreWriterCommand
{
    public const string TurnKey = "Turn";
    public const int KeysPerTurn = 24;

    public static Command Create()
    {
        var dataDir = new Option<string>("--data-dir") { Description = "The data folder to write in", Required = true };
        var writer = new Command("store-writer", "Save consistent turns in a loop until killed (crash tests)") { dataDir };
        writer.SetAction(result => Run(result.GetValue(dataDir)!));
        return new Command("debug", "Diagnostics for tests") { writer };
    }

    public static int Run(string dataDir)
    {
        using var store = KeyValueStore.OpenFile(DataFolder.StorePath(DataFolder.Resolve(dataDir)));
        var turn = store.GetInt(TurnKey);
        var announced = false;
        while (true)
        {
            turn++;
            store.SetInt(TurnKey, turn);
            for (var i = 0; i < KeysPerTurn; i++)
                store.SetString(Key(i), Value(turn, i));
            store.SetString("History", string.Join(",", Enumerable.Range(Math.Max(1, turn - 50), Math.Min(turn, 51))));
            store.Save();
            if (!announced)
            {
                // The parent waits for this line so every kill lands in the saving loop.
                Console.Out.WriteLine("saving");
                Console.Out.Flush();
                announced = true;
            }
        }
    }

    public static string Key(int i) => "K" + i.ToString(CultureInfo.InvariantCulture);

    public static string Value(int turn, int i) => string.Create(CultureInfo.InvariantCulture, $"{turn}:{i}:{new string('x', i * 7)}");
}
