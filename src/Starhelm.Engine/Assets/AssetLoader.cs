using System.Collections.Concurrent;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Assets;

/// <summary>
/// Finds what the game ships by asset path: a file path under the assets root without its extension
/// ("Decks/CardsDeck" → assets/Decks/CardsDeck.json). A missing asset yields nothing. Ids written in content
/// files become asset paths, so a path that would leave the root is refused and logged. The saved game is read
/// on another thread while the window opens, so the caches may be reached from two threads at once.
/// </summary>
public sealed class AssetLoader
{
    private static readonly string[] TextExtensions = [".json", ".csv", ".txt"];
    private static readonly string[] PictureExtensions = [".svg", ".png"];
    private static readonly string[] SoundExtensions = [".ogg", ".wav"];

    private readonly string root;
    private readonly ConcurrentDictionary<string, Func<SceneObject, SceneObject>> templates = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string?> texts = new(StringComparer.Ordinal);

    public AssetLoader(string rootDirectory, ISpriteReader? spriteReader = null)
    {
        root = Path.GetFullPath(rootDirectory);
        SpriteReader = spriteReader ?? new PictureSizeReader();
    }

    /// <summary>The folder that holds every asset.</summary>
    public string Root => root;

    /// <summary>Reads picture files; the window backend swaps in its own.</summary>
    public ISpriteReader SpriteReader { get; set; }

    /// <summary>The "assets" folder next to the running program.</summary>
    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The text of a .json, .csv or .txt asset, or null. Texts are cached: assets do not change while running.</summary>
    public string? LoadText(string assetPath)
    {
        if (texts.TryGetValue(assetPath, out var cached))
            return cached;
        string? text = null;
        var file = FindFile(assetPath, TextExtensions);
        if (file != null)
        {
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The asset \"{assetPath}\" ({file}) cannot be read: {e.Message}");
            }
        }
        texts[assetPath] = text;
        return text;
    }

    /// <summary>
    /// When set, a picture or sound asked for and not found is logged, once per asset path. The game sets it:
    /// every picture and sound it asks for ships with it, so a missing one means a damaged install. Test
    /// fixtures that leave them out on purpose keep it off.
    /// </summary>
    public bool ReportsMissingAssets { get; set; }

    /// <summary>The sprite at an asset path (.svg first, then .png), or null.</summary>
    public Sprite? LoadSprite(string assetPath)
    {
        if (sprites.TryGetValue(assetPath, out var cached))
            return cached;
        var file = FindFile(assetPath, PictureExtensions);
        var sprite = file == null ? null : SpriteReader.Read(assetPath, file);
        // A refused path has been logged already; the cache keeps this to one message per path.
        if (file == null && ReportsMissingAssets && IsSafeRelativePath(assetPath))
            Log.Warning($"The picture \"{assetPath}\" is missing: there is no {assetPath}.svg or {assetPath}.png in {root}. It is left out and the game goes on.");
        sprites[assetPath] = sprite;
        return sprite;
    }

    /// <summary>Whether a picture exists at the asset path, without reporting it when it does not (for pictures that have a fallback).</summary>
    public bool HasPicture(string assetPath) =>
        sprites.TryGetValue(assetPath, out var cached) ? cached != null : FindFile(assetPath, PictureExtensions) != null;

    /// <summary>Textures and sprites are the same thing here: a picture drawn at any size.</summary>
    public Sprite? LoadTexture(string assetPath) => LoadSprite(assetPath);

    /// <summary>The file of a sound asset (.ogg, else .wav), or null.</summary>
    public string? FindSoundFile(string assetPath) => FindFile(assetPath, SoundExtensions);

    /// <summary>Logs a sound that is not there, when missing assets are reported (the caller keeps it to once per path).</summary>
    public void ReportMissingSound(string assetPath)
    {
        if (ReportsMissingAssets && IsSafeRelativePath(assetPath))
            Log.Warning($"The sound \"{assetPath}\" is missing: there is no {assetPath}.ogg in {root}. It stays silent and the game goes on.");
    }

    /// <summary>Registers the builder of a template ("UI/Popups/SettingsPopup", "ShipIntro", ...).</summary>
    public void RegisterTemplate(string assetPath, Func<SceneObject, SceneObject> builder) => templates[assetPath] = builder;

    public bool HasTemplate(string assetPath) => templates.ContainsKey(assetPath);

    /// <summary>A fresh copy of the template under <paramref name="parent"/>, or null when none is registered.</summary>
    public SceneObject? Instantiate(string assetPath, SceneObject parent)
    {
        if (!templates.TryGetValue(assetPath, out var builder))
            return null;
        return builder(parent);
    }

    /// <summary>
    /// The file for an asset path with one of the extensions, or null when there is none or the path is not a
    /// plain relative path inside the root.
    /// </summary>
    public string? FindFile(string assetPath, IReadOnlyList<string> extensions)
    {
        if (!IsSafeRelativePath(assetPath))
        {
            Log.Warning($"The asset path \"{assetPath}\" is refused: asset paths stay inside the assets folder.");
            return null;
        }
        foreach (var extension in extensions)
        {
            var candidate = Path.GetFullPath(Path.Combine(root, assetPath + extension));
            if (!File.Exists(candidate))
                continue;
            if (!StaysInsideRoot(candidate))
            {
                Log.Warning($"The asset path \"{assetPath}\" is refused: {candidate} leads outside the assets folder.");
                return null;
            }
            return candidate;
        }
        return null;
    }

    /// <summary>Plain relative paths only: no "..", no rooted path, no drive letter, no empty segment.</summary>
    public static bool IsSafeRelativePath(string assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath) || assetPath.IndexOf('\0') >= 0)
            return false;
        if (Path.IsPathRooted(assetPath) || assetPath.StartsWith('/') || assetPath.StartsWith('\\') || assetPath.Contains(':'))
            return false;
        foreach (var segment in assetPath.Split('/', '\\'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return false;
        }
        return true;
    }

    // Follows every link on the way so a symbolic link inside the folder cannot lead out of it.
    private bool StaysInsideRoot(string fullPath)
    {
        var realRoot = RealPath(root);
        var realFile = RealPath(fullPath);
        var prefix = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return realFile.StartsWith(prefix, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var pathRoot = Path.GetPathRoot(full) ?? "/";
        var current = pathRoot;
        foreach (var segment in full[pathRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, segment);
            for (var hops = 0; hops < 40; hops++)
            {
                FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                if (info.LinkTarget == null)
                    break;
                next = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(next) ?? pathRoot, info.LinkTarget));
            }
            current = next;
        }
        return current;
    }
}
