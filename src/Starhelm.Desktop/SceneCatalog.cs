using Starhelm.App;
using Starhelm.Desktop.Gallery;

namespace Starhelm.Desktop;

/// <summary>
/// Every scene the executable can start in, with a line for the help. The help, the registration and the
/// check of --scene all read this one list, so none of them can name a scene the others do not have.
/// </summary>
public static class SceneCatalog
{
    /// <summary>A scene: its name, what it shows, and how it is registered (given the language code of --lang).</summary>
    public sealed record Entry(string Name, string Shows, Action<Engine.Engine, string> Register);

    public static IReadOnlyList<Entry> All { get; } =
    [
        new(StartSceneBuilder.Name, "the start screen (default)", (engine, _) => StartSceneBuilder.Register(engine)),
        new(GameSceneBuilder.Name, "the game screen", (engine, _) => GameSceneBuilder.Register(engine)),
        new(MenuSceneBuilder.Name, "the menu", (engine, _) => MenuSceneBuilder.Register(engine)),
        new(GalleryScene.Name, "gallery of the UI kit's controls", GalleryScene.Register),
        new(TableGalleryScene.Name, "gallery of the card table", (engine, _) => TableGalleryScene.Register(engine)),
        new(PopupGalleryScene.Name, "gallery of every popup", (engine, _) => PopupGalleryScene.Register(engine)),
        new(TimelineGalleryScene.Name, "gallery of the timeline", (engine, _) => TimelineGalleryScene.Register(engine)),
        new(CollectionsGalleryScene.Name, "gallery of the collections", (engine, _) => CollectionsGalleryScene.Register(engine)),
        new(LanguagesScene.Name, "every text of one language, page by page", (engine, _) => LanguagesScene.Register(engine)),
    ];

    public static IEnumerable<string> Names => All.Select(e => e.Name);

    public static bool Has(string name) => All.Any(e => e.Name == name);

    public static void RegisterAll(Engine.Engine engine, string language)
    {
        foreach (var entry in All)
            entry.Register(engine, language);
    }

    /// <summary>The help's lines for the scenes, one each.</summary>
    public static string HelpLines(string indent) =>
        string.Join(Environment.NewLine, All.Select(e => $"{indent}{e.Name,-14}{e.Shows}"));
}
