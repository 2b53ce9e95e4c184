using System.Numerics;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Storage;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Table;
using Starhelm.Tests.Content;
using Starhelm.Tests.Rules;

namespace Starhelm.Tests.Reliability;

/// <summary>
/// The rules fixture copied to a folder of its own, so a test can damage any file of it, and a real store file
/// beside it. <see cref="Start"/> opens the store and starts the real rules on the real card table.
/// </summary>
public sealed class DamageWorld : IDisposable
{
    private readonly RulesWorld rules;
    private readonly TempFolder folder = new();
    private KeyValueStore? store;

    public DamageWorld()
    {
        rules = new RulesWorld();
        rules.Screen.Popups.CloseAtOnce = true;
        AssetsRoot = folder.File("assets");
        GameWorld.CopyDirectory(RulesWorld.FixtureFolder(), AssetsRoot);
        // The table's own lines and every card's text and character, so a healthy start logs nothing at all.
        var lines = new List<string>
        {
            "year,Year", "years_in_command,Years in command",
            // The tutorial hand's captions.
            $"{TutorialHand.KeysHintKey},or press the arrows", $"{TutorialHand.StickHintKey},or tilt the stick",
        };
        lines.AddRange(Enum.GetNames<Starhelm.Content.ResourceType>().Select(r => $"{r}_name,{r}"));
        var cards = Starhelm.Engine.Json.JsonText.ParseObject(File.ReadAllText(Asset("CardsJsonDefinitions.json")))!;
        foreach (var (id, record) in cards)
        {
            lines.Add($"Card_{id}_desc,Card {id}.");
            if (record is IDictionary<string, object?> map && map.TryGetValue("character", out var c) && c is string character)
                lines.Add($"{character},{character}");
        }
        var present = Directory.GetFiles(AssetsRoot, "*.csv").Where(f => !f.EndsWith("CaptainNames.csv", StringComparison.Ordinal))
            .SelectMany(File.ReadLines).Select(l => l.Split(',')[0]).ToHashSet();
        File.AppendAllText(Asset("Translations.csv"),
            string.Join("\n", lines.DistinctBy(l => l.Split(',')[0]).Where(l => !present.Contains(l.Split(',')[0]))) + "\n");
        SavePath = folder.File("save/Starhelm.db");
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
    }

    public string AssetsRoot { get; }

    public string SavePath { get; }

    public string SaveFolder => Path.GetDirectoryName(SavePath)!;

    public RecordingLogSink LogLines => rules.LogLines;

    public GameController? Controller { get; private set; }

    public CardTable Table { get; private set; } = null!;

    public Starhelm.Engine.Engine Engine => rules.Engine;

    public string Asset(string relative) => Path.Combine(AssetsRoot, relative);

    /// <summary>Writes a store file with these values, as an earlier run would have saved them.</summary>
    public void SaveBefore(Action<KeyValueStore> fill)
    {
        using var earlier = KeyValueStore.OpenFile(SavePath);
        fill(earlier);
        Assert.True(earlier.Save());
    }

    /// <summary>A save in the middle of a mission (year 3040, the second captain, "Drain_Food" on the table), one value damaged.</summary>
    public void SaveMidMission(string? damagedKey = null, object? damagedValue = null)
    {
        SaveBefore(store =>
        {
            store.SetInt("TotalTime", 3040);
            // The history is read when a captain takes command: the one before has just died.
            store.SetString("CaptainName", damagedKey == "TimelineHistory" ? "" : "Brenna Holt");
            store.SetInt("CaptainCommandTime", 12);
            store.SetInt("CaptainNumber", 2);
            store.SetString("Location", "Ship");
            store.SetString("CurrentCard", "Drain_Food");
            store.SetString("SubsetOpened", "Generic");
            store.SetString("ActiveModificators", "");
            store.SetInt(GameController.IntroTutorialKey, 1);
            foreach (var resource in Enum.GetValues<Starhelm.Content.ResourceType>())
            {
                store.SetInt(resource.ToString(), 40);
                store.SetInt(GameController.ResourceTutorialKey(resource), 1);
            }
            if (damagedKey == null)
                return;
            if (damagedValue is int number)
                store.SetInt(damagedKey, number);
            else
                store.SetString(damagedKey, (string)damagedValue!);
        });
    }

    /// <summary>The shipped game's own folder of assets.</summary>
    public static string ShippedAssets([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", "..", "assets"));

    /// <summary>
    /// Every picture the table draws, as shipped (portraits, settings, places, the interface), plus a
    /// gameplay icon for each fixture modificator: the table then misses no picture at all.
    /// </summary>
    public void ShipTablePictures()
    {
        foreach (var folder in new[] { "Character", "Context", "Location", "UI" })
            GameWorld.CopyDirectory(Path.Combine(ShippedAssets(), folder), Asset(folder));
        var icon = Directory.GetFiles(Path.Combine(ShippedAssets(), "Modificator", "Gameplay"), "*.svg").First();
        Directory.CreateDirectory(Asset("Modificator/Gameplay"));
        var modificators = Starhelm.Engine.Json.JsonText.ParseObject(File.ReadAllText(Asset("ModificatorsJsonDefinitions.json")))!;
        foreach (var id in modificators.Keys)
            File.Copy(icon, Asset($"Modificator/Gameplay/{id}.svg"));
    }

    /// <summary>
    /// Opens the store, builds the table and wakes the rules, then steps until the first card can be answered.
    /// With <paramref name="reportMissingAssets"/> the loader logs missing pictures and sounds, as in the game.
    /// </summary>
    public void Start(bool settle = true, bool realSounds = false, bool reportMissingAssets = false)
    {
        store = KeyValueStore.OpenFile(SavePath);
        Platform.Store = store;
        Platform.Assets = new AssetLoader(AssetsRoot) { ReportsMissingAssets = reportMissingAssets };
        Engine.ScreenSize = new Vector2(1080, 1920);
        Engine.RegisterScene("Game", _ => { });
        Engine.LoadScene("Game");
        var canvas = new SceneObject("Canvas", Engine.ActiveScene, rectTransform: true);
        ((RectTransform)canvas.Transform).Stretch();
        events = new EventSystem(Engine);
        var sounds = realSounds
            ? Starhelm.Audio.SoundManagerTemplate.Build(new SceneObject("Sounds", Engine.ActiveScene)).GetComponent<Starhelm.Audio.SoundManager>()
            : null;
        Controller = new SceneObject("GameController", Engine.ActiveScene).AddComponent<GameController>(c =>
        {
            Table = CardTableBuilder.Build(canvas);
            Table.WireInto(c);
            c.popups = rules.Screen.Popups;
            c.soundEffects = sounds != null ? sounds : rules.Screen.Sounds;
        });
        Step();
        if (settle)
            Settle();
    }

    private EventSystem? events;

    public void Step(int frames = 1) => rules.Step(frames);

    public void Settle(int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && (Controller!.LockInput || Table.Card.OutAnimationInProgress); i++)
            Step();
        Assert.False(Controller!.LockInput, "the input lock never came free");
    }

    /// <summary>A card is on the table, shown, and answering it by keyboard plays the turn through.</summary>
    public void AnswerACard()
    {
        var card = GameController.CurrentCard;
        Assert.NotNull(card);
        Assert.Equal(card.CharacterName, Table.Card.characterNameText!.Value);
        var year = GameController.TotalTime;
        // A slow drag to the right past the choosing distance, then lifted.
        var from = new Vector2(0.5f, 0.45f);
        var to = from + new Vector2(0.09f, 0f);
        Touch(TouchPhase.Began, from);
        for (var i = 0; i < 8; i++)
            Touch(TouchPhase.Stationary, from);
        for (var i = 1; i <= 30; i++)
            Touch(TouchPhase.Moved, Vector2.Lerp(from, to, i / 30f));
        for (var i = 0; i < 8; i++)
            Touch(TouchPhase.Stationary, to);
        Touch(TouchPhase.Ended, to);
        rules.StepSeconds(1.2f);
        Settle();
        Assert.NotNull(GameController.CurrentCard);
        Assert.True(GameController.TotalTime != year || GameController.CurrentCard != card, "the answer was not played");
    }

    private void Touch(TouchPhase phase, Vector2 viewport)
    {
        Engine.Input.FeedTouch(new Touch(0, phase, viewport));
        Step();
    }

    /// <summary>The warnings and errors logged so far.</summary>
    public List<string> Problems() =>
        LogLines.Lines.Where(l => l.Level is LogLevel.Warning or LogLevel.Error).Select(l => l.Message).ToList();

    public void Dispose()
    {
        events?.Detach();
        rules.Dispose();
        store?.Dispose();
        folder.Dispose();
    }
}
