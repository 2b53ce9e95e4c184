using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Ui;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// The window: runs one engine step per frame at the frame rate the game asks for, feeds it the devices'
/// input and the window's size, draws its draw list, and takes care of full screen (F11, Alt+Enter),
/// screenshots (F12, or on request) and saving the store when the window closes.
/// </summary>
public sealed class GameHost : Game
{
    /// <summary>A minimised window only keeps the game's clock and the music's fade going.</summary>
    private const int MinimizedFrameRate = 10;
    private readonly Engine engine;
    private readonly HostOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly InputReader input = new();
    private readonly List<string> screenshotRequests = [];
    private FontLibrary? fonts;
    private Renderer? renderer;
    private MonoGameAudioDevice? audio;
    private bool timedScreenshotTaken;
    private bool loggedReady;
    private Scenes.Scene? lastDrawnScene;
    private int appliedFrameRate;
    private readonly WindowPlacement.Choice placement;
    private readonly FramePacer pacer = new();
    private FullScreenSwitch? fullScreen;
    private bool settlePending = true;
    private Point lastSize;
    private static Task<FontLibrary>? warmFonts;
    private static Task<IAudioDevice>? warmAudio;
    private readonly FrameTimes? frameTimes = FrameTimes.FromEnvironment();

    /// <summary>
    /// Starts the slow parts of the first frame on other threads (finding and reading the fonts, loading the
    /// picture libraries) so they overlap opening the window. Call it once the device language is set.
    /// </summary>
    public static void BeginWarmUp()
    {
        NativeHeap.LimitArenas();
        // Before SDL opens the display: a window destroyed from outside then ends the game cleanly.
        X11ErrorHandlers.Install();
        var simplifiedChinese = SimplifiedChinese;
        var cjkNow = CjkLanguage;
        warmFonts = Task.Run(() =>
        {
            var (latin, cjk) = FontLocator.Locate(simplifiedChinese);
            StartTrace.Mark("fonts located");
            var library = new FontLibrary(latin, cjk, cjkNow);
            StartTrace.Mark("fonts read");
            return library;
        });
        SpriteTextures.BeginWarmUp();
        // Opening the sound output (or finding there is none) takes a good part of the start; it needs no window.
        warmAudio = Task.Run(() =>
        {
            var device = MonoGameAudioDevice.Open();
            StartTrace.Mark("sound opened");
            return device;
        });
    }

    private static bool SimplifiedChinese => Platform.DeviceLanguage.StartsWith("Chinese", StringComparison.Ordinal);

    private static bool CjkLanguage => SimplifiedChinese || Platform.DeviceLanguage.StartsWith("Japanese", StringComparison.Ordinal);

    public GameHost(Engine engine, HostOptions options)
    {
        this.engine = engine;
        this.options = options;
        placement = ChoosePlacement(options);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = placement.Bounds.Width,
            PreferredBackBufferHeight = placement.Bounds.Height,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsMouseVisible = true;
        // The frame pacer sleeps out each frame; MonoGame's fixed step would spin through its last milliseconds.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        // The window's engine is the one class-level game code reaches, and quitting closes the window.
        var context = PlatformContext.Current;
        context.Engine = engine;
        context.QuitRequested = Exit;
    }

    // SDL is up once the base game exists: the displays can be asked before the window shows.
    private static WindowPlacement.Choice ChoosePlacement(HostOptions options)
    {
        Point? asked = options.WindowWidth is { } w && options.WindowHeight is { } h ? new Point(w, h) : null;
        var remembered = WindowMemory.Read(Platform.Store);
        var choice = WindowPlacement.Choose(SdlWindow.Displays(), asked, remembered?.Bounds, remembered?.FullScreen ?? false);
        var at = choice.Bounds.X == WindowPlacement.Unplaced ? "" : string.Create(CultureInfo.InvariantCulture, $" at {choice.Bounds.X},{choice.Bounds.Y}");
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"First window: {choice.Bounds.Width}x{choice.Bounds.Height}{at}, {choice.Reason}."));
        return choice;
    }

    /// <summary>The pointer event system of the interface.</summary>
    public EventSystem? Events { get; private set; }

    /// <summary>Runs once the window, fonts and sound are up, before the first frame (the host loads its first scene here).</summary>
    public event Action<GameHost>? Ready;

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    public void RequestScreenshot(string path) => screenshotRequests.Add(path);

    protected override void Initialize()
    {
        StartTrace.Mark("window initializing");
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => OnResize();
        Window.KeyDown += (_, e) => input.OnKeyDown(e.Key);
        Window.KeyUp += (_, e) => input.OnKeyUp(e.Key);
        input.Attach(Window.Handle);
        X11ErrorHandlers.Watch(Window.Handle);
        X11ErrorHandlers.WindowLost = () =>
        {
            SaveOnClose();
            // The start-up's own closing never runs after this: the journal is folded into the save here.
            Platform.Store.Dispose();
        };
        WindowLimits.SetMinimum(Window.Handle, WindowPlacement.Smallest.X, WindowPlacement.Smallest.Y);
        base.Initialize();
        if (placement.Bounds.X != WindowPlacement.Unplaced)
            Window.Position = placement.Bounds.Location;
        fullScreen = new FullScreenSwitch(Window, graphics) { SizeApplied = UpdateScreenSize };
    }

    protected override void LoadContent()
    {
        StartTrace.Mark("loading content");
        fonts = TakeWarmFonts();
        StartTrace.Mark("fonts taken");
        if (fonts == null)
        {
            var (latin, cjk) = FontLocator.Locate(SimplifiedChinese);
            fonts = new FontLibrary(latin, cjk, CjkLanguage);
        }
        engine.FontMetrics = fonts;
        renderer = new Renderer(GraphicsDevice, fonts);
        engine.PictureReady = renderer.HasTexture;
        engine.PicturePreparer = renderer.Prepare;
        var device = TakeWarmAudio() ?? MonoGameAudioDevice.Open();
        StartTrace.Mark("sound taken");
        audio = device as MonoGameAudioDevice;
        AudioSystem.Device = device;
        Log.Info($"Sound: {device.Name}.");
        Events = new EventSystem(engine);
        UpdateScreenSize();
        Ready?.Invoke(this);
    }

    private static IAudioDevice? TakeWarmAudio()
    {
        var pending = Interlocked.Exchange(ref warmAudio, null);
        if (pending == null)
            return null;
        try
        {
            return pending.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Opening the sound output ahead failed ({e.Message}); it is opened again now.");
            return null;
        }
    }

    // The fonts the warm-up read, when it ran for the language still in use.
    private static FontLibrary? TakeWarmFonts()
    {
        var pending = Interlocked.Exchange(ref warmFonts, null);
        if (pending == null)
            return null;
        try
        {
            return pending.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Reading the fonts ahead failed ({e.Message}); they are read again now.");
            return null;
        }
    }

    private void OnResize()
    {
        // A window manager's full screen shows first as a new size: the state is read before the size is logged.
        fullScreen?.Update(resized: true, away: false);
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
            return;
        if (graphics.PreferredBackBufferWidth != bounds.Width || graphics.PreferredBackBufferHeight != bounds.Height)
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
        }
        UpdateScreenSize();
    }

    private void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        engine.ScreenSize = new System.Numerics.Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
        var size = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        if (size == lastSize)
            return;
        // Logged once the window has first drawn (that line gives the first size); tests wait for these.
        if (lastSize != Point.Zero && loggedReady)
            Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Window size: {size.X}x{size.Y}{(fullScreen?.IsFullScreen == true ? " (full screen)" : "")}."));
        lastSize = size;
    }

    protected override void Update(GameTime gameTime)
    {
        // What is left of the last frame is slept out here, before the window is asked whether it is still there:
        // one destroyed while the game slept is then found before anything draws to it.
        pacer.WaitForNextFrame(appliedFrameRate);
        if (X11ErrorHandlers.WindowGone || fullScreen?.WindowGone() == true)
        {
            // Closing the GL context of a window X has destroyed can corrupt memory: end without it.
            X11ErrorHandlers.EndWithoutWindow();
            return;
        }
        frameTimes?.BeginWork();
        var away = SdlWindow.IsAway(Window.Handle);
        if (away != engine.WindowMinimized)
            Log.Info(away ? "Window minimised: nothing is drawn until it is back." : "Window back: drawing again.");
        engine.WindowMinimized = away;
        engine.WindowFocused = IsActive;
        // A window not drawn yet is hidden only until X maps it: looked at again a frame later, not at the
        // minimised rate, or the first frame comes a tenth of a second late.
        var slow = away && (loggedReady || SdlWindow.IsMinimized(Window.Handle));
        appliedFrameRate = slow ? MinimizedFrameRate : Math.Clamp(engine.TargetFrameRate <= 0 ? 60 : engine.TargetFrameRate, 10, 240);
        FollowFullScreen(away);
        var snapshot = input.Read(new Point(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight), IsActive);
        if (snapshot.KeysDown.Contains(Key.F11) || input.AltEnter)
            fullScreen?.Toggle();
        if (snapshot.KeysDown.Contains(Key.F12))
            RequestScreenshot(Path.Combine(options.ScreenshotFolder, string.Create(CultureInfo.InvariantCulture, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png")));
        engine.Input.Feed(snapshot);
        UpdateScreenSize();
        // A long stall (the window dragged, a breakpoint) must not become one huge step.
        var dt = (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, 0.1);
        engine.Step(dt);
        if (!loggedReady)
            StartTrace.Mark("first step run");
        base.Update(gameTime);
        if (away)
        {
            // Nobody sees a minimised window: no drawing, and the time until the next frame (a slow one) is slept.
            SuppressDraw();
            frameTimes?.Skipped();
        }
    }

    /// <summary>
    /// A window manager takes the first position for its frame's corner, and full-screen requests only for a
    /// window it already has; so both are made again once it has framed the window: the client area then sits
    /// exactly where it was left, and nowhere else.
    /// </summary>
    private void SettlePlacement()
    {
        if (placement.Bounds.X != WindowPlacement.Unplaced)
        {
            if (Window.Position != placement.Bounds.Location)
                Window.Position = placement.Bounds.Location;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Window placed, now that it is framed: {placement.Bounds.X},{placement.Bounds.Y} {placement.Bounds.Width}x{placement.Bounds.Height}."));
        }
        if (options.FullScreen || placement.FullScreen)
            fullScreen!.Set(true);
    }

    private void FollowFullScreen(bool away)
    {
        if (fullScreen == null)
            return;
        if (settlePending && (SdlWindow.Borders(Window.Handle) != default || engine.FrameCount >= 30))
        {
            settlePending = false;
            SettlePlacement();
        }
        fullScreen.Update(resized: false, away);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer == null)
            return;
        frameTimes?.BeginDraw();
        if (!loggedReady)
            StartTrace.Mark("first draw begun");
        // A scene's first frame waits for every picture it places: it never appears without its art.
        var fit = CanvasFit.Of(engine);
        renderer.Draw(engine.DrawList, fit, fit.DrawArea(engine.TallBandsFrom), firstFrame: !ReferenceEquals(lastDrawnScene, engine.DrawnScene));
        if (!loggedReady)
            StartTrace.Mark("first frame drawn");
        renderer.Present();
        RenderCounters.BlittedAt = RenderCounters.Stage();
        base.Draw(gameTime);
        if (!loggedReady)
        {
            loggedReady = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Window ready: {engine.ScreenSize.X}x{engine.ScreenSize.Y}."));
        }
        // The frame that asks for a scene still draws the one before: the draw list says which scene it shows.
        if (!ReferenceEquals(lastDrawnScene, engine.DrawnScene))
        {
            // How long the player waits for each screen; the start benchmark reads this line.
            lastDrawnScene = engine.DrawnScene;
            frameTimes?.SceneChanged();
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"First frame of scene \"{engine.DrawnScene.Name}\" drawn, {SinceProcessStart().TotalMilliseconds:0} ms after the process started."));
            // What reading the scene's content left behind goes now, while the player looks at a still screen,
            // and the heap gives the room back to the system.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.Trim();
        }
        if (!timedScreenshotTaken && options.ScreenshotAfter is { } after && options.ScreenshotPath != null && engine.TotalTime >= after)
        {
            timedScreenshotTaken = true;
            screenshotRequests.Add(options.ScreenshotPath);
        }
        if (screenshotRequests.Count > 0)
            WriteScreenshots();
    }

    protected override void EndDraw()
    {
        frameTimes?.BeginPresent();
        base.EndDraw();
        frameTimes?.Presented(engine.DrawnScene.Name);
        engine.FramePresented();
        if (frameTimes != null && Environment.TickCount64 - lastMemoryReport >= 5000)
            ReportMemory();
    }

    private long lastMemoryReport;

    // Where the large blocks go; the benchmarks read this line (only logged while frame times are recorded).
    private void ReportMemory()
    {
        lastMemoryReport = Environment.TickCount64;
        const double mb = 1048576.0;
        var gc = GC.GetGCMemoryInfo();
        var native = NativeHeap.Usage();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Memory in use: textures {renderer!.TextureBytes / mb:0.0} MB, glyph atlases {renderer.GlyphAtlasBytes / mb:0.0} MB, audio buffers {(audio?.BufferBytes ?? 0) / mb:0.0} MB, managed heap {gc.HeapSizeBytes / mb:0.0} MB (committed {gc.TotalCommittedBytes / mb:0.0} MB), native heap {native.InUse / mb:0.0} MB in use (large blocks {native.LargeBlocks / mb:0.0} MB, free {native.Free / mb:0.0} MB), pictures being rasterized or waiting for upload {renderer.PicturesWaitingBytes / mb:0.0} MB."));
    }

    private static TimeSpan SinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    private void WriteScreenshots()
    {
        var frame = renderer!.ReadPixels();
        foreach (var path in screenshotRequests)
        {
            try
            {
                if (frame is { } f)
                {
                    Screenshot.WritePng(path, (byte[])f.Pixels.Clone(), f.Width, f.Height);
                    Log.Info($"Screenshot written: {Path.GetFullPath(path)}");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The screenshot {path} cannot be written: {e.Message}");
            }
        }
        screenshotRequests.Clear();
        if (timedScreenshotTaken && options.QuitAfterScreenshot)
            Exit();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        SaveOnClose();
        base.OnExiting(sender, args);
    }

    private void SaveOnClose()
    {
        try
        {
            if (fullScreen != null)
                WindowMemory.Write(Platform.Store, fullScreen.BoundsToKeep, fullScreen.IsFullScreen);
            if (Platform.SavesOnQuit())
                Platform.Store.Save();
            else
                Log.Info("Closed in the middle of a turn: the save keeps the last whole turn, which is played again.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Saving on exit failed: {e.Message}");
        }
        Log.Info("Window closed.");
    }

    protected override void UnloadContent()
    {
        input.Detach();
        renderer?.Dispose();
        fonts?.Dispose();
        audio?.Dispose();
        frameTimes?.Dispose();
        base.UnloadContent();
    }
}
