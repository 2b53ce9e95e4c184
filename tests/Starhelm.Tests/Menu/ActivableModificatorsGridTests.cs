/*
 * Loads the game scene, instantiates the activable modificators popup from its template under a
 * fresh canvas object, and checks that it holds one cell per activable entry of the static
 * ModificatorsDeck, with the world bounds of each cell inside those of the popup's Panel.
 */
using Starhelm.App;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Menu;
using Starhelm.Popups;
using Starhelm.Tests.App;

namespace Starhelm.Tests.Menu;

[Collection("GlobalState")]
public sealed class ActivableModificatorsGridTests : IDisposable
{
    private readonly SceneWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Every_activable_modificator_of_the_shipped_content_has_its_cell_inside_the_popup()
    {
        world.Engine.LoadScene(GameSceneBuilder.Name);
        world.Step(3);
        var canvas = new SceneObject("Templates", world.Engine.ActiveScene, rectTransform: true);
        var popup = Platform.Assets.Instantiate(PopupManager.TemplatePath(typeof(ActivableModificatorsPopup)), canvas)!;
        popup.SetActive(true);
        world.Step(3);
        var cells = popup.GetComponentsInChildren<ModificatorButton>(includeInactive: true);
        // The expected number is counted from the deck after the scene has loaded. A popup with
        // too few cells fails here, where the loop below would pass over the missing ones in
        // silence.
        Assert.Equal(GameControllerActivableCount(), cells.Count);
        var panel = ((RectTransform)Named(popup, "Panel")!.Transform).WorldBounds();
        foreach (var cell in cells)
        {
            var bounds = ((RectTransform)cell.SceneObject.Transform).WorldBounds();
            Assert.True(bounds.Min.X >= panel.Min.X && bounds.Max.X <= panel.Max.X && bounds.Min.Y >= panel.Min.Y && bounds.Max.Y <= panel.Max.Y,
                $"{cell.id}'s cell {bounds} leaves the panel {panel}");
        }
    }

    /// <summary>
    /// Depth-first search that tests the object itself first; the lazy Select stops at the first
    /// branch with a match, and null means there is none.
    /// </summary>
    private static SceneObject? Named(SceneObject o, string name) =>
        o.Name == name ? o : o.ChildrenList.Select(c => Named(c, name)).FirstOrDefault(found => found != null);

    private static int GameControllerActivableCount() => Starhelm.Rules.GameController.ModificatorsDeck!.Count(m => m.isActivable);
}
