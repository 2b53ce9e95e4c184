/*
 * Drives the game as a player would, with clicks and drags, from the start screen through one
 * captain's life and death to the successor's first card. SceneWorld steps the engine and records
 * sounds and analytics events, and the test compares these with the static game state and the
 * saved values. The stages depend on each other: each wait must end before the next input, because
 * input is locked during the intro and popups cover the card. The shared statics are why the class
 * belongs to the GlobalState collection.
 */
using System.Numerics;
using Starhelm.App;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Core;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Services;
using Starhelm.Table;
using Starhelm.Timeline;
using static Starhelm.Timeline.History.TimelineEvent;

namespace Starhelm.Tests.App;

[Collection("GlobalState")]
public sealed class CaptainLifeThroughScenesTests
{
    /// <summary>
    /// Drags start here: the middle of the 1080 by 1920 screen, moved by the card's own vertical
    /// offset.
    /// </summary>
    private static readonly Vector2 CardCentre = new(540f, 960f + CardTableBuilder.CardCentreY);

    private static GameController Game => GameController.Instance ?? throw new InvalidOperationException("No game scene.");

    /// <summary>
    /// True only when a drag can reach the card. The patterns also give false while an instance is
    /// null, so this can be polled during a scene change, where Game would throw.
    /// </summary>
    private static bool Playable(SceneWorld world) =>
        GameController.Instance is { LockInput: false, GameOver: false } && PopupManager.Instance is { IsShowingPopup: false }
        && world.Engine.ActiveScene.Name == GameSceneBuilder.Name;

    /// <summary>
    /// Finds the button by its object name, even when inactive. When there is none, the exception
    /// lists the buttons the popup does have, so a renamed one is easy to spot.
    /// </summary>
    private static Starhelm.Engine.Scenes.SceneObject CloseButtonOf(Popup popup) =>
        popup.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.SceneObject.Name == "CloseButton")?.SceneObject
        ?? throw new InvalidOperationException($"{popup.GetType().Name} has no close button: "
            + string.Join(", ", popup.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Select(b => b.SceneObject.Name)));

    [Fact]
    public void A_captain_lives_and_dies_through_the_real_scenes_and_the_successor_takes_the_first_card()
    {
        using var world = new SceneWorld();
        world.Engine.LoadScene(StartSceneBuilder.Name);
        world.StepSeconds(1f);

        // The start screen: a fresh player sees no settings button, hears the splash, is signed in and runs at 60 fps.
        Assert.False(world.Find("SettingsButton").ActiveSelf);
        Assert.Contains(world.Sound.Played, v => v.Clip.Name.EndsWith("splashAnimation", StringComparison.Ordinal));
        Assert.True(GameServices.Platform.IsSignedIn);
        Assert.Equal(60, world.Engine.TargetFrameRate);
        Assert.True(world.Recorder.Started);
        Assert.Empty(world.Recorder.Events);

        world.Click(world.Find("StartButton"));
        Assert.True(world.Find("Title").GetComponent<Animator>()!.GetBool(SystemInitialization.ExitParameter));
        // The exit animation holds the scene change back: at 1.9 seconds the start scene is still
        // active though its contents have faded, and at 2.1 the game scene has replaced it.
        world.StepSeconds(1.9f);
        Assert.Equal(StartSceneBuilder.Name, world.Engine.ActiveScene.Name);
        Assert.Equal(0f, world.Find("IntroElements").GetComponent<ContentGroup>()!.Alpha);
        Assert.True(world.Find("Stars").GetComponent<Animator>()!.IsInState("Exit"));
        world.StepSeconds(0.2f);
        Assert.Equal(GameSceneBuilder.Name, world.Engine.ActiveScene.Name);

        // The intro wakes the captain with the first card waiting under it; input is locked while it plays.
        world.Step();
        Assert.NotNull(world.Find(GameController.ShipIntroTemplate));
        Assert.True(Game.LockInput);
        Assert.Equal(GameController.IntroTutorialCardId, GameController.CurrentCard?.id);
        Assert.Equal(["captainBorn"], world.EventNames());
        Assert.Equal(1, GameController.CaptainNumber);
        // The key is absent while the intro plays and present once the first card can be played,
        // so loading the scene alone does not count as having seen it.
        Assert.False(Platform.Store.HasKey(GameController.IntroTutorialKey));
        world.StepUntil(() => Playable(world), "the intro and the first card's text");
        Assert.True(Platform.Store.HasKey(GameController.IntroTutorialKey));
        Assert.Throws<InvalidOperationException>(() => world.Find(GameController.ShipIntroTemplate));
        Assert.Contains(world.Sound.Played, v => v.Clip.Name.EndsWith("steamDoor", StringComparison.Ordinal));

        // A short drag snaps back and chooses nothing.
        var card = world.Find("Card");
        world.Drag(CardCentre, CardCentre + new Vector2(30f, 0f), frames: 20);
        // The first event is "captainBorn". Joining the rest into one string makes a failure show
        // the names of the unexpected events.
        Assert.Equal("", string.Join(" ", world.EventNames().Skip(1)));
        // Half a second is allowed for the card to glide back to exactly zero.
        world.StepSeconds(0.5f);
        Assert.Equal(GameController.IntroTutorialCardId, GameController.CurrentCard?.id);
        Assert.Equal(Vector2.Zero, ((RectTransform)card.Transform).AnchoredPosition);
        Assert.DoesNotContain("cardPlayed", world.EventNames());

        // A long drag shows the answer, and releasing it chooses the right answer.
        world.Drag(CardCentre, CardCentre + new Vector2(330f, 0f), frames: 30, whileHeld: () =>
            Assert.True(((RectTransform)card.Transform).AnchoredPosition.X > 0f));
        // Single also proves that the short drag before it was not counted as an answer.
        var played = Assert.Single(world.Recorder.Named("cardPlayed"));
        Assert.Equal(("cardName", (object)GameController.IntroTutorialCardId), (played.Parameters[0].Key, played.Parameters[0].Value));
        Assert.Equal("RIGHT", played.Parameters[1].Value);

        // Play on, closing each follow-up popup with its own button, until a gauge brings the end.
        var popupsSeen = new List<string>();
        // Starts at 1 because the intro card has already been answered. It grows only with a drag,
        // never with a closed popup, so it can be compared with the number of "cardPlayed" events
        // at the end.
        var turns = 1;
        while (!Game.GameOver)
        {
            world.StepUntil(() => Game.GameOver || Playable(world) || PopupManager.Instance!.IsShowingPopup, "the next card or a popup");
            // The game may have ended during the wait. Leaving at once keeps the death popup out
            // of popupsSeen and unclosed, since the checks below need it open.
            if (Game.GameOver)
                break;
            if (PopupManager.Instance!.TopPopup is { } popup)
            {
                world.StepSeconds(0.5f);
                popupsSeen.Add(popup.GetType().Name);
                world.Click(CloseButtonOf(popup));
                // Compares with this popup instead of waiting for none, because another may take
                // its place; the next pass of the loop then closes that one.
                world.StepUntil(() => PopupManager.Instance!.TopPopup != popup, "the popup to close");
                continue;
            }
            var year = GameController.TotalTime;
            // The first turns are played with ordinary gauges, so that a year can be saved and
            // checked before the end is forced. If this answer moves no gauge, play simply goes on
            // until one does.
            if (turns == 4)
            {
                // Bring the captain to the edge: the next answer that moves a gauge ends the command.
                foreach (var resource in Enum.GetValues<Starhelm.Content.ResourceType>())
                    GameController.SetResourceAmount(resource, resource == Starhelm.Content.ResourceType.Crew ? 99 : 1);
            }
            // The sides alternate, right on even turns and left on odd ones, so both kinds of
            // answer are played.
            var side = turns % 2 == 0 ? 330f : -330f;
            world.Drag(CardCentre, CardCentre + new Vector2(side, 0f), frames: 24);
            turns++;
            // A limit on the loop: without it, a game that never ends would hang the test instead
            // of failing it.
            Assert.True(turns < 60, "no death after many answers");
            // By now two answers have been given in this loop, and year was read before the second
            // of them.
            if (!Game.GameOver && turns == 3)
                Assert.True(Platform.Store.GetInt("TotalTime") >= year, "the answered turn is saved");
        }
        Assert.True(Platform.Store.GetInt("TotalTime") > GameController.StartingYear, "the years of the first turns are saved");
        // The tutorial's answers unlock an achievement and announce new cards, each shown once with its own popup.
        Assert.Contains(nameof(AchievementUnlockedPopup), popupsSeen);
        Assert.Contains(nameof(NewCardsUnlockedPopup), popupsSeen);
        // Equal counts mean that no type of popup was seen twice.
        Assert.Equal(popupsSeen.Distinct().Count(), popupsSeen.Count);
        Assert.Contains(world.Sound.Played, v => v.Clip.Name.EndsWith("newCard", StringComparison.Ordinal));
        Assert.Equal(turns, world.Recorder.Named("cardPlayed").Count());

        // The death report, with the dead captain's death recorded and the successor already named and saved.
        world.StepUntil(() => PopupManager.Instance!.GetActivePopup<GameOverPopup>() is { IsShown: true }, "the death popup");
        var dead = Assert.Single(world.Recorder.Named("captainDead"));
        Assert.Equal(GameController.LastDeath!.id, dead.Parameters[0].Value);
        // One birth came with the intro and the second with the death, before the player asks for
        // a new mission. The same count is checked again at the end, so starting the mission must
        // not report the successor twice.
        Assert.Equal(2, world.Recorder.Named("captainBorn").Count());
        Assert.Equal(2, Platform.Store.GetInt("CaptainNumber"));
        Assert.Equal(GameController.CaptainName, Platform.Store.GetString("CaptainName"));
        Assert.Equal(1, Platform.Store.GetInt(GameController.FirstDeathTutorialKey));
        Assert.Contains(TimelineScreen.TimelineHistory, e => e.type == TimelineEventType.DEATH && e.id == GameController.LastDeath.id);
        Assert.Equal(2, TimelineScreen.TimelineHistory.Count(e => e.type == TimelineEventType.NEW_CAPTAIN));
        var gameOver = PopupManager.Instance!.GetActivePopup<GameOverPopup>()!;
        Assert.NotEqual("", gameOver.deathCause!.Value);

        world.StepSeconds(0.5f);
        world.Click(CloseButtonOf(gameOver));
        // The timeline popup reveals the last years, then offers a new mission.
        world.StepUntil(() => PopupManager.Instance!.GetActivePopup<Starhelm.Timeline.TimelinePopup>() is { IsNewMissionInteractable: true }, "the timeline's new-mission control");
        var timeline = PopupManager.Instance!.GetActivePopup<Starhelm.Timeline.TimelinePopup>()!;
        world.Click(timeline.newMissionButton!.SceneObject);
        world.StepUntil(() => Playable(world), "the successor's first card");
        // Other controls may report "uiInteraction" too, so the event is picked out by its UIName;
        // the one click must have been reported once.
        Assert.Single(world.Recorder.Events, e => e.Name == "uiInteraction" && (string?)e["UIName"] == "NewMission_From_Death");
        Assert.Equal(GameController.NewCaptainTutorialCardId, GameController.CurrentCard?.id);
        Assert.False(Game.GameOver);
        Assert.Equal(Platform.Store.GetString("CaptainName"), GameController.CaptainName);
        Assert.Equal(1f, world.Find("Contents").GetComponent<ContentGroup>()!.Alpha);
        Assert.Equal(2, world.Recorder.Named("captainBorn").Count());
    }
}
