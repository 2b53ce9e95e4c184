using Starhelm.Engine.Assets;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Storage;

namespace Starhelm.Engine.Core;

/// <summary>
/// Everything process-wide the engine holds, in one object behind one slot: the store, the assets, the random
/// source, the device language, quitting and whether to save on quit, the sound device and its clips, the
/// engine that class-level game code reaches, the log's sinks and switches, and whether component errors are
/// rethrown. The façades (<see cref="Platform"/>, <see cref="Log"/>, <c>AudioSystem</c>,
/// <c>Engine.Current</c>) read and write the context in the slot. The host fills the one it finds at start-up;
/// a test or a tool puts its own in with <see cref="Replace"/> and gets the previous one back by disposing the
/// scope, so whatever it switched is undone in one call.
/// </summary>
public sealed class PlatformContext
{
    // Volatile: the save is loaded on a worker thread while the window opens, and must see the host's context.
    private static volatile PlatformContext current = new();

    private KeyValueStore? store;
    private AssetLoader? assets;
    private string? deviceLanguage;
    private IAudioDevice audioDevice = new SilentAudioDevice();
    private ILogSink[] logSinks = [new ConsoleLogSink()];

    /// <summary>The context in the slot. There is always one: a default context until the host or a test sets another.</summary>
    public static PlatformContext Current => current;

    /// <summary>Puts <paramref name="context"/> in the slot; disposing the scope puts the previous one back.</summary>
    public static PlatformContextScope Replace(PlatformContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var previous = current;
        current = context;
        return new PlatformContextScope(previous);
    }

    /// <summary>Puts the context in the slot with no way back (a scope ending).</summary>
    internal static void Restore(PlatformContext context) => current = context;

    /// <summary>
    /// A context holding the same services and switches as this one, with its own cache of sound clips: changing
    /// it (a test's in-memory store, a recording sound device, a log sink) leaves this one as it was.
    /// </summary>
    public PlatformContext Copy()
    {
        var copy = (PlatformContext)MemberwiseClone();
        copy.AudioClips = new Dictionary<string, AudioClip?>(AudioClips, StringComparer.Ordinal);
        return copy;
    }

    /// <summary>The player's store; an in-memory one until the host opens the real file.</summary>
    public KeyValueStore Store
    {
        get => store ??= KeyValueStore.InMemory();
        set => store = value;
    }

    /// <summary>The asset loader; by default rooted at the "assets" folder next to the executable.</summary>
    public AssetLoader Assets
    {
        get => assets ??= new AssetLoader(AssetLoader.DefaultRoot());
        set => assets = value;
    }

    public IRandomSource Random { get; set; } = new RandomSource();

    /// <summary>The English name of the device language; the system's unless set.</summary>
    public string DeviceLanguage
    {
        get => deviceLanguage ??= DeviceLanguageDetector.Detect(_ => true).Language;
        set => deviceLanguage = value;
    }

    /// <summary>Set by the host to end the application after the current frame.</summary>
    public Action? QuitRequested { get; set; }

    /// <summary>Whether the store may be written when the application closes (see <see cref="Platform.SavesOnQuit"/>).</summary>
    public Func<bool> SavesOnQuit { get; set; } = () => true;

    /// <summary>The sound device; silence until the host opens the real one. A new device drops the clips of the old.</summary>
    public IAudioDevice AudioDevice
    {
        get => audioDevice;
        set
        {
            audioDevice = value;
            AudioClips.Clear();
        }
    }

    /// <summary>The clips loaded so far by asset path (null for a sound that cannot be had).</summary>
    internal Dictionary<string, AudioClip?> AudioClips { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>The engine class-level game code reaches (<c>Engine.Current</c>); the host sets it when it creates one.</summary>
    public Engine? Engine { get; set; }

    /// <summary>When true, exceptions of components and tasks are not caught (tests want to see them).</summary>
    public bool RethrowComponentErrors { get; set; }

    /// <summary>Where log lines go.</summary>
    public IReadOnlyList<ILogSink> LogSinks
    {
        get => logSinks;
        set => logSinks = [.. value];
    }

    /// <summary>The sinks as the log writes to them; replaced whole, never changed in place, so writers need no lock.</summary>
    internal ILogSink[] LogSinkArray
    {
        get => logSinks;
        set => logSinks = value;
    }

    /// <summary>Whether debug-only lines are written; true in debug builds.</summary>
    public bool IsDebugBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Lowest level that is written at all.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;
}
