/*
 * Builds a complete headless game for a test and drives it by hand, with no window or real clock.
 * The constructor resets static state, installs the test's platform services, runs the game's
 * start-up and registers the scenes, but loads none: the test picks one with LoadScene. Time moves
 * only through Step, which the waiting, touch and key helpers all end in, so a run is counted in
 * fixed frames. Because the services live in static state, a world must be disposed before the
 * next one is built.
 */
using System.Numerics;
using Starhelm.App;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Services;
using Starhelm.Engine.Storage;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.App;

/// <summary>
/// The real game over the real assets, headless: the three scenes registered, start-up run with a recorder for
/// analytics, an in-memory store, a seeded random source, a recording sound device and a pointer that sends
/// synthetic touches. Every class-level state is put back afterwards.
/// </summary>
public sealed class SceneWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Field initializers run before the constructor body, so this captures the platform as it was
    /// before the world changes anything.
    /// </summary>
    private readonly PlatformSnapshot saved = PlatformSnapshot.Take();

    /// <summary>Saves into <paramref name="store"/> a game past the ship intro with a card on the table; that card's id.</summary>
    public static string SaveWithCardOnTable(KeyValueStore store)
    {
        // Building the world points Platform.Store at the caller's store, so the key and the save
        // below land there and outlive this world, which is disposed on return.
        using var first = new SceneWorld(store: store);
        Platform.Store.SetInt(GameController.IntroTutorialKey, 1);
        first.Engine.LoadScene(GameSceneBuilder.Name);
        first.StepUntil(() => GameController.CurrentCard != null, "a card on the table");
        var card = GameController.CurrentCard!.id;
        GameController.SaveGame();
        return card;
    }

    /// <summary>
    /// The fixed default seed makes a run repeatable. A store passed in must already hold whatever
    /// start-up should load, since start-up runs in here.
    /// </summary>
    public SceneWorld(int seed = 11, KeyValueStore? store = null)
    {
        ResetClassState();
        Platform.Store = store ?? KeyValueStore.InMemory();
        Platform.Assets = new AssetLoader(Popups.PopupWorld.RepoAssets());
        Platform.Random = new RandomSource(seed);
        Platform.DeviceLanguage = "English";
        AudioSystem.Device = Sound;
        EngineCore.RethrowComponentErrors = true;
        // Attached before start-up so that its log lines are captured as well.
        Log.AddSink(LogLines);
        SystemInitialization.InitializeGame(Recorder, new BuildSettings());
        // A test that needs another screen size sets it after construction and before loading a
        // scene.
        Engine = new EngineCore { ScreenSize = new Vector2(540, 960) };
        PlatformContext.Current.Engine = Engine;
        StartSceneBuilder.Register(Engine);
        GameSceneBuilder.Register(Engine);
        MenuSceneBuilder.Register(Engine);
        Events = new EventSystem(Engine);
    }

    public EngineCore Engine { get; }

    public EventSystem Events { get; }

    public RecordingAudioDevice Sound { get; } = new();

    public RecordingAnalyticsService Recorder { get; } = new();

    public RecordingLogSink LogLines { get; } = new();

    public float Time { get; private set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(Frame);
            Time += Frame;
        }
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.51 s is 30.6 frames and
    /// steps 31.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Steps until the condition holds (fails after <paramref name="limit"/> seconds).</summary>
    public void StepUntil(Func<bool> condition, string what, float limit = 30f)
    {
        // The condition is tested before the first step, so one that already holds costs no frame.
        // The limit is checked after each step and before the next test, so a condition that comes
        // true only on the last allowed frame still fails.
        var waited = 0f;
        while (!condition())
        {
            Step();
            waited += Frame;
            Assert.True(waited < limit, $"after {limit} s still waiting for: {what}");
        }
    }

    /// <summary>
    /// Looks in the active scene only and throws when nothing matches, which tests also use to
    /// prove that an object is gone.
    /// </summary>
    public SceneObject Find(string name) =>
        Engine.ActiveScene.Roots.Select(r => FindIn(r, name)).FirstOrDefault(o => o != null)
        ?? throw new InvalidOperationException($"No object named {name} in scene {Engine.ActiveScene.Name}.");

    /// <summary>
    /// Depth first, parent before children, and the first match wins. Inactive objects count; a
    /// destroyed one is passed over, though its children are still searched.
    /// </summary>
    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (o.Name == name && !o.IsDestroyed)
            return o;
        foreach (var child in o.ChildrenList)
        {
            if (FindIn(child, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// The object must have a RectTransform, or the cast throws.
    /// </summary>
    public static Vector2 CentreOf(SceneObject o)
    {
        var rt = (RectTransform)o.Transform;
        return Vector2.Transform(rt.Rect.Center, rt.WorldMatrix);
    }

    public void Touch(TouchPhase phase, Vector2 canvas)
    {
        Engine.Input.FeedTouch(new Touch(0, phase, CanvasFit.Of(Engine).CanvasToViewport(canvas)));
        Step();
    }

    public void Click(SceneObject o)
    {
        // Read once, so the release lands where the press did even if the pressed object moves or
        // scales in between.
        var at = CentreOf(o);
        Touch(TouchPhase.Began, at);
        Touch(TouchPhase.Ended, at);
    }

    /// <summary>A finger drag across the canvas over some frames, held, then lifted.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 30, int hold = 10, Action? whileHeld = null)
    {
        // With the defaults this takes 42 frames: one press, 30 moves, 10 held at the end point
        // and one release. The last move has a fraction of 30/30 and so lands on the target, and
        // the callback runs while the finger is still down.
        Touch(TouchPhase.Began, from);
        for (var i = 1; i <= frames; i++)
            Touch(TouchPhase.Moved, Vector2.Lerp(from, to, i / (float)frames));
        for (var i = 0; i < hold; i++)
            Touch(TouchPhase.Moved, to);
        whileHeld?.Invoke();
        Touch(TouchPhase.Ended, to);
    }

    public void PressBack()
    {
        Engine.Input.FeedKey(Key.Escape);
        Step();
    }

    public List<string> EventNames() => [.. Recorder.Events.Select(e => e.Name)];

    public static void ResetClassState()
    {
        GameStateReset.ForTests();
        AudioSystem.ResetForTests();
    }

    public void Dispose()
    {
        Events.Detach();
        Log.RemoveSink(LogLines);
        // The snapshot goes back after the reset, so the platform ends with its earlier values
        // whatever the reset touched.
        ResetClassState();
        saved.Restore();
    }
}
