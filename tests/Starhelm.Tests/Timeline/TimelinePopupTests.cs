/*
 * Checks how the timeline popup tells the years of a finished life after a death: the cells
 * filling one by one, the sounds, the announcement, the next captain's introduction and, last, the
 * buttons. Most tests write a short history with LastLife, bring the popup up through
 * ShowAfterDeath and then advance the engine frame by frame, reading alphas, flags and analytics
 * rows between steps. Deck, year and location are static game state, so the history is written
 * before the popup or page is made. Stepping through the world rather than its popups also stamps
 * the sounds, which the timing test relies on.
 */
using System.Numerics;
using Starhelm.App;
using Starhelm.Content;
using Starhelm.Engine.Scenes;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Rules.Screen;
using Starhelm.Timeline;

namespace Starhelm.Tests.Timeline;

/// <summary>
/// Deck, year and location are static, so these tests must not overlap with others that touch them;
/// xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("GlobalState")]
public sealed class TimelinePopupTests : IDisposable
{
    /// <summary>
    /// Serves as the tolerance of timing checks: an event is only noticed on a frame boundary, so
    /// it can be seen a few frames late.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets its own world and
    /// disposes it afterwards.
    /// </summary>
    private readonly TimelineWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Cells: 0 captain Ada, 1 and 2 empty, 3 event, 4 death, 5 captain Bram (the current year).</summary>
    private Death LastLife(Location location)
    {
        // The id goes into a text that History splits at spaces, so it has to be a single word, or
        // only its first part would be recorded.
        var death = GameController.DeathsDeck!.First();
        world.History($"3018 NEW_CAPTAIN {location} Ada; 3021 EVENT {location} Voyage_Begun; 3022 DEATH {location} {death.id}; " +
            $"3023 NEW_CAPTAIN {location} Bram", 3023);
        GameController.Location = location;
        return death;
    }

    /// <summary>
    /// Takes the way a player takes: the death report is shown, given 30 frames and hidden, and its
    /// closing brings up the timeline. The popup does not have to be there at once, so up to 60
    /// frames are stepped until it is the active one. It is returned within the frame it was found
    /// in, so frame counts in the tests start close to its appearance.
    /// </summary>
    private TimelinePopup ShowAfterDeath(Death death)
    {
        new ScenePopups().ShowDeathReport(death, DeathCause.Answer);
        var report = world.Popups.Manager.GetActivePopup<GameOverPopup>()!;
        world.Popups.Step(30);
        report.Hide();
        TimelinePopup? popup = null;
        for (var frame = 0; frame < 60 && popup == null; frame++)
        {
            world.Step();
            popup = world.Popups.Manager.GetActivePopup<TimelinePopup>();
        }
        Assert.NotNull(popup);
        Assert.True(popup.IsShown, "the death report hands over to the timeline");
        return popup;
    }

    [Fact]
    public void The_open_timeline_follows_a_language_switch()
    {
        var popup = ShowAfterDeath(LastLife(Location.Ship));
        string Shown(string name) => popup.SceneObject.Find(name)!.GetComponent<Starhelm.Engine.Ui.Text>()!.Value;
        // Reads the current language at the moment of the call, so it must be called after the
        // switch to give the German text.
        string Upper(string key) => Starhelm.Localization.Localization.Current.Get(key).ToUpperInvariant();
        Starhelm.Localization.Localization.Current.SetLanguage(Starhelm.Localization.SupportedLanguage.German);
        world.Step();
        Assert.Equal("CHRONIK", Shown("Title"));
        Assert.Equal(Upper(TimelinePopupTemplate.TakeCommandKey), popup.newMissionButton!.SceneObject.Find("Label")!.GetComponent<Starhelm.Engine.Ui.Text>()!.Value);
        // The home control is hidden on the ship and the announcement between introductions; both catch up when they show.
        popup.homeButton!.SceneObject.SetActive(true);
        Assert.Equal(Upper("menu"), popup.homeButton.SceneObject.Find("Label")!.GetComponent<Starhelm.Engine.Ui.Text>()!.Value);
        var theCaptain = popup.timelineScreen!.theCaptainLabel!;
        theCaptain.SceneObject.SetActive(true);
        Assert.Equal(Upper("the_captain"), theCaptain.Value);
    }

    [Fact]
    public void The_last_years_are_revealed_cell_by_cell_ticking_through_empty_years_and_chiming_on_the_others()
    {
        // Only the recorded history matters here; the death itself is not needed.
        LastLife(Location.Planet1);
        // The page is not stepped yet, because its first frame would draw the complete timeline
        // and leave nothing to reveal.
        var screen = world.Page(step: false);
        // Half a second per cell spreads the fills far enough apart to tell them from frame
        // rounding.
        screen.animationTime = 0.5f;
        screen.GenerateTimeline(false);
        world.Step();
        var start = world.Engine.TotalTime;
        screen.AnimateLastYear();
        // Sounds that AnimateLastYear starts at once are noted before the next step, so they carry
        // the start time itself. Noted a frame later, the first tick would miss its expected time
        // of 0.
        world.NoteSounds();
        // Null means not yet full, so only the first frame on which a cell is found full is kept,
        // together with the strip position of that frame.
        var filled = new double?[screen.ElementsNumber];
        var stripAtFill = new float[screen.ElementsNumber];
        for (var frame = 0; frame < 600 && screen.IsAnimatingLastYears; frame++)
        {
            world.Step();
            for (var i = 0; i < filled.Length; i++)
            {
                if (filled[i] == null && screen.CellAt(i)!.FillAmount >= 1f)
                {
                    filled[i] = world.Engine.TotalTime - start;
                    stripAtFill[i] = screen.StripX;
                }
            }
        }
        Assert.False(screen.IsAnimatingLastYears);
        // Each cell takes the editable reveal time, the last one its own 0.2 s after the announcement (0.35 + 1.75 + 0.3).
        double[] expected = [0, 0.5, 1.0, 1.5, 2.0, 2.0 + 0.35 + 1.75 + 0.3 + 0.2];
        // Cell 0 is the old captain Ada, who lies before the life being told, so the checks begin
        // at cell 1. Cells 1 to 4 are due at 0.5, 1.0, 1.5 and 2.0 s and cell 5 at 4.6 s.
        for (var i = 1; i < filled.Length; i++)
        {
            Assert.NotNull(filled[i]);
            // The window is wider on the late side, as each fill is seen only on a frame boundary
            // and the delays add up from cell to cell.
            Assert.InRange(filled[i]!.Value, expected[i] - 0.02, expected[i] + 0.12);
            // The strip travels with the reveal: by the time a cell is full it stands exactly
            // under the centre.
            Assert.Equal(TimelineScreen.PositionForEvent(i, 0, TimelineScreenTemplate.CellWidth), stripAtFill[i]);
        }

        var sounds = SoundManagerClips();
        // A cell starts when the one before it is full, so cell 3 starts at about 1.0 s. The last
        // cell waits for the announcement first, so its start is counted back 0.2 s from its own
        // fill, to about 4.4 s.
        var revealStart = new double[filled.Length];
        for (var i = 1; i < filled.Length; i++)
            revealStart[i] = i == filled.Length - 1 ? filled[i]!.Value - 0.2 : filled[i - 1] ?? 0;
        // The event, the death and the new captain chime once each, in cell order, which is what
        // lets the times be paired with cells 3, 4 and 5.
        var specials = world.Sounds.Where(s => s.Clip == sounds.Special).Select(s => s.Time - start).ToList();
        Assert.Equal(3, specials.Count);
        foreach (var (cell, at) in new[] { 3, 4, 5 }.Zip(specials))
            Assert.InRange(at, revealStart[cell] - 0.001, revealStart[cell] + 2 * Frame);
        var ticks = world.Sounds.Where(s => s.Clip == sounds.Normal).Select(s => s.Time - start).ToList();
        // Empty years only, back to back without overlapping: one tick each time the last has sounded out.
        Assert.Equal(0, ticks[0], 3);
        Assert.All(ticks, t => Assert.True(t <= filled[2] + 0.001, $"a tick at {t:0.000} s after the empty years"));
        // A gap shorter than the clip would mean overlapping ticks; one longer by more than a
        // frame would mean a pause between them.
        Assert.All(ticks.Zip(ticks.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, sounds.NormalLength, sounds.NormalLength + Frame + 0.001));
        Assert.InRange(ticks.Count, 11, 13);
    }

    /// <summary>
    /// Recorded sounds carry only the clip's name, so names are what the tests compare. The length
    /// of the tick is needed to judge the gaps between ticks.
    /// </summary>
    private (string Special, string Normal, float NormalLength) SoundManagerClips()
    {
        var manager = Starhelm.Audio.SoundManager.Instance!;
        return (manager.timelineSpecial!.Name, manager.timelineNormal!.Name, manager.timelineNormal.Length);
    }

    [Fact]
    public void After_a_death_the_popup_announces_it_introduces_the_successor_and_only_then_offers_the_buttons()
    {
        var death = LastLife(Location.Planet1);
        var popup = ShowAfterDeath(death);
        var screen = popup.timelineScreen!;
        // Bram is named in the current year and does not count yet, so the life belongs to Ada in
        // cell 0 and starts with cell 1.
        Assert.Equal(1, screen.LifeStartIndex);
        double? introducedAt = null;
        // The callback runs inside a step, so the time it notes is that of the frame on which the
        // introduction ended; both button delays are measured from it.
        screen.newCaptainAnimation!.onAnimationFinished.Add(() => introducedAt = world.Engine.TotalTime);
        var announced = false;
        double? newMissionAt = null;
        double? homeAt = null;
        for (var frame = 0; frame < 900 && homeAt == null; frame++)
        {
            world.Step();
            var now = world.Engine.TotalTime;
            // Until the introduction has ended, neither button may be visible or usable and the
            // strip may not be scrolled, on any frame.
            if (introducedAt == null)
            {
                Assert.Equal((0f, false, 0f, false), (screen.newMissionButton!.Alpha, popup.IsNewMissionInteractable, screen.homeButton!.Alpha,
                    popup.homeButton!.IsInteractable()));
                Assert.False(screen.scrollRect!.Enabled);
            }
            // While the announcement is fully opaque the title already holds the name of the death
            // but stays hidden. The flag proves that this moment was reached, since the checks
            // inside would otherwise be skipped silently.
            if (screen.theCaptainLabel!.SceneObject.ActiveSelf && screen.theCaptainLabel.Color.A >= 1f)
            {
                announced = true;
                Assert.Equal(death.Name.ToUpperInvariant(), screen.eventTitle!.Value);
                Assert.False(screen.eventTitle.SceneObject.ActiveSelf);
            }
            if (newMissionAt == null && popup.IsNewMissionInteractable)
                newMissionAt = now;
            if (homeAt == null && popup.homeButton!.IsInteractable())
                homeAt = now;
        }
        Assert.True(announced);
        Assert.NotNull(introducedAt);
        // The new mission button becomes usable 1.2 s after the introduction and the home button
        // 0.3 s after that.
        Assert.InRange(newMissionAt!.Value - introducedAt!.Value, 1.2, 1.2 + 3 * Frame);
        Assert.InRange(homeAt!.Value - introducedAt.Value, 1.5, 1.5 + 3 * Frame);
        Assert.Equal((1f, 1f), (screen.newMissionButton!.Alpha, screen.homeButton!.Alpha));
        Assert.True(screen.scrollRect!.Enabled);
        Assert.Equal(("CAPTAIN BRAM", false, true), (screen.eventTitle!.Value, screen.theCaptainLabel!.SceneObject.ActiveSelf,
            screen.eventTitle.SceneObject.ActiveSelf));
        Assert.Equal(1f, screen.eventInfoParent!.Alpha);
        // Nothing has been reported so far, so the row found after the click can only come from
        // the click.
        Assert.Empty(world.Popups.Rows("uiInteraction"));

        world.Popups.Click(popup.newMissionButton!.SceneObject);
        Assert.Equal(["UIAction=Click UILocation=TimelinePopup UIType=NewMissionButton UIName=NewMission_From_Death"], world.Popups.Rows("uiInteraction"));
        Assert.False(popup.IsShown);
        world.Popups.Step(40);
        Assert.Equal(0, world.Popups.Manager.StackCount);
    }

    public enum SkipBy
    {
        Enter,
        Space,
        Tap,
    }

    /// <summary>
    /// The frame counts stop the telling at different stages, and each case first checks that it is
    /// still running, as a skip after its end would prove nothing.
    /// </summary>
    [Theory]
    [InlineData(SkipBy.Enter, 30)]
    [InlineData(SkipBy.Space, 40)]
    [InlineData(SkipBy.Tap, 200)]
    public void A_tap_enter_or_space_tells_the_rest_of_the_last_years_at_once(SkipBy key, int framesIn)
    {
        var death = LastLife(Location.Planet1);
        var popup = ShowAfterDeath(death);
        var screen = popup.timelineScreen!;
        var introduced = 0;
        screen.newCaptainAnimation!.onAnimationFinished.Add(() => introduced++);
        world.Popups.Step(framesIn);
        Assert.True(screen.IsAnimatingLastYears);
        var far = new Vector2(540, 1800);
        // A key is only fed to the input and needs a step to be handled, while the touch is
        // checked without a further step.
        switch (key)
        {
            case SkipBy.Enter:
                world.Engine.Input.FeedKey(Starhelm.Engine.Input.Key.Enter);
                world.Step();
                break;
            case SkipBy.Space:
                world.Engine.Input.FeedKey(Starhelm.Engine.Input.Key.Space);
                world.Step();
                break;
            default:
                world.Popups.Touch(Starhelm.Engine.Input.TouchPhase.Began, far);
                break;
        }
        Assert.True(popup.IsShown, "the skip does not also leave");
        Assert.False(screen.IsAnimatingLastYears);
        // The skip must still fire the end of the introduction, exactly once; the same count after
        // 120 more frames shows that the skipped animation does not finish a second time.
        Assert.Equal(1, introduced);
        for (var i = screen.LifeStartIndex; i < screen.ElementsNumber; i++)
            Assert.Equal(1f, screen.CellAt(i)!.FillAmount);
        Assert.Equal(TimelineScreen.PositionForEvent(screen.ElementsNumber - 1, 0, TimelineScreenTemplate.CellWidth), screen.StripX);
        Assert.Equal(("CAPTAIN BRAM", false, false, 1f), (screen.eventTitle!.Value, screen.theCaptainLabel!.SceneObject.ActiveSelf,
            screen.isDeadLabel!.SceneObject.ActiveSelf, screen.eventInfoParent!.Alpha));
        Assert.Equal((1f, 1f), (screen.newMissionButton!.Alpha, screen.homeButton!.Alpha));
        // The finger that skipped is still down: it cannot also press a button.
        if (key == SkipBy.Tap)
        {
            for (var frame = 0; frame < 3; frame++)
                world.Popups.Touch(Starhelm.Engine.Input.TouchPhase.Stationary, far);
            Assert.False(popup.IsNewMissionInteractable);
            world.Popups.Touch(Starhelm.Engine.Input.TouchPhase.Ended, far);
        }
        // With the key or finger let go, two frames are enough for the button to become usable,
        // without the usual 1.2 s wait.
        world.Popups.Step(2);
        Assert.True(popup.IsNewMissionInteractable);
        Assert.True(screen.scrollRect!.Enabled);
        world.Popups.Step(120);
        Assert.Equal(1, introduced);
        Assert.Equal("CAPTAIN BRAM", screen.eventTitle.Value);

        // Afterwards Enter goes on, as on every popup.
        world.Engine.Input.FeedKey(Starhelm.Engine.Input.Key.Enter);
        world.Step();
        Assert.False(popup.IsShown);
        Assert.Equal(["UIAction=Click UILocation=TimelinePopup UIType=NewMissionButton UIName=NewMission_From_Death"], world.Popups.Rows("uiInteraction"));
    }

    /// <summary>
    /// Unlike Enter, which first skips and only then leaves, the back key leaves with one press
    /// even in the middle of the telling, and is reported as the new mission button.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(150)]
    public void The_back_key_goes_on_to_the_next_command_at_any_time(int framesIn)
    {
        var popup = ShowAfterDeath(LastLife(Location.Planet1));
        world.Popups.Step(framesIn);
        Assert.True(popup.timelineScreen!.IsAnimatingLastYears);
        world.Popups.PressBack();
        Assert.False(popup.IsShown);
        Assert.False(popup.timelineScreen.IsAnimatingLastYears);
        Assert.Equal(["UIAction=Click UILocation=TimelinePopup UIType=NewMissionButton UIName=NewMission_From_Death"], world.Popups.Rows("uiInteraction"));
    }

    /// <summary>
    /// Up to 20 cells take 0.2 s each, which makes 4 s at most. Beyond that the 4 s are shared out:
    /// 4 / 25 = 0.16 and 4 / 80 = 0.05. The small allowance in the sum covers float rounding.
    /// </summary>
    [Theory]
    [InlineData(5, 0.2f)]
    [InlineData(20, 0.2f)]
    [InlineData(25, 0.16f)]
    [InlineData(80, 0.05f)]
    public void A_long_life_walks_its_cells_faster_so_the_walk_keeps_within_four_seconds(int cells, float perCell)
    {
        var screen = world.Page(step: false);
        Assert.Equal(perCell, screen.CellRevealTime(cells), 4);
        Assert.True(screen.CellRevealTime(cells) * cells <= TimelineScreen.MaxCellWalkTime + 0.0001f);
    }

    [Theory]
    [InlineData(Location.Ship, false)]
    [InlineData(Location.Planet2, true)]
    public void The_menu_control_is_offered_away_from_the_ship_and_leads_to_the_menu(Location location, bool offered)
    {
        var menuBuilt = 0;
        // The menu scene is registered with a builder that only counts, so the click can load it
        // and the test can tell that it was built once.
        world.Engine.RegisterScene(TimelinePopup.MenuSceneName, _ => menuBuilt++);
        var popup = ShowAfterDeath(LastLife(location));
        for (var frame = 0; frame < 900 && !popup.IsNewMissionInteractable; frame++)
            world.Step();
        // The home button follows the new mission button by 0.3 s, so a further 60 frames leave it
        // time to become usable.
        world.Popups.Step(60);
        Assert.Equal(offered, popup.homeButton!.SceneObject.ActiveInHierarchy);
        if (!offered)
            return;
        world.Popups.Click(popup.homeButton.SceneObject);
        Assert.Equal(["UIAction=Click UILocation=TimelinePopup UIType=MenuButton UIName=Menu_From_Death"], world.Popups.Rows("uiInteraction"));
        Assert.Equal((1, TimelinePopup.MenuSceneName), (menuBuilt, world.Engine.ActiveScene.Name));
    }

    [Fact]
    public void Leaving_the_timeline_after_a_death_starts_the_successors_command()
    {
        // The other tests do without a running game; this one needs a live controller, because
        // leaving the popup has to start the next command in it.
        var holder = new SceneObject("GameController", world.Engine.ActiveScene);
        var game = holder.AddComponent<GameController>();
        world.Step();
        // An answer that asks for a death: the instant kind, whatever the tutorial card does.
        var death = GameController.DeathsDeck!.First();
        GameController.DeathsDeck!.RequestSetNextElement(death.id, immediate: true);
        game.LockInputCounter++;
        game.ApplyCardEffect(SwipeDirection.Right);
        Assert.True(game.GameOver);
        // Opens the timeline directly, without the death report that ShowAfterDeath goes through.
        ScenePopups.ShowTimelineAfterDeath();
        var popup = world.Popups.Manager.GetActivePopup<TimelinePopup>()!;
        for (var frame = 0; frame < 900 && !popup.IsNewMissionInteractable; frame++)
            world.Step();
        Assert.True(game.GameOver, "the next command waits for the player");
        world.Popups.Click(popup.newMissionButton!.SceneObject);
        // Already as the popup starts to fade: the table behind it shows the successor, never the dead captain.
        Assert.True(popup.CanvasGroup!.Alpha > 0.5f);
        Assert.False(game.GameOver);
        Assert.Equal(GameController.NewCaptainTutorialCardId, GameController.CurrentCard?.id);
        // The end of the fade must not start yet another command or change the card.
        world.Popups.Step(40);
        Assert.False(game.GameOver);
        Assert.Equal(GameController.NewCaptainTutorialCardId, GameController.CurrentCard?.id);
    }

    [Fact]
    public void A_popup_hidden_half_way_falls_silent_and_tells_the_last_years_afresh_next_time()
    {
        var death = LastLife(Location.Planet1);
        var popup = ShowAfterDeath(death);
        world.Popups.Step(40);
        Assert.True(popup.timelineScreen!.IsAnimatingLastYears);
        popup.Hide();
        // The 30 frames let the popup finish closing, so that only sounds started after that would
        // raise the count.
        world.Popups.Step(30);
        var heard = world.Popups.Sound.Played.Count;
        world.Popups.Step(300);
        Assert.Equal(heard, world.Popups.Sound.Played.Count);
        Assert.False(popup.timelineScreen.IsAnimatingLastYears);

        // Shows the same popup again: the screen held from the first showing is the one that must
        // be animating, with its buttons back at the hidden start.
        world.Popups.Manager.GetPopup<TimelinePopup>().Show();
        world.Popups.Step(30);
        Assert.True(popup.timelineScreen.IsAnimatingLastYears);
        Assert.Equal((0f, false), (popup.timelineScreen.newMissionButton!.Alpha, popup.IsNewMissionInteractable));
        for (var frame = 0; frame < 900 && !popup.IsNewMissionInteractable; frame++)
            world.Step();
        Assert.True(popup.IsNewMissionInteractable);
    }
}
