using System.CommandLine;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;
using Starhelm.Rules;

namespace Starhelm.Tools.State;

/// <summary>`state --store FILE [--assets DIR]`: loads a saved game through the game's own code and prints what it sees.</summary>
public static class StateCommand
{
    public static Command Create()
    {
        var store = new Option<string>("--store") { Description = "The store file of the saved game", Required = true };
        var assets = new Option<string?>("--assets") { Description = "The assets folder (default: ./assets)" };
        var command = new Command("state", "Load a saved game as the game does and print its state as JSON") { store, assets };
        command.SetAction(result => Run(result.GetValue(store)!, result.GetValue(assets), Console.Out));
        return command;
    }

    public static int Run(string storeFile, string? assetsDirectory, TextWriter output)
    {
        if (!File.Exists(storeFile))
        {
            Console.Error.WriteLine($"There is no store file at {storeFile}.");
            return 1;
        }
        // Standard output carries the JSON only; warnings still reach standard error.
        Log.MinimumLevel = LogLevel.Warning;
        var directory = assetsDirectory ?? (Directory.Exists("assets") ? "assets" : AssetLoader.DefaultRoot());
        // Opened as it is, with no recovery: looking at a game never moves or changes its file.
        KeyValueStore store;
        try
        {
            store = KeyValueStore.OpenReadOnly(storeFile);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"The store file {storeFile} cannot be read: {e.Message.Trim()}");
            return 1;
        }
        using var opened = store;
        Platform.Store = store;
        Platform.Assets = new AssetLoader(directory);
        // Nothing is saved.
        GameController.LoadSavedGame();
        output.WriteLine(JsonText.Write(GameStateReport.Build(), indented: true));
        return 0;
    }
}
