using System.Globalization;
using System.Numerics;
using Starhelm.App;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Services;
using Starhelm.Engine.Storage;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Table;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Bench;

/// <summary>
/// One frame of the real game scene, headless: <c>Engine.Step</c> with its draw list and the pointer event
/// system, the real content and art paths, the approximate text metrics the headless tests use. Measured once
/// with the card at rest and once with a finger dragging it back and forth past the answer distance.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    private const double GoalMs = 0.5;
    private const float Frame = 1f / 60f;
    private const int Warmup = 600;
    private const int Runs = 1200;

    // The finger swings this far either side of the card's centre (canvas units), far enough to show the answer.
    private const float Swing = 300f;
    private const int SwingFrames = 90;

    public string Name => "Frame";

    public string Description => "Engine.Step plus the draw list of the game scene, at rest and while a card is dragged";

    public BenchResult Run()
    {
        var engine = StartGame();
        var drawer = CardOf(engine);
        var card = (RectTransform)drawer.SceneObject.Transform;
        // The first cards show the tutorial hand swinging the card; play on to a card that lies still.
        for (var answered = 0; drawer.IsTutorialHandShown || GameController.CurrentCard?.id == GameController.IntroTutorialCardId; answered++)
        {
            if (answered > 20)
                throw new InvalidOperationException("The tutorial cards never ended.");
            Answer(engine);
        }

        var atRest = Measurement.Run(() => engine.Step(Frame), Warmup, Runs);
        var restingX = card.AnchoredPosition.X;

        var fit = CanvasFit.Of(engine);
        engine.Input.FeedTouch(new Touch(0, TouchPhase.Began, fit.CanvasToViewport(centre)));
        engine.Step(Frame);
        var frame = 0;
        var leftmost = 0f;
        var rightmost = 0f;
        void DragFrame()
        {
            frame++;
            var x = Swing * MathF.Sin(frame * MathF.Tau / SwingFrames);
            engine.Input.FeedTouch(new Touch(0, TouchPhase.Moved, fit.CanvasToViewport(centre + new Vector2(x, 0f))));
            engine.Step(Frame);
        }
        void Track()
        {
            leftmost = MathF.Min(leftmost, card.AnchoredPosition.X);
            rightmost = MathF.Max(rightmost, card.AnchoredPosition.X);
        }
        var dragging = Measurement.Run(DragFrame, Warmup, Runs, Track);
        if (AllocationSampler.Wanted)
            PrintAllocations(DragFrame);

        // A benchmark of a card that never moved would measure nothing.
        var followed = leftmost < -50f && rightmost > 50f && MathF.Abs(restingX) < 1f;
        var figure = string.Create(CultureInfo.InvariantCulture,
            $"at rest {atRest.Describe()}; dragged {dragging.Describe()}");
        var goal = string.Create(CultureInfo.InvariantCulture, $"median at most {GoalMs} ms and 0 B allocated per frame, in both");
        var met = followed && atRest.Median <= GoalMs && dragging.Median <= GoalMs && atRest.BytesPerOp == 0 && dragging.BytesPerOp == 0;
        var note = followed ? null : string.Create(CultureInfo.InvariantCulture,
            $"the card did not follow the finger (x from {leftmost:0} to {rightmost:0}, {restingX:0} at rest)");
        return new BenchResult(figure, goal, met ? BenchOutcome.Met : BenchOutcome.Missed, note);
    }

    private static void PrintAllocations(Action frame)
    {
        using var sampler = new AllocationSampler();
        sampler.Sample(() =>
        {
            for (var i = 0; i < 100_000; i++)
                frame();
        });
        Console.WriteLine("    allocation samples while dragging, 100,000 frames (about one per 100 KB):");
        foreach (var (type, count) in sampler.Samples)
            Console.WriteLine($"    {count,6} {type}");
    }

    /// <summary>A fresh game in the game scene, played past the intro to the first card, ready for a finger.</summary>
    public static EngineCore StartGame(KeyValueStore? store = null)
    {
        BenchWorld.Reset(store ?? KeyValueStore.InMemory(), seed: 7);
        SystemInitialization.InitializeGame(new NullAnalyticsService(), new BuildSettings());
        var engine = new EngineCore { ScreenSize = new Vector2(540, 960) };
        PlatformContext.Current.Engine = engine;
        StartSceneBuilder.Register(engine);
        GameSceneBuilder.Register(engine);
        MenuSceneBuilder.Register(engine);
        _ = new EventSystem(engine);
        engine.LoadScene(GameSceneBuilder.Name);
        WaitUntilPlayable(engine);
        return engine;
    }

    private static readonly Vector2 centre = new(540f, 960f + CardTableBuilder.CardCentreY);

    /// <summary>Drags the card well past the answer distance, lets go, and waits for the next card to be playable.</summary>
    private static void Answer(EngineCore engine)
    {
        var fit = CanvasFit.Of(engine);
        engine.Input.FeedTouch(new Touch(0, TouchPhase.Began, fit.CanvasToViewport(centre)));
        engine.Step(Frame);
        for (var i = 1; i <= 20; i++)
        {
            engine.Input.FeedTouch(new Touch(0, TouchPhase.Moved, fit.CanvasToViewport(centre + new Vector2(20f * i, 0f))));
            engine.Step(Frame);
        }
        engine.Input.FeedTouch(new Touch(0, TouchPhase.Ended, fit.CanvasToViewport(centre + new Vector2(400f, 0f))));
        engine.Step(Frame);
        WaitUntilPlayable(engine);
    }

    private static void WaitUntilPlayable(EngineCore engine)
    {
        for (var frames = 0; !Playable(engine); frames++)
        {
            if (frames > 60 * 120)
                throw new InvalidOperationException("The game scene never reached a card the player can drag.");
            engine.Step(Frame);
        }
    }

    private static bool Playable(EngineCore engine) =>
        GameController.Instance is { LockInput: false, GameOver: false } && PopupManager.Instance is { IsShowingPopup: false }
        && engine.ActiveScene.Name == GameSceneBuilder.Name;

    private static CurrentCardDrawer CardOf(EngineCore engine)
    {
        foreach (var root in engine.ActiveScene.Roots)
        {
            foreach (var view in root.GetComponentsInChildren<CurrentCardDrawer>(includeInactive: false))
                return view;
        }
        throw new InvalidOperationException("The game scene has no card.");
    }
}
