using System.Numerics;
using Starhelm.App;
using Starhelm.Engine.Input;
using Starhelm.Engine.Storage;
using Starhelm.Engine.Ui;
using Starhelm.Menu;
using Starhelm.Tests.App;

namespace Starhelm.Tests.Menu;

/// <summary>
/// The real menu scene in the headless game (540×960, so window and page fractions agree), with a finger that
/// works in window fractions and frames of any length.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public MenuWorld(KeyValueStore? store = null, Action? before = null)
    {
        Scenes = new SceneWorld(store: store);
        before?.Invoke();
        Engine.LoadScene(MenuSceneBuilder.Name);
        // The pagers lay themselves out on their first frame and again when the resolution watch first looks.
        Scenes.Step(5);
    }

    public SceneWorld Scenes { get; }

    public Starhelm.Engine.Engine Engine => Scenes.Engine;

    // Spelled out: the modificator screen's tests have a stand-in of the same name in this namespace.
    public Starhelm.Menu.MenuAnimationController Controller => Scenes.Find("Menu").GetComponent<Starhelm.Menu.MenuAnimationController>()!;

    public MenuAnimableScreen Selection => Controller.menuSelectionScreen!;

    public PlanetSelectionScreen Planets => Scenes.Find(MenuSceneBuilder.PlanetsPage).GetComponent<PlanetSelectionScreen>()!;

    public void Step(int frames = 1, float dt = SceneWorld.Frame)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(dt);
    }

    public void StepSeconds(float seconds) => Scenes.StepSeconds(seconds);

    public void Touch(TouchPhase phase, Vector2 viewport, float dt = SceneWorld.Frame)
    {
        Engine.Input.FeedTouch(new Touch(0, phase, viewport));
        Step(1, dt);
    }

    /// <summary>A slow drag by <paramref name="delta"/> window fractions, held still before it lifts (no flick).</summary>
    public void Drag(Vector2 delta, Vector2? from = null, int frames = 30, Action? whileHeld = null)
    {
        var start = from ?? new Vector2(0.5f, 0.5f);
        var end = AtLeast(start, delta);
        Touch(TouchPhase.Began, start);
        for (var i = 1; i <= frames; i++)
            Touch(TouchPhase.Moved, Vector2.Lerp(start, end, i / (float)frames));
        Touch(TouchPhase.Moved, end);
        Touch(TouchPhase.Moved, end);
        whileHeld?.Invoke();
        Touch(TouchPhase.Ended, end);
    }

    // The end point whose difference from the start, as the recognizer subtracts it, is not short of the delta.
    private static Vector2 AtLeast(Vector2 start, Vector2 delta)
    {
        static float Axis(float s, float d)
        {
            var e = s + d;
            while (MathF.Abs(e - s) < MathF.Abs(d))
                e = d > 0 ? MathF.BitIncrement(e) : MathF.BitDecrement(e);
            return e;
        }
        return new Vector2(Axis(start.X, delta.X), Axis(start.Y, delta.Y));
    }

    /// <summary>A tap far shorter than the recognizer's swipe time, in one-millisecond frames.</summary>
    public void QuickTap(Vector2 viewport)
    {
        Touch(TouchPhase.Began, viewport, 0.001f);
        Touch(TouchPhase.Ended, viewport, 0.001f);
        Step(1, 0.001f);
    }

    public Vector2 ViewportOf(string objectName) => CanvasFit.Of(Engine).CanvasToViewport(SceneWorld.CentreOf(Scenes.Find(objectName)));

    public void Click(string objectName) => Scenes.Click(Scenes.Find(objectName));

    /// <summary>Steps until no pager moves any more (a release is handled on the frame after it).</summary>
    public void Settle()
    {
        Step(2);
        Scenes.StepUntil(() => !Selection.animating && !Planets.animating, "the pages to come to rest", 5f);
    }

    public List<string> UiRows() =>
        Scenes.Recorder.Named("uiInteraction").Select(e => string.Join(" ", e.Parameters.Select(p => $"{p.Key}={p.Value}"))).ToList();

    public void Dispose() => Scenes.Dispose();
}
