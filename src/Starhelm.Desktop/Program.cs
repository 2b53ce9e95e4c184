using System.Globalization;
using System.Runtime.InteropServices;
using Starhelm.App;
using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.MonoGame;
using Starhelm.Engine.Services;
using Starhelm.Engine.Storage;
using Starhelm.Localization;
using Starhelm.Rules;
using Starhelm.Ui;
using Starhelm.Util;

namespace Starhelm.Desktop;

public static class Program
{
    /// <summary>The scene shown when none is asked for: the start screen.</summary>
    public const string DefaultScene = StartSceneBuilder.Name;

    public const string AnalyticsFileName = "analytics.jsonl";

    public static int Main(string[] args)
    {
        StartTrace.Mark("Main entered");
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"Starhelm {GameVersion.Current}");
            return 0;
        }
        // Loading SQLite overlaps opening the log and finding the language; the store itself opens after the lock.
        SqliteStoreFile.WarmUp();
        var dataDir = DataFolder.Resolve(options.DataDir);
        var folderProblem = CreateDataFolder(dataDir);
        using var logFile = new FileLogSink(Path.Combine(dataDir, DataFolder.LogFileName));
        var recentLog = new RecentLogSink(CrashReport.LogLines);
        Log.SetSinks(new ConsoleLogSink(), logFile, recentLog);
        Log.Info($"Starhelm {GameVersion.Current} starting on {RuntimeInformation.OSDescription}; data folder {dataDir}.");
        if (folderProblem != null)
            Log.Error($"The data folder {dataDir} cannot be made ({folderProblem}); the game is played without saving this run.");
        if (options.Seed is { } seed)
            Platform.Random = new RandomSource(seed);
        if (options.Language is { } lang)
            Platform.DeviceLanguage = LanguageName(lang);
        else
        {
            var device = DeviceLanguageDetector.Detect(GameSpeaks);
            Platform.DeviceLanguage = device.Language;
            Log.Info($"Device language: {device.Language} (from {device.Source}).");
        }
        // The machine's culture has been read; from here on every case change, number and date follows the
        // game's own language (a Turkish system must not put a dotted capital I in English words).
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        Platform.Assets.ReportsMissingAssets = true;
        // Most of the texts' bytes are the cards' and the events': read while the window opens, not in the way
        // of the start screen, which needs only the screens' own table.
        Starhelm.Localization.Localization.BeginReadingContentTables();
        SoundManagerTemplate.ReadClipsAhead();

        using var folderLock = DataFolderLock.TryAcquire(dataDir);
        if (folderLock == null)
        {
            StartupMessage.Show(Starhelm.Localization.Localization.Current.Get(StoreNotice.OtherInstanceKey), $"Another copy of Starhelm is playing on {dataDir}; this one closes.");
            return 3;
        }
        Platform.Store = KeyValueStore.OpenFile(DataFolder.StorePath(dataDir));
        StartTrace.Mark("store opened");
        // The language chosen in the settings, unless --lang picks one for this run only.
        if (options.Language == null && PlayerSettings.Language is { } chosen)
            Platform.DeviceLanguage = chosen;
        Platform.SavesOnQuit = () => !GameController.TurnUnsaved;
        WindowIdentity.Apply("Starhelm");
        GameHost.BeginWarmUp();
        StartTrace.Mark("warm-up begun");

        using var analytics = options.NoAnalytics ? null : new JsonLinesAnalyticsService(Path.Combine(dataDir, AnalyticsFileName));
        // Reading the save needs no window: it runs while the window opens and the start screen plays, into a
        // mission nothing else sees, and becomes the game's mission on this thread at its first use.
        MissionState.BeginReading(Platform.Store);
        if (options.Autoplay)
            GameSceneBuilder.Autoplay = new AutoplaySettings(options.AutoplayCardsPerSecond, options.AutoplayBalance, options.AutoplayCareful);

        // The tall-screen layout fills the bands above and below the canvas of a tall window; nothing else leaves it.
        var engine = new Engine.Engine { TallBandsFrom = UIController.TallRatio };
        SceneCatalog.RegisterAll(engine, options.Language ?? "en");
        var scene = options.Scene ?? DefaultScene;
        if (!SceneCatalog.Has(scene) || !engine.HasScene(scene))
        {
            // Logged, so the log file says why the window never opened; the console sink shows it too.
            Log.Error($"There is no scene named \"{scene}\"; the scenes are: {string.Join(", ", SceneCatalog.Names)}.");
            return 2;
        }

        var crashed = false;
        try
        {
            StartTrace.Mark("scenes registered");
            using var host = new GameHost(engine, new HostOptions
            {
                WindowWidth = options.WindowWidth,
                WindowHeight = options.WindowHeight,
                FullScreen = options.FullScreen,
                ScreenshotFolder = dataDir,
                ScreenshotAfter = options.ScreenshotAfter,
                ScreenshotPath = options.ScreenshotPath,
                QuitAfterScreenshot = options.QuitAfterScreenshot,
            });
            host.Ready += _ =>
            {
                StartTrace.Mark("host ready");
                SystemInitialization.InitializeServices(analytics ?? (IAnalyticsService)new NullAnalyticsService(),
                    BuildSettings.FromEnvironment());
                StartTrace.Mark("game initialized");
                engine.LoadScene(scene);
                StartTrace.Mark("first scene built");
                if (options.CrashTest)
                    throw new InvalidOperationException("A crash asked for with --crash-test.");
            };
            host.Run();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            crashed = true;
            Log.Error($"The window could not run: {e}");
            CrashReport.Tell(CrashReport.Write(dataDir, e, recentLog.Lines), e);
            return 1;
        }
        finally
        {
            // A window that never opened (or a start screen closed) leaves the reading running; the store is not
            // saved under its feet.
            MissionState.WaitForReading();
            // After a crash the store keeps what the last whole turn saved: what is in memory may be half a turn.
            if (!crashed && Platform.SavesOnQuit())
                Platform.Store.Save();
            // Closing checkpoints the journal: no companion files stay beside the save.
            Platform.Store.Dispose();
        }
        return 0;
    }

    /// <summary>Makes the data folder; the reason it cannot be made, or null.</summary>
    private static string? CreateDataFolder(string dataDir)
    {
        try
        {
            if (File.Exists(dataDir))
                return "a file has that name";
            Directory.CreateDirectory(dataDir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static bool GameSpeaks(string language) =>
        Enum.GetNames<SupportedLanguage>().Any(name => language.StartsWith(name, StringComparison.Ordinal));

    /// <summary>The English name of a language code, as the device language is given.</summary>
    public static string LanguageName(string code) => code switch
    {
        "es" => "Spanish",
        "fr" => "French",
        "de" => "German",
        "pt" => "Portuguese",
        "it" => "Italian",
        "zh" => "Chinese (Simplified)",
        "ja" => "Japanese",
        _ => "English",
    };
}
