using System.Numerics;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Table;
using Starhelm.Tests.Rules;

namespace Starhelm.Tests.Table;

/// <summary>
/// The real card table built on a 1080×1920 screen, wired into the real rules on the rules fixture, with the
/// finger and the keys driven frame by frame through the engine's input.
/// </summary>
public sealed class TableWorld : IDisposable
{
    public const float Frame = RulesWorld.Frame;

    public TableWorld(bool withController = true, Action<GameController>? setup = null)
    {
        Rules = new RulesWorld();
        Engine.ScreenSize = new Vector2(1080, 1920);
        Engine.RegisterScene("Game", _ => { });
        Engine.LoadScene("Game");
        Canvas = new SceneObject("Canvas", Engine.ActiveScene, rectTransform: true);
        ((RectTransform)Canvas.Transform).Stretch();
        Events = new EventSystem(Engine);
        if (withController)
        {
            Controller = new SceneObject("GameController", Engine.ActiveScene).AddComponent<GameController>(c =>
            {
                Table = CardTableBuilder.Build(Canvas);
                Table.WireInto(c);
                c.popups = Rules.Screen.Popups;
                c.soundEffects = Rules.Screen.Sounds;
                setup?.Invoke(c);
            });
        }
        else
        {
            Table = CardTableBuilder.Build(Canvas);
        }
    }

    public RulesWorld Rules { get; }

    public Starhelm.Engine.Engine Engine => Rules.Engine;

    public SceneObject Canvas { get; }

    public EventSystem Events { get; }

    public CardTable Table { get; private set; } = null!;

    public GameController? Controller { get; }

    public CurrentCardDrawer Card => Table.Card;

    public float CardX => ((RectTransform)Card.Transform).AnchoredPosition.X;

    public void Step(int frames = 1) => Rules.Step(frames);

    public void StepSeconds(float seconds) => Rules.StepSeconds(seconds);

    /// <summary>Steps until the input lock is free (the card has flipped in and its text is typed).</summary>
    public void SettleCard(int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && (Controller!.LockInput || Card.OutAnimationInProgress); i++)
            Step();
        Assert.False(Controller!.LockInput, "the input lock never came free");
    }

    public void Touch(TouchPhase phase, Vector2 viewport)
    {
        Engine.Input.FeedTouch(new Touch(0, phase, viewport));
        Step();
    }

    /// <summary>A slow drag: down, held for the flick time, moved over <paramref name="frames"/> frames, held still, then lifted.</summary>
    public void SlowDrag(float dx, float dy = 0f, int frames = 30, bool release = true)
    {
        var from = new Vector2(0.5f, 0.45f);
        var to = from + new Vector2(dx, dy);
        Touch(TouchPhase.Began, from);
        for (var i = 0; i < 8; i++)
            Touch(TouchPhase.Stationary, from);
        for (var i = 1; i <= frames; i++)
            Touch(TouchPhase.Moved, Vector2.Lerp(from, to, i / (float)frames));
        // Long enough for the answer label to finish sliding in.
        for (var i = 0; i < 8; i++)
            Touch(TouchPhase.Stationary, to);
        if (release)
            Touch(TouchPhase.Ended, to);
    }

    /// <summary>A flick: down and lifted within the flick time.</summary>
    public void Flick(float dx, float dy = 0f)
    {
        var from = new Vector2(0.5f, 0.45f);
        Touch(TouchPhase.Began, from);
        Touch(TouchPhase.Moved, from + new Vector2(dx, dy) * 0.5f);
        Touch(TouchPhase.Ended, from + new Vector2(dx, dy));
    }

    public void Key(Key key)
    {
        Engine.Input.FeedKey(key);
        Step();
    }

    public void Dispose()
    {
        Events.Detach();
        Rules.Dispose();
    }
}
