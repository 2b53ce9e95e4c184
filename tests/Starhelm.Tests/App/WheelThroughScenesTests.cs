using System.Numerics;
using Starhelm.App;
using Starhelm.Engine.Input;
using Starhelm.Engine.Ui;
using Starhelm.Content;
using Starhelm.Menu;
using Starhelm.Rules;
using Starhelm.Timeline;
using Starhelm.Timeline.History;

namespace Starhelm.Tests.App;

/// <summary>The mouse wheel over the real menu: a page per notch, a cell of the timeline or an element of the modificator strip over those.</summary>
[Collection("GlobalState")]
public sealed class WheelThroughScenesTests
{
    private static void Wheel(SceneWorld world, Vector2 canvasPoint, float notches)
    {
        world.Engine.Input.Feed(new InputSnapshot { Hover = CanvasFit.Of(world.Engine).CanvasToViewport(canvasPoint), Wheel = new Vector2(0f, notches) });
        world.Step();
    }

    [Fact]
    public void The_wheel_pages_the_menu_and_steps_the_strips_it_is_over_with_their_snap()
    {
        using var world = new SceneWorld();
        // A few years of a captain's command, so the timeline has cells to walk.
        GameController.TotalTime = GameController.StartingYear + 6;
        TimelineScreen.RecordNewEvent(TimelineEvent.TimelineEventType.NEW_CAPTAIN, GameController.StartingYear + 2, null, Location.Ship);
        world.Engine.LoadScene(MenuSceneBuilder.Name);
        world.StepSeconds(1.5f);
        var pager = world.Find("MenuSelectionScreen").GetComponent<MenuAnimableScreen>()!;
        var beside = new Vector2(540f, 1700f);

        // Towards the player is the page below, one per notch.
        Wheel(world, beside, -1f);
        world.StepSeconds(1f);
        Assert.Equal(2, pager.currentElementIndex);

        // Over the modificator strip a notch is one element, and the strip snaps there.
        var scroll = world.Find(MenuSceneBuilder.ModificatorsPage).GetComponentInChildren<ClampableScroll>()!;
        var strip = scroll.SceneObject;
        Assert.True(scroll.elementsNumber > 2);
        var started = new List<int>();
        scroll.OnElementClampStarted.AddListener(started.Add);
        Wheel(world, SceneWorld.CentreOf(strip), -1f);
        Wheel(world, SceneWorld.CentreOf(strip), -1f);
        world.StepSeconds(ClampableScroll.ClampTime + 0.2f);
        Assert.Equal([1, 2], started);
        Assert.Equal(scroll.PositionForElement(2), strip.GetComponent<ScrollView>()!.ContentPosition.X, 1);
        Wheel(world, SceneWorld.CentreOf(strip), 1f);
        Assert.Equal([1, 2, 1], started);
        Assert.Equal(2, pager.currentElementIndex);

        // Back up two pages to the timeline; over its strip the wheel walks the years a cell at a time.
        Wheel(world, beside, 1f);
        world.StepSeconds(1f);
        Wheel(world, beside, 1f);
        world.StepSeconds(1f);
        Assert.Equal(0, pager.currentElementIndex);
        var timeline = world.Find(MenuSceneBuilder.TimelinePage).GetComponentInChildren<TimelineScreen>()!;
        var view = world.Find("StripView");
        world.StepSeconds(0.5f);
        var before = timeline.StripX;
        Wheel(world, SceneWorld.CentreOf(view), 1f);
        world.StepSeconds(0.5f);
        Assert.True(timeline.ElementsNumber > 3, $"{timeline.ElementsNumber} cells");
        Assert.Equal(before + timeline.TemplateSize, timeline.StripX, 1);
        Assert.Equal(0, pager.currentElementIndex);
    }
}
