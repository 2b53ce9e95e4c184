using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Tests.Ui;

/// <summary>Hit testing and drawing walk the scene the same way: what is hit is what is drawn on top.</summary>
public sealed class DrawOrderTests
{
    [Fact]
    public void At_every_point_the_hit_is_the_topmost_quad_drawn_there()
    {
        var ui = new UiHarness();
        // Roots out of order, two with the same sort order (kept as created), nesting, siblings brought forward,
        // a root kept across loads and a hidden popup canvas that is neither drawn nor hit.
        var high = Root(ui, "High", sortOrder: 5, new Vector2(300, 300), new Vector2(500, 500));
        Root(ui, "Low", sortOrder: -3, Vector2.Zero, new Vector2(1080, 1920));
        var sameA = Root(ui, "SameA", sortOrder: 2, new Vector2(100, 100), new Vector2(600, 600));
        Root(ui, "SameB", sortOrder: 2, new Vector2(400, 400), new Vector2(600, 600));
        Child(ui, "InHigh", high, new Vector2(0, 0), new Vector2(200, 200));
        var front = Child(ui, "InSameA", sameA, new Vector2(100, 100), new Vector2(300, 300));
        Child(ui, "InSameALater", sameA, new Vector2(50, 50), new Vector2(300, 300));
        front.SetAsLastSibling();
        var kept = Root(ui, "Kept", sortOrder: 1, new Vector2(600, 900), new Vector2(400, 400));
        kept.DontDestroyOnLoad();
        var popup = Root(ui, "Popup", sortOrder: 9, Vector2.Zero, new Vector2(1080, 1920));
        popup.AddComponent<Canvas>().Enabled = false;
        Child(ui, "InPopup", popup, new Vector2(0, 0), new Vector2(1080, 1920));
        ui.Step();

        Assert.Empty(ui.Drawn("Popup"));
        Assert.Empty(ui.Drawn("InPopup"));
        var checkedPoints = 0;
        for (var x = 25f; x < 1080f; x += 50f)
        {
            for (var y = 25f; y < 1920f; y += 50f)
            {
                var point = new Vector2(x, y);
                Assert.Equal(TopmostDrawnAt(ui, point), ui.Events.Raycast(point)?.SceneObject.Name);
                checkedPoints++;
            }
        }
        Assert.True(checkedPoints > 700);
    }

    // The last quad of the draw list that covers the point.
    private static string? TopmostDrawnAt(UiHarness ui, Vector2 point)
    {
        string? top = null;
        foreach (var command in ui.Engine.DrawList.Commands)
        {
            if (command.Kind == DrawKind.Quad && Matrix3x2.Invert(command.Matrix, out var inverse)
                && Vector2.Transform(point, inverse) is { X: >= 0 and <= 1, Y: >= 0 and <= 1 })
                top = command.Tag;
        }
        return top;
    }

    private static SceneObject Root(UiHarness ui, string name, int sortOrder, Vector2 min, Vector2 size)
    {
        var o = new SceneObject(name, ui.Engine.ActiveScene, rectTransform: true) { SortOrder = sortOrder };
        ((RectTransform)o.Transform).Place(Vector2.Zero, size, min);
        ui.Image(o);
        return o;
    }

    private static SceneObject Child(UiHarness ui, string name, SceneObject parent, Vector2 offset, Vector2 size)
    {
        var o = ui.Rect(name, Vector2.Zero, size, offset, parent);
        ui.Image(o);
        return o;
    }
}
