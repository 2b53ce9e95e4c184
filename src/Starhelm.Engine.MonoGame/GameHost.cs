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
    private const int MinimumWidth = 270;
    private const int MinimumHeight = 480;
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
    private bool fullScreen;
    private Rectangle windowedBounds;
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
        var simplifiedChinese = SimplifiedChinese;
        var cjkNow = CjkLanguage;
        warmFonts = Task.Run(() =>
        {
            var (latin, cjk) = FontLocator.Locate(simplifiedChinese);
            return new FontLibrary(latin, cjk, cjkNow);
        });
        SpriteTextures.BeginWarmUp();
        // Opening the sound output (or finding there is none) takes a good part of the start; it needs no window.
        warmAudio = Task.Run(MonoGameAudioDevice.Open);
    }

    private static bool SimplifiedChinese => Platform.DeviceLanguage.StartsWith("Chinese", StringComparison.Ordinal);

    private static bool CjkLanguage => SimplifiedChinese || Platform.DeviceLanguage.StartsWith("Japanese", StringComparison.Ordinal);

    public GameHost(Engine engine, HostOptions options)
    {
        this.engine = engine;
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsMouseVisible = true;
        IsFixedTimeStep = true;
        // The window's engine is the one class-level game code reaches, and quitting closes the window.
        var context = PlatformContext.Current;
        context.Engine = engine;
        context.QuitRequested = Exit;
    }

    /// <summary>The pointer event system of the interface.</summary>
    public EventSystem? Events { get; private set; }

    /// <summary>Runs once the window, fonts and sound are up, before the first frame (the host loads its first scene here).</summary>
    public event Action<GameHost>? Ready;

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    public void RequestScreenshot(string path) => screenshotRequests.Add(path);

    protected override void Initialize()
    {
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => OnResize();
        Window.KeyDown += (_, e) => input.OnKeyDown(e.Key);
        WindowLimits.SetMinimum(Window.Handle, MinimumWidth, MinimumHeight);
        base.Initialize();
        if (options.FullScreen)
            ToggleFullScreen();
    }

    protected override void LoadContent()
    {
        fonts = TakeWarmFonts();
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
            Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Window size: {size.X}x{size.Y}{(fullScreen ? " (full screen)" : "")}."));
        lastSize = size;
    }

    /// <summary>
    /// Full screen is a borderless window over the whole display rather than SDL's full-screen mode: SDL's
    /// request needs a window manager to honour it, and without one the back buffer grew to the display while
    /// the window kept its size, so the picture was cut off and the pointer landed in the wrong place.
    /// </summary>
    private void ToggleFullScreen()
    {
        if (!fullScreen)
        {
            windowedBounds = new Rectangle(Window.Position, new Point(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight));
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            fullScreen = true;
            Window.IsBorderless = true;
            Window.Position = Point.Zero;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
        }
        else
        {
            // Back to the size and place the window had before, which the player may have resized.
            fullScreen = false;
            Window.IsBorderless = false;
            graphics.PreferredBackBufferWidth = windowedBounds.Width;
            graphics.PreferredBackBufferHeight = windowedBounds.Height;
        }
        graphics.ApplyChanges();
        if (!fullScreen)
            Window.Position = windowedBounds.Location;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{(fullScreen ? "Full screen" : "Windowed")}: {graphics.PreferredBackBufferWidth}x{graphics.PreferredBackBufferHeight}."));
        UpdateScreenSize();
    }

    protected override void Update(GameTime gameTime)
    {
        frameTimes?.BeginWork();
        var rate = Math.Clamp(engine.TargetFrameRate <= 0 ? 60 : engine.TargetFrameRate, 10, 240);
        if (rate != appliedFrameRate)
        {
            appliedFrameRate = rate;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / rate);
        }
        var snapshot = input.Read(new Point(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight), IsActive);
        if (snapshot.KeysDown.Contains(Key.F11) || input.AltEnter)
            ToggleFullScreen();
        if (snapshot.KeysDown.Contains(Key.F12))
            RequestScreenshot(Path.Combine(options.ScreenshotFolder, string.Create(CultureInfo.InvariantCulture, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png")));
        engine.Input.Feed(snapshot);
        UpdateScreenSize();
        // A long stall (the window dragged, a breakpoint) must not become one huge step.
        var dt = (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, 0.1);
        engine.Step(dt);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer == null)
            return;
        frameTimes?.BeginDraw();
        // A scene's first frame waits for every picture it places: it never appears without its art.
        renderer.Draw(engine.DrawList, CanvasFit.Of(engine), firstFrame: !ReferenceEquals(lastDrawnScene, engine.DrawnScene));
        renderer.Present();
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
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Memory in use: textures {renderer!.TextureBytes / mb:0.0} MB, glyph atlases {renderer.GlyphAtlasBytes / mb:0.0} MB, audio buffers {(audio?.BufferBytes ?? 0) / mb:0.0} MB, managed heap {gc.HeapSizeBytes / mb:0.0} MB (committed {gc.TotalCommittedBytes / mb:0.0} MB)."));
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
        try
        {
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
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        fonts?.Dispose();
        audio?.Dispose();
        frameTimes?.Dispose();
        base.UnloadContent();
    }
}
