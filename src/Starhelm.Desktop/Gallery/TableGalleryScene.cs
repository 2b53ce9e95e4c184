using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Table;

namespace Starhelm.Desktop.Gallery;

/// <summary>
/// The card table ("table") with the real content and the real rules, to look at and play in the window. No
/// popups are bound: every popup step goes on at once, and a death starts the next captain after a moment.
/// </summary>
public static class TableGalleryScene
{
    public const string Name = "table";

    public static void Register(Engine.Engine engine) => engine.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("Canvas", scene, rectTransform: true);
        ((RectTransform)canvas.Transform).Stretch();
        CardTable? table = null;
        var holder = new SceneObject("GameController", scene);
        var controller = holder.AddComponent<GameController>(c =>
        {
            table = CardTableBuilder.Build(canvas);
            table.WireInto(c);
        });
        var hud = table!.Hud;
        hud.GamePopups = new TableGalleryPopups(controller, hud);
    }
}

