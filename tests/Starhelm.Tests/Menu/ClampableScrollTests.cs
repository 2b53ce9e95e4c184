/*
 * Checks how a ClampableScroll brings its ScrollView to rest on an element after a drag, a fling,
 * a press or a direct placement. The constructor builds a strip with five elements and hooks
 * listeners to the clamp's events, which fill the shared lists the tests read. Drag sends the
 * touches but leaves the finger down, so a test ends the gesture itself and then steps the world
 * until the snap is over. Class state is reset both before the world is built and after it is
 * disposed, because it outlives a single test.
 */
using System.Numerics;
using Starhelm.Engine.Input;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Menu;
using Starhelm.Tests.Popups;
using Starhelm.Tests.Rules;

namespace Starhelm.Tests.Menu;

/// <summary>A strip of five 200-wide elements dragged with real touches through the event system.</summary>
[Collection("GlobalState")]
public sealed class ClampableScrollTests : IDisposable
{
    private const float S = 200f;
    private readonly PopupWorld world;
    private readonly ScrollView view;
    private readonly ClampableScroll clamp;
    private readonly SceneObject strip;
    private readonly List<int> reported = [];
    private readonly List<int> clampStarts = [];
    private readonly List<float> progress = [];
    /// <summary>
    /// Content offsets of the latest snap only: the list is cleared when a snap starts, so
    /// positions[0] is the offset at that snap's first progress report.
    /// </summary>
    private readonly List<float> positions = [];
    private int finished;

    public ClampableScrollTests()
    {
        RulesWorld.ResetClassState();
        world = new PopupWorld();
        var root = new SceneObject("Root", world.Engine.ActiveScene, rectTransform: true);
        ((RectTransform)root.Transform).Stretch();
        strip = new SceneObject("Strip", root, rectTransform: true);
        ((RectTransform)strip.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 300), Vector2.Zero);
        strip.AddComponent<Image>(i => i.Color = Color.Clear);
        view = strip.AddComponent<ScrollView>(s =>
        {
            s.Vertical = false;
            // The content must be free to pass both ends, or the drags to 30 and -1200 below could
            // not hold the offset they ask for.
            s.MovementType = MovementType.Unrestricted;
        });
        clamp = strip.AddComponent<ClampableScroll>(c =>
        {
            c.elementSize = S;
            c.elementsNumber = 5;
        });
        // The pivot on the left edge puts that edge at the strip's centre when the offset is 0, so
        // element k is centred at -(k * 200 + 100): element 2 rests at -500 and element 4 at -900.
        var content = new SceneObject("Content", strip, rectTransform: true);
        ((RectTransform)content.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(5 * S, 300), Vector2.Zero, new Vector2(0f, 0.5f));
        view.Content = (RectTransform)content.Transform;
        clamp.OnScrollValueChanged.AddListener(reported.Add);
        clamp.OnElementClampStarted.AddListener(k =>
        {
            clampStarts.Add(k);
            positions.Clear();
        });
        clamp.OnElementClampInProgress.AddListener(p =>
        {
            progress.Add(p);
            positions.Add(view.ContentPosition.X);
        });
        clamp.OnElementClampFinished.AddListener(() => finished++);
        world.Step();
    }

    public void Dispose()
    {
        world.Dispose();
        RulesWorld.ResetClassState();
    }

    private Vector2 Centre => PopupWorld.CentreOf(strip);

    /// <summary>Drags by <paramref name="dx"/> in <paramref name="steps"/> frames, then holds still for <paramref name="hold"/> frames.</summary>
    private void Drag(float dx, int steps, int hold)
    {
        // The strip itself stays put while its content moves, so callers can work out the release
        // point from Centre again. The moves are equal shares of dx: -240 in 6 steps is 40 a
        // frame. No Ended is sent here.
        var start = Centre;
        world.Touch(TouchPhase.Began, start);
        for (var i = 1; i <= steps; i++)
            world.Touch(TouchPhase.Moved, start + new Vector2(dx * i / steps, 0));
        for (var i = 0; i < hold; i++)
            world.Touch(TouchPhase.Stationary, start + new Vector2(dx, 0));
    }


    /// <summary>
    /// Row by row: -450 lies in element 2 and settles at its centre, -500. At -400, the edge
    /// between two elements, 2 is the last index reported but the snap goes to 1. Pulled to 30,
    /// before the first element, the snap sets out from 0, whereas past the far end it sets out
    /// from -1200 and returns to element 4.
    /// </summary>
    [Theory]
    [InlineData(-450f, 2, -500f, -450f, 2)]
    [InlineData(-400f, 1, -300f, -400f, 2)]
    [InlineData(30f, 0, -100f, 0f, 0)]
    [InlineData(-1200f, 4, -900f, -1200f, 4)]
    public void A_strip_released_at_rest_snaps_to_the_element_under_its_offset(float releasedAt, int element, float target, float from,
        int lastReported)
    {
        // Sixty still frames let the drag's speed die away, so the release is not a fling and the
        // snap starts with the Ended touch.
        Drag(releasedAt, 10, 60);
        Assert.Equal(releasedAt, view.ContentPosition.X, 3);
        Assert.Empty(clampStarts);
        world.Touch(TouchPhase.Ended, Centre + new Vector2(releasedAt, 0));
        Assert.Equal([element], clampStarts);
        Assert.Equal(lastReported, reported[^1]);
        Assert.Equal(from, positions[0], 3);
        world.Step(70);
        Assert.Equal(target, view.ContentPosition.X, 3);
        Assert.Equal((1f, 1, false), (progress[^1], finished, clamp.stopping));
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.Equal([element], clampStarts);
    }

    [Fact]
    public void A_fling_runs_freely_until_it_has_slowed_below_the_threshold_then_snaps()
    {
        var speeds = new List<float>();
        var startsSeen = new List<int>();
        // Notes the speed at each move of the content, so the moves after the release can be
        // checked one by one against the threshold of 25.
        clamp.OnScrollValueChanged.AddListener(_ => speeds.Add(MathF.Abs(view.Velocity.X)));
        clamp.OnElementClampStarted.AddListener(_ => startsSeen.Add(speeds.Count));
        // With no hold before the release, the strip keeps the speed of the drag.
        Drag(-240f, 6, 0);
        world.Touch(TouchPhase.Ended, Centre + new Vector2(-240f, 0));
        var atRelease = speeds.Count;
        Assert.True(MathF.Abs(view.Velocity.X) > 25f, $"released at {view.Velocity.X}");
        Assert.Empty(clampStarts);
        world.StepUntil(() => clampStarts.Count > 0);
        // Every move after the release was at 25 or more, except the one that decided the snap.
        var afterRelease = speeds.Skip(atRelease).ToList();
        Assert.True(afterRelease.Count > 10);
        Assert.All(afterRelease.SkipLast(1), s => Assert.True(s >= 25f, $"moved at {s} without snapping"));
        Assert.True(afterRelease[^1] < 25f);
        var x = positions[0];
        Assert.True(x < -240f, "the fling carried the strip on");
        // The element under the offset where the snap began, kept within the five there are: an
        // offset of -450 gives floor(2.25) = 2.
        var expected = Math.Clamp((int)MathF.Floor(-x / S), 0, 4);
        world.Step(70);
        Assert.Equal([expected], clampStarts);
        Assert.Equal(clamp.PositionForElement(expected), view.ContentPosition.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_that_stops_a_fling_dead_lets_the_strip_settle(bool onAButton)
    {
        var tapped = 0;
        if (onAButton)
        {
            // The button is stretched over the whole content and moves with it, so it lies under
            // the strip's centre when the press comes.
            var cell = new SceneObject("Button", view.Content!.SceneObject, rectTransform: true);
            ((RectTransform)cell.Transform).Stretch();
            cell.AddComponent<Image>(i => i.Color = Color.Clear);
            cell.AddComponent<Button>().OnClick.AddListener(() => tapped++);
        }
        Drag(-240f, 6, 0);
        world.Touch(TouchPhase.Ended, Centre + new Vector2(-240f, 0));
        world.Step(5);
        Assert.Empty(clampStarts);
        // The second touch begins and ends at one point, so it is no drag; it only takes the speed
        // away, which has to be enough to start the snap. On a button the same touch must still
        // count as a click.
        world.Touch(TouchPhase.Began, Centre);
        world.Touch(TouchPhase.Ended, Centre);
        world.Step();
        Assert.Single(clampStarts);
        Assert.Equal(onAButton ? 1 : 0, tapped);
        world.Step(70);
        Assert.Equal(clamp.PositionForElement(clampStarts[0]), view.ContentPosition.X, 3);
    }

    [Fact]
    public void Placing_without_animation_reports_the_whole_snap_at_once_and_a_new_drag_stops_a_running_snap()
    {
        // Unanimated placement goes through the same events within the call, with no frame
        // stepped: start with 3, progress 1, finished once, and the offset at -(3 * 200 + 100) =
        // -700.
        clamp.SetPosition(3, false);
        Assert.Equal((-700f, 3, 1f, 1), (view.ContentPosition.X, clampStarts[^1], progress[^1], finished));

        clamp.SetPosition(0, true);
        world.Step(10);
        Assert.True(clamp.IsClamping);
        var dragged = 0;
        clamp.OnDragStarted.AddListener(() => dragged++);
        // The drag interrupts the snap towards element 0. An interrupted snap does not report that
        // it finished, so the count stays at 1 from the placement above.
        Drag(60f, 3, 0);
        Assert.Equal((1, false, 1), (dragged, clamp.IsClamping, finished));
        var held = view.ContentPosition.X;
        // While the finger rests on the strip no new snap may pull it away; that waits for the
        // release, which brings the second finish.
        for (var i = 0; i < 30; i++)
            world.Touch(TouchPhase.Stationary, Centre + new Vector2(60f, 0));
        Assert.Equal(held, view.ContentPosition.X, 3);
        world.Touch(TouchPhase.Ended, Centre + new Vector2(60f, 0));
        world.Step(70);
        Assert.Equal(2, finished);
        Assert.Equal(clamp.PositionForElement(clampStarts[^1]), view.ContentPosition.X, 3);
    }
}
