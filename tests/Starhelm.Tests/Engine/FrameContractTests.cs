using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Tests.Ui;

namespace Starhelm.Tests.Engine;

/// <summary>What a click may change and when the frame shows it: structural work waits for the frame's commit points.</summary>
public sealed class FrameContractTests
{
    private static readonly Vector2 CanvasCentre = new(540, 960);

    private static SceneObject Panel(UiHarness ui, string name, Vector2 position, SceneObject? parent = null)
    {
        var o = ui.Rect(name, new Vector2(0.5f, 0.5f), new Vector2(200, 200), position, parent);
        ui.Image(o);
        return o;
    }

    private static Button ButtonAt(UiHarness ui, string name, Vector2 position, Action onClick)
    {
        var button = Panel(ui, name, position).AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    // The centre of a quad of the draw list; an object never laid out draws a quad of no size at the origin.
    private static Vector2 CentreOf(in DrawCommand command) => Vector2.Transform(new Vector2(0.5f, 0.5f), command.Matrix);

    /// <summary>Every quad of the frame, none at the origin (nothing in these scenes is placed there).</summary>
    private static List<string> DrawnAndPlaced(UiHarness ui)
    {
        var tags = new List<string>();
        foreach (var command in ui.Engine.DrawList.Commands)
        {
            if (command.Kind != DrawKind.Quad)
                continue;
            Assert.True(CentreOf(command).Length() > 1f, $"{command.Tag} is drawn at the origin in frame {ui.Engine.FrameCount}");
            tags.Add(command.Tag!);
        }
        return tags;
    }

    private static void AssertDrawnAt(UiHarness ui, string tag, Vector2 expected)
    {
        var centre = CentreOf(Assert.Single(ui.Drawn(tag)));
        Assert.True(Vector2.Distance(expected, centre) < 0.01f, $"{tag} is drawn at {centre}, not {expected}");
    }

    [Fact]
    public void A_click_that_loads_a_scene_draws_the_old_scene_in_place_and_the_next_frame_starts_and_draws_the_new()
    {
        var ui = new UiHarness();
        var journal = new List<string>();
        ui.Engine.RegisterScene("Next", scene =>
        {
            journal.Add("built");
            var canvas = new SceneObject("NextCanvas", scene, rectTransform: true);
            ((RectTransform)canvas.Transform).Stretch();
            Panel(ui, "NextPanel", new Vector2(0, 300), canvas).AddComponent<Probe>(p => { p.Journal = journal; p.Label = "next"; });
        });
        ButtonAt(ui, "MenuButton", new Vector2(0, -300), () =>
        {
            ui.Engine.LoadScene("Next");
            journal.Add("clicked");
        });
        ui.Step();
        ui.Down(CanvasCentre + new Vector2(0, -300));

        ui.Up(CanvasCentre + new Vector2(0, -300));
        Assert.Equal(["clicked", "built", "next.Awake", "next.OnEnable"], journal);
        Assert.Equal("test", ui.Engine.DrawnScene.Name);
        Assert.Equal("Next", ui.Engine.ActiveScene.Name);
        // The pointer still hovers the button, so its ring is drawn with it.
        Assert.Equal(["MenuButton", "FocusRing", "FocusRing", "FocusRing", "FocusRing"], DrawnAndPlaced(ui));

        ui.Step();
        Assert.Equal(["clicked", "built", "next.Awake", "next.OnEnable", "next.Start", "next.Update"], journal);
        Assert.Equal("Next", ui.Engine.DrawnScene.Name);
        Assert.Equal(["NextPanel"], DrawnAndPlaced(ui));
        AssertDrawnAt(ui, "NextPanel", CanvasCentre + new Vector2(0, 300));

        // Outside a frame there is nothing to wait for: the load happens at once.
        ui.Engine.LoadScene("test");
        Assert.Equal("test", ui.Engine.ActiveScene.Name);
        Assert.Empty(ui.Engine.ActiveScene.Roots);
    }

    [Fact]
    public void A_click_that_destroys_its_own_object_and_shows_and_adds_others_draws_them_in_place_that_frame()
    {
        var ui = new UiHarness();
        var journal = new List<string>();
        var hidden = Panel(ui, "Shown", new Vector2(-300, 0));
        hidden.SetActive(false);
        Button? self = null;
        self = ButtonAt(ui, "Self", Vector2.Zero, () =>
        {
            self!.SceneObject.Destroy();
            // Destruction waits for the frame's commit: the handler still finds its object in the tree.
            journal.Add(self.SceneObject.Parent == ui.Root ? "still attached" : "detached");
            hidden.SetActive(true);
            Panel(ui, "Added", new Vector2(300, 0));
        });
        self.SceneObject.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "self"; });
        ui.Step();
        Assert.Equal(["Self"], DrawnAndPlaced(ui));
        ui.Down(CanvasCentre);
        journal.Clear();

        ui.Up(CanvasCentre);
        Assert.Equal(["self.Update", "still attached", "self.OnDisable", "self.OnDestroy"], journal);
        Assert.DoesNotContain(self.SceneObject, ui.Root.Children);
        Assert.Equal(["Shown", "Added"], DrawnAndPlaced(ui));
        AssertDrawnAt(ui, "Shown", CanvasCentre + new Vector2(-300, 0));
        AssertDrawnAt(ui, "Added", CanvasCentre + new Vector2(300, 0));
    }

    [Fact]
    public void A_dragged_object_is_drawn_where_this_frames_finger_put_it()
    {
        var ui = new UiHarness();
        var card = Panel(ui, "Card", Vector2.Zero);
        var follower = card.AddComponent<Follower>();
        ui.Step();
        ui.Down(CanvasCentre);
        ui.MoveTo(CanvasCentre + new Vector2(100, 0));
        ui.MoveTo(CanvasCentre + new Vector2(160, 0));
        AssertDrawnAt(ui, "Card", CanvasCentre + new Vector2(160, 0));
        Assert.True(follower.Drags > 0);
    }

    /// <summary>Moves its rect with the drag, as the card follows the finger.</summary>
    private sealed class Follower : Component, IBeginDragHandler, IDragHandler
    {
        public int Drags { get; private set; }

        public void OnBeginDrag(PointerEventData e)
        {
        }

        public void OnDrag(PointerEventData e)
        {
            Drags++;
            var rect = (RectTransform)Transform;
            rect.AnchoredPosition = e.Position - new Vector2(540, 960);
        }
    }
}
