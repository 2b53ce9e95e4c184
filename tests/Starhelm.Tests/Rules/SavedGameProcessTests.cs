/*
 * Checks that a game saved to a file loads as the same game in a separate process. The test plays
 * with SavedGameTests.PlayAWhile, saves, and builds the expected state report; RunTools then
 * starts starhelm-tools on the file, and its JSON output must match that report.
 */
using System.Diagnostics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;
using Starhelm.Rules;
using Starhelm.Tests.Content;
using Starhelm.Tests.Fixtures;
using Starhelm.Tools.State;

namespace Starhelm.Tests.Rules;

[Collection("GlobalState")]
public class SavedGameProcessTests
{
    [Fact]
    public void Another_process_loads_the_same_game_from_the_file()
    {
        var file = Path.Combine(Path.GetTempPath(), "starhelm-child-" + Guid.NewGuid().ToString("N") + ".db");
        using var world = new GameWorld(FixturePaths.Content);
        try
        {
            var store = KeyValueStore.OpenFile(file);
            Platform.Store = store;
            SavedGameTests.PlayAWhile(store);
            GameController.SaveGame();
            var expected = GameStateReport.Build();
            // After loading, the card that was on the table is the first request.
            var requests = (OrderedDictionary<string, object?>)expected["requests"]!;
            var cardRequests = (List<object?>)requests["CardsDeck"]!;
            cardRequests.Insert(0, GameController.CurrentCard!.id);
            // Closed before the child opens the file, and replaced so that the platform does not
            // keep a disposed store.
            store.Dispose();
            Platform.Store = KeyValueStore.InMemory();

            var (code, output, errors) = RunTools("state", "--store", file, "--assets", world.Root);
            Assert.True(code == 0, errors);
            // The output is parsed and written again by the same writer, so differences in
            // whitespace do not count.
            Assert.Equal(JsonText.Write(expected, indented: true), JsonText.Write(JsonText.Parse(output), indented: true));
        }
        finally
        {
            // The wildcard also catches side files the store may leave next to the database.
            foreach (var path in Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + "*"))
                File.Delete(path);
        }
    }

    private static (int Code, string Output, string Errors) RunTools(params string[] arguments)
    {
        var tools = Path.Combine(AppContext.BaseDirectory, "starhelm-tools.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(tools);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Both streams are read while the child runs; a full pipe would block it and the wait
        // would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("starhelm-tools did not finish");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
