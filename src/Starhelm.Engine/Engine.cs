using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Engine.Ui;

namespace Starhelm.Engine;

/// <summary>
/// The frame loop and the scenes. One <see cref="Step"/> runs, in this order: input, the start pass and every
/// component's update, frame tasks, committed destruction and any requested scene load, layout, and the draw
/// list. The host calls it with real frame times, tests with fixed ones; nothing here reads a clock.
/// </summary>
public sealed class Engine
{
    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private string? pendingScene;
    private Vector2 screenSize = new(1080, 1920);

    public Engine()
    {
        Lifecycle = new Lifecycle(this);
        Tasks = new FrameTaskRunner(this);
        KeptScene = new Scene(this, "(kept)");
        ActiveScene = new Scene(this, "(empty)");
        Current = this;
    }

    [ThreadStatic]
    private static Engine? current;

    /// <summary>
    /// The engine last created on this thread: what class-level game code reaches when it needs one. Per thread,
    /// so tests running side by side never see each other's engine.
    /// </summary>
    public static Engine? Current
    {
        get => current;
        private set => current = value;
    }

    /// <summary>Forgets the current engine of this thread (tests only).</summary>
    internal static void ResetCurrentForTests() => current = null;

    /// <summary>When true, exceptions of components and tasks are not caught (tests want to see them).</summary>
    public static bool RethrowComponentErrors { get; set; }

    internal Lifecycle Lifecycle { get; }

    public FrameTaskRunner Tasks { get; }

    public InputState Input { get; } = new();

    public DrawList DrawList { get; } = new();

    /// <summary>The scene that survives loads (singletons, the sound manager).</summary>
    public Scene KeptScene { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Frame time of the current step, in seconds.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Sum of all frame times so far.</summary>
    public double TotalTime { get; private set; }

    /// <summary>Number of the current step (the first is 1).</summary>
    public long FrameCount { get; private set; }

    public bool IsStepping { get; private set; }

    /// <summary>The frame rate the game asks the host for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The window's drawable size in pixels.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (screenSize == value)
                return;
            screenSize = value;
            OnScreenSizeChanged?.Invoke(value);
        }
    }

    public event Action<Vector2>? OnScreenSizeChanged;

    /// <summary>The size of the layout canvas in reference units.</summary>
    public Vector2 CanvasSize { get; set; } = new(1080, 1920);

    /// <summary>Glyph metrics that text is laid out with; the window backend supplies the real fonts' own.</summary>
    public IFontMetrics FontMetrics { get; set; } = new ApproximateFontMetrics();

    /// <summary>Runs after layout and before drawing: the pointer event system hooks in here.</summary>
    public event Action? AfterLayout;

    private readonly List<Action> nextFrame = [];
    private readonly List<Action> runningNextFrame = [];

    /// <summary>Runs an action at the start of the next frame, before any update (platform callbacks arrive so).</summary>
    public void RunOnNextFrame(Action action) => nextFrame.Add(action);

    /// <summary>Registers how a scene is built; <see cref="LoadScene"/> finds it by name.</summary>
    public void RegisterScene(string name, Action<Scene> builder) => sceneBuilders[name] = builder;

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>
    /// Replaces the whole scene with a new one built by its builder. Asked for during a frame, it happens at the
    /// end of that frame; outside of a frame, at once.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            Log.Error($"There is no scene named \"{name}\".");
            return;
        }
        pendingScene = name;
        if (!IsStepping)
            CommitSceneLoad();
    }

    /// <summary>One frame.</summary>
    public void Step(float frameTime)
    {
        IsStepping = true;
        try
        {
            FrameCount++;
            FrameTime = frameTime;
            TotalTime += frameTime;
            Input.BeginFrame();
            RunQueuedActions();
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            Tasks.ResumeAll(FrameCount, frameTime);
            Lifecycle.CommitDestroys();
            CommitSceneLoad();
        }
        finally
        {
            IsStepping = false;
        }
        DoLayout();
        AfterLayout?.Invoke();
        BuildDrawList();
    }

    /// <summary>Runs the layout pass on its own (tests call it after changing rects outside a frame).</summary>
    public void DoLayout()
    {
        LayoutScene(ActiveScene);
        LayoutScene(KeptScene);
    }

    private static void LayoutScene(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveSelf && !roots[i].IsDestroyed)
                roots[i].Transform.Layout(Matrix3x2.Identity);
        }
    }

    private readonly List<SceneObject> drawRoots = [];

    private void BuildDrawList()
    {
        DrawList.Clear();
        drawRoots.Clear();
        drawRoots.AddRange(ActiveScene.Roots);
        drawRoots.AddRange(KeptScene.Roots);
        // Stable by sort order; insertion sort keeps equal orders as they stand and allocates nothing.
        for (var i = 1; i < drawRoots.Count; i++)
        {
            var item = drawRoots[i];
            var j = i - 1;
            while (j >= 0 && drawRoots[j].SortOrder > item.SortOrder)
            {
                drawRoots[j + 1] = drawRoots[j];
                j--;
            }
            drawRoots[j + 1] = item;
        }
        foreach (var root in drawRoots)
            DrawObject(root);
    }

    private void DrawObject(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawable drawable && components[i].IsEnabledCallbackActive)
                drawable.Draw(DrawList);
        }
        var children = obj.ChildrenList;
        for (var i = 0; i < children.Count; i++)
            DrawObject(children[i]);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawAfterChildren after && components[i].IsEnabledCallbackActive)
                after.DrawAfterChildren(DrawList);
        }
    }

    private void RunQueuedActions()
    {
        if (nextFrame.Count == 0)
            return;
        runningNextFrame.AddRange(nextFrame);
        nextFrame.Clear();
        foreach (var action in runningNextFrame)
        {
            try
            {
                action();
            }
            catch (Exception e) when (!RethrowComponentErrors)
            {
                Log.Error($"A queued action failed: {e}");
            }
        }
        runningNextFrame.Clear();
    }

    internal Transform CreateRectTransform(SceneObject owner) => new RectTransform(owner);

    private void CommitSceneLoad()
    {
        if (pendingScene == null)
            return;
        var name = pendingScene;
        pendingScene = null;
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray())
            Lifecycle.DestroyNow(root);
        old.IsLoaded = false;
        ActiveScene = new Scene(this, name);
        Log.DebugLine($"Scene \"{name}\" loaded.");
        sceneBuilders[name](ActiveScene);
    }
}
