using System.Globalization;
using System.Numerics;
using System.Text;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Engine.Ui;

namespace Starhelm.Engine;

/// <summary>
/// The frame loop and the scenes. One <see cref="Step"/> is one frame, in the order written on
/// <see cref="Component"/>. The host calls it with real frame times, tests with fixed ones; nothing here reads
/// a clock.
/// </summary>
public sealed class Engine
{
    /// <summary>Set to 1, every frame that draws something of an object never laid out is logged as a warning.</summary>
    public const string CheckLayoutVariable = "STARHELM_CHECK_LAYOUT";

    /// <summary>How the layout check's warning begins; end-to-end tests look for it in the log.</summary>
    public const string UnplacedDrawMessage = "Unplaced draw command";

    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private string? pendingScene;
    private Vector2 screenSize = new(1080, 1920);
    private bool? rethrowsComponentErrors;
    private int layoutVersion;

    public Engine()
    {
        Lifecycle = new Lifecycle(this);
        Focus = new FocusNavigator(this);
        Tasks = new FrameTaskRunner(this);
        DrawOrder = new DrawOrderWalker(this);
        KeptScene = new Scene(this, "(kept)");
        ActiveScene = new Scene(this, "(empty)");
        DrawnScene = ActiveScene;
        ChecksLayout = Environment.GetEnvironmentVariable(CheckLayoutVariable) == "1";
    }

    /// <summary>
    /// The engine class-level game code reaches: the current <see cref="PlatformContext"/>'s, which the host
    /// sets when it creates its engine (and a test when it builds its world). Null when none was set.
    /// </summary>
    public static Engine? Current => PlatformContext.Current.Engine;

    /// <summary>When true, exceptions of components and tasks are not caught (tests want to see them); held by the context.</summary>
    public static bool RethrowComponentErrors
    {
        get => PlatformContext.Current.RethrowComponentErrors;
        set => PlatformContext.Current.RethrowComponentErrors = value;
    }

    /// <summary>
    /// Whether this engine lets exceptions of components, tasks and pointer handlers through: its own setting
    /// when it has one (a test running beside others sets it without touching the process), otherwise
    /// <see cref="RethrowComponentErrors"/>.
    /// </summary>
    public bool RethrowsComponentErrors
    {
        get => rethrowsComponentErrors ?? RethrowComponentErrors;
        set => rethrowsComponentErrors = value;
    }

    /// <summary>Logs every frame whose draw list holds something of an object never laid out (see <see cref="CheckLayoutVariable"/>).</summary>
    public bool ChecksLayout { get; set; }

    internal Lifecycle Lifecycle { get; }

    public FrameTaskRunner Tasks { get; }

    internal DrawOrderWalker DrawOrder { get; }

    public InputState Input { get; } = new();

    /// <summary>The keyboard and pad focus over the screen's controls.</summary>
    public FocusNavigator Focus { get; }

    public DrawList DrawList { get; } = new();

    /// <summary>The scene that survives loads (singletons, the sound manager).</summary>
    public Scene KeptScene { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>
    /// The scene the draw list shows. A frame that loads a scene draws the old one, so this is the active scene
    /// of the frame before until the next step draws the new one.
    /// </summary>
    public Scene DrawnScene { get; private set; }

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

    /// <summary>The window is minimised (or hidden): nothing of it can be seen. Set by the window host.</summary>
    public bool WindowMinimized { get; set; }

    /// <summary>The window has the keyboard focus (true without a window). Set by the window host.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>
    /// Windows at least this many times as tall as wide let drawing fill the bands above and below the canvas
    /// (see <see cref="CanvasFit.DrawArea"/>); 0 keeps everything on the canvas.
    /// </summary>
    public float TallBandsFrom { get; set; }

    /// <summary>The size of the layout canvas in reference units.</summary>
    public Vector2 CanvasSize { get; set; } = new(1080, 1920);

    /// <summary>Glyph metrics that text is laid out with; the window backend supplies the real fonts' own.</summary>
    public IFontMetrics FontMetrics { get; set; } = new ApproximateFontMetrics();

    /// <summary>
    /// The player's text size, 1 = as designed: every text grows by it as far as its box has room, never past
    /// it, and never below the size it has at 1. Changing it lays every text out again.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Runs after layout and before the commit of destroys: the pointer event system hooks in here.</summary>
    public event Action? AfterLayout;

    private readonly List<Action> nextFrame = [];
    private readonly List<Action> runningNextFrame = [];

    /// <summary>Runs an action at the start of the next frame, before any update (platform callbacks arrive so).</summary>
    public void RunOnNextFrame(Action action) => nextFrame.Add(action);

    private readonly List<(Action Action, Sprite?[] Pictures, long AskedBefore)> whenPresented = [];

    // Draw lists built so far: an action waits for a frame whose draw list was built after it was asked for.
    private long drawListsBuilt;

    /// <summary>
    /// Set by a window host that presents frames: it then tells which pictures have textures, and
    /// <see cref="RunWhenPresented"/> waits for the window. Without one (headless) such actions run at once.
    /// </summary>
    public Func<Sprite, bool>? PictureReady { get; set; }

    /// <summary>
    /// Set by a window host: starts making a picture ready to draw at a size on the canvas (in canvas units),
    /// so a scene about to be built finds it rasterized. Without one (headless) nothing is prepared.
    /// </summary>
    public Action<Sprite, Vector2>? PicturePreparer { get; set; }

    /// <summary>
    /// Asks the window to get <paramref name="sprite"/> ready for drawing in a box of
    /// <paramref name="canvasSize"/> (fitted inside it with <paramref name="keepAspect"/>, as an image that
    /// preserves its aspect draws it) before anything draws it: what the next scene shows first, while the
    /// current one plays its way out.
    /// </summary>
    public void PreparePicture(Sprite? sprite, Vector2 canvasSize, bool keepAspect = false)
    {
        if (sprite == null || PicturePreparer is not { } prepare || canvasSize.X <= 0 || canvasSize.Y <= 0)
            return;
        if (keepAspect && sprite is { Width: > 0, Height: > 0 })
        {
            var aspect = sprite.Width / sprite.Height;
            canvasSize = canvasSize.X / canvasSize.Y > aspect
                ? new Vector2(canvasSize.Y * aspect, canvasSize.Y)
                : new Vector2(canvasSize.X, canvasSize.X / aspect);
        }
        prepare(sprite, canvasSize);
    }

    /// <summary>
    /// Runs <paramref name="action"/> once a presented frame that was built after this call had every one of
    /// <paramref name="pictures"/> ready to draw: what the player sees, not what the scene was told.
    /// </summary>
    public void RunWhenPresented(Action action, params Sprite?[] pictures)
    {
        if (PictureReady == null)
        {
            action();
            return;
        }
        whenPresented.Add((action, pictures, drawListsBuilt));
    }

    /// <summary>The host presented a frame: actions whose pictures were all ready run now.</summary>
    public void FramePresented()
    {
        var ready = PictureReady;
        if (ready == null)
            return;
        for (var i = 0; i < whenPresented.Count; i++)
        {
            var (action, pictures, askedBefore) = whenPresented[i];
            // A scene built at the end of a step asks after that step's draw list, which shows the scene before.
            if (askedBefore >= drawListsBuilt || !Array.TrueForAll(pictures, p => p == null || ready(p)))
                continue;
            whenPresented.RemoveAt(i--);
            action();
        }
    }

    /// <summary>Registers how a scene is built; <see cref="LoadScene"/> finds it by name.</summary>
    public void RegisterScene(string name, Action<Scene> builder) => sceneBuilders[name] = builder;

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>
    /// Replaces the whole scene with a new one built by its builder. Asked for during a frame (in an update, a
    /// task or a pointer handler), it is built after that frame's draw list, so the frame still draws the old
    /// scene and the next one starts the new; outside of a frame, at once.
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

    /// <summary>One frame, in the order written on <see cref="Component"/>.</summary>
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
            // Before the updates, so a key the focus used is gone when a screen reads the keys.
            Focus.Process();
            Lifecycle.RunUpdates();
            Tasks.ResumeAll(FrameCount, frameTime);
            DoLayout();
            var laidOut = layoutVersion;
            AfterLayout?.Invoke();
            Lifecycle.CommitDestroys();
            // What the pointer handlers and the destroys changed is placed before it is drawn.
            if (layoutVersion != laidOut)
                DoLayout();
            BuildDrawList();
            // The scene asked for during the frame is built once the frame is drawn: the next frame starts it.
            CommitSceneLoad();
            Lifecycle.CommitDestroys();
        }
        finally
        {
            IsStepping = false;
        }
    }

    /// <summary>Runs the layout pass on its own (tests call it after changing rects outside a frame).</summary>
    public void DoLayout()
    {
        LayoutScene(ActiveScene);
        LayoutScene(KeptScene);
    }

    /// <summary>
    /// Tells the frame that something placed may have changed after its layout pass (a pointer handler ran, an
    /// object was added, moved, shown or removed), so it lays out again before drawing.
    /// </summary>
    internal void MarkLayoutChanged() => layoutVersion++;

    private static void LayoutScene(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveSelf && !roots[i].IsDestroyed)
                roots[i].Transform.Layout(Matrix3x2.Identity);
        }
    }

    private void BuildDrawList()
    {
        DrawList.Clear();
        drawListsBuilt++;
        DrawnScene = ActiveScene;
        var visitor = new DrawVisitor { List = DrawList, CheckPlacement = ChecksLayout };
        DrawOrder.Walk(ref visitor);
        if (visitor.FirstUnplaced is { } unplaced)
            ReportUnplaced(unplaced, visitor.UnplacedObjects);
    }

    private void ReportUnplaced(SceneObject first, int objects)
    {
        var line = new StringBuilder(UnplacedDrawMessage)
            .Append(CultureInfo.InvariantCulture, $" in frame {FrameCount}: ")
            .Append(PathOf(first));
        if (objects > 1)
            line.Append(CultureInfo.InvariantCulture, $" and {objects - 1} more object{(objects > 2 ? "s" : "")}");
        Log.Warning(line.Append('.').ToString());
    }

    /// <summary>The names from the root down to <paramref name="obj"/>, joined by slashes.</summary>
    internal static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o != null; o = o.Parent)
            names.Add(o.Name);
        names.Reverse();
        return string.Join('/', names);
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
            catch (Exception e) when (!RethrowsComponentErrors)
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
