/*
 * Sets up a UI scene without a window and plays touches into it. Positions are given in canvas
 * units and turned into viewport positions before they reach the engine's input. Each touch is
 * followed by one frame, so Click, Drag and the single touches return with their effect applied,
 * and Drawn reads the draw list that the latest frame left.
 */
using System.Numerics;
using Starhelm.Engine.Input;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using EngineType = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Ui;

/// <summary>An engine with a full-canvas root, an event system and a pointer driven in canvas units.</summary>
internal sealed class UiHarness
{
    public const float Frame = 1f / 60f;

    public UiHarness(float screenWidth = 540, float screenHeight = 960)
    {
        // This engine's own switch: harness tests run beside others and must not flip the process's.
        Engine = new EngineType { ScreenSize = new Vector2(screenWidth, screenHeight), RethrowsComponentErrors = true };
        Engine.RegisterScene("test", _ => { });
        Engine.LoadScene("test");
        // The root goes into the active scene, so the scene has to be loaded first.
        Root = new SceneObject("Canvas", Engine.ActiveScene, rectTransform: true);
        ((RectTransform)Root.Transform).Stretch();
        Events = new EventSystem(Engine);
    }

    public EngineType Engine { get; }

    public SceneObject Root { get; }

    public EventSystem Events { get; }

    /// <summary>
    /// Without a parent the object hangs under the root. The cast to RectTransform relies on
    /// rectTransform being true here.
    /// </summary>
    public SceneObject Rect(string name, Vector2 anchor, Vector2 size, Vector2 position, SceneObject? parent = null, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent ?? Root, rectTransform: true);
        ((RectTransform)o.Transform).Place(anchor, size, position, pivot);
        return o;
    }

    public Image Image(SceneObject o, bool raycast = true) => o.AddComponent<Image>(i => i.RaycastTarget = raycast);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(Frame);
    }

    private Vector2 Viewport(Vector2 canvas) => CanvasFit.Of(Engine).CanvasToViewport(canvas);

    /// <summary>
    /// The touch is fed before the step, so the frame that runs here already sees it.
    /// </summary>
    public void Touch(TouchPhase phase, Vector2 canvas, int finger = 0)
    {
        Engine.Input.FeedTouch(new Touch(finger, phase, Viewport(canvas)));
        Step();
    }

    public void Down(Vector2 at) => Touch(TouchPhase.Began, at);

    public void MoveTo(Vector2 at) => Touch(TouchPhase.Moved, at);

    public void Up(Vector2 at) => Touch(TouchPhase.Ended, at);

    /// <summary>Press, move in even steps (one per frame) and release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        // A drag takes steps + 2 frames: press, moves, release. The last move already reaches the
        // end point, so the release adds no movement.
        Down(from);
        // The float cast keeps the fraction: with 4 steps the moves lie at 0.25, 0.5, 0.75 and 1
        // of the way.
        for (var i = 1; i <= steps; i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Up(to);
    }

    public void Click(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    /// <summary>The draw-list entries with this tag, in draw order.</summary>
    public List<DrawCommand> Drawn(string tag)
    {
        var found = new List<DrawCommand>();
        foreach (var c in Engine.DrawList.Commands)
        {
            if (c.Tag == tag)
                found.Add(c);
        }
        return found;
    }
}
