using System.Runtime.CompilerServices;
using Starhelm.App;
using Starhelm.Content;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Services;
using Starhelm.Engine.Storage;
using Starhelm.Rules;
using Starhelm.Services;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Rules;

/// <summary>
/// A fresh game for one rules test: the rules fixture read in place, an in-memory store, a seeded random source,
/// recorded analytics and log, an engine stepped by hand, and every class-level state reset before and after.
/// </summary>
public sealed class RulesWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly PlatformSnapshot saved = PlatformSnapshot.Take();

    public RulesWorld(int seed = 7)
    {
        ResetClassState();
        Platform.Store = KeyValueStore.InMemory();
        Platform.Assets = new AssetLoader(FixtureFolder());
        Platform.Random = new RandomSource(seed);
        Platform.DeviceLanguage = "English";
        Analytics.Service = Recorder;
        EngineCore.RethrowComponentErrors = true;
        Log.IsDebugBuild = true;
        Log.AddSink(LogLines);
        Engine = new EngineCore();
        PlatformContext.Current.Engine = Engine;
    }

    public EngineCore Engine { get; }

    public RecordingAnalyticsService Recorder { get; } = new();

    public RecordingLogSink LogLines { get; } = new();

    public KeyValueStore Store => Platform.Store;

    public FakeScreen Screen { get; } = new();

    public static string FixtureFolder([CallerFilePath] string file = "") =>
        Path.Combine(Path.GetDirectoryName(file)!, "..", "Fixtures", "Rules");

    /// <summary>The game component on a scene object of its own, with the fakes wired in (or none for a bare run).</summary>
    public GameController CreateController(bool withScreen = true, Action<GameController>? setup = null)
    {
        var holder = new SceneObject("GameController", Engine.ActiveScene);
        return holder.AddComponent<GameController>(controller =>
        {
            if (withScreen)
                Screen.WireInto(controller);
            setup?.Invoke(controller);
        });
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame) + 1);

    public static Card Card(string id) => GameController.CardsDeck!.GetElement(id)!;

    public static Modificator Modificator(string id) => GameController.ModificatorsDeck!.GetElement(id)!;

    /// <summary>Puts a card on the table as the next draw would.</summary>
    public static void Table(GameController controller, string cardId)
    {
        GameController.CardsDeck!.RequestSetNextElement(cardId, immediate: true);
        controller.GetNextCard(incrementTime: false);
        Assert.Equal(cardId, GameController.CurrentCard?.id);
    }

    /// <summary>What the card view does on a chosen answer: it takes a unit of the lock, then hands the answer over.</summary>
    public static void Swipe(GameController controller, SwipeDirection side)
    {
        controller.LockInputCounter++;
        controller.ApplyCardEffect(side);
    }

    /// <summary>Puts <paramref name="cardId"/> on the table and answers it.</summary>
    public static void Answer(GameController controller, string cardId, SwipeDirection side)
    {
        Table(controller, cardId);
        Swipe(controller, side);
    }

    public static void SetGauges(int food, int crew, int metropolis, int planet)
    {
        GameController.SetResourceAmount(ResourceType.Food, food);
        GameController.SetResourceAmount(ResourceType.Crew, crew);
        GameController.SetResourceAmount(ResourceType.Metropolis, metropolis);
        GameController.SetResourceAmount(ResourceType.Planet, planet);
    }

    public static void ResetClassState()
    {
        GameStateReset.ForTests();
        FakeAnimation.Played.Clear();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        ResetClassState();
        saved.Restore();
    }
}
