using System.Diagnostics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;
using Starhelm.Tools.Diagnostics;

namespace Starhelm.Tests.Storage;

public class CrashSafetyTests
{
    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_turn()
    {
        using var folder = new TempFolder();
        var random = new Random(2026);
        var lastTurn = 0;
        const int kills = 200;
        for (var k = 0; k < kills; k++)
        {
            using (var child = StartWriter(folder.Path))
            {
                // Wait until it is saving, then kill it somewhere inside its loop.
                // Wait until it is saving, then kill it somewhere inside its loop. Its error output is read
                // only on failure: reading it otherwise would wait for the child to end.
                var line = child.StandardOutput.ReadLine();
                if (line != "saving")
                    Assert.Fail($"kill {k}: the writer did not start: {child.StandardError.ReadToEnd()}");
                Thread.Sleep(random.Next(0, 25));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            using var store = KeyValueStore.OpenFile(DataFolder.StorePath(folder.Path));
            var turn = store.GetInt(StoreWriterCommand.TurnKey);
            Assert.True(turn > lastTurn, $"kill {k}: turn {turn} after {lastTurn}: a save was lost");
            for (var i = 0; i < StoreWriterCommand.KeysPerTurn; i++)
                Assert.Equal(StoreWriterCommand.Value(turn, i), store.GetString(StoreWriterCommand.Key(i)));
            Assert.EndsWith("," + turn, "," + store.GetString("History"));
            lastTurn = turn;
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
    }

    private static Process StartWriter(string dataDir)
    {
        var tools = Path.Combine(AppContext.BaseDirectory, "starhelm-tools.dll");
        var start = new ProcessStartInfo("dotnet", ["exec", tools, "debug", "store-writer", "--data-dir", dataDir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        return Process.Start(start)!;
    }
}
