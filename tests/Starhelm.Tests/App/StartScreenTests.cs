/*
 * Checks the start screen and the start-up behind it: signing in, the back key and settings popup,
 * what is loaded from a save, and what is left unread until the game is entered. Each test
 * prepares a key-value store, builds a SceneWorld over it and usually loads the start scene. When
 * the store is filled matters: values that start-up reads must be there before the world is built,
 * while those the scene reads may be set between construction and LoadScene. Results are read from
 * static game state, the recorder and the log.
 */
using Starhelm.App;
using Starhelm.Engine.Core;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Services;

namespace Starhelm.Tests.App;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which these need because every SceneWorld
/// replaces static state.
/// </summary>
[Collection("GlobalState")]
public sealed class StartScreenTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_start_screen_signs_in_unless_the_player_signed_out(int loggedOut, bool signedIn)
    {
        using var world = new SceneWorld();
        // Must follow construction, which installs the store, and precede loading, since the scene
        // signs in on its own.
        Platform.Store.SetInt(GameServices.UserLoggedOutKey, loggedOut);
        world.Engine.LoadScene(StartSceneBuilder.Name);
        world.Step(3);
        Assert.Equal(signedIn, GameServices.Platform.IsSignedIn);
        // Checked in both cases, so a signed-out player must also leave no successful sign-in line
        // in the log.
        Assert.Equal(signedIn, world.LogLines.Lines.Any(l => l.Message.Contains("Game services sign-in: True", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_returning_player_gets_the_settings_and_the_back_key_asks_before_leaving()
    {
        using var world = new SceneWorld();
        Platform.Store.SetInt(GameController.IntroTutorialKey, 1);
        world.Engine.LoadScene(StartSceneBuilder.Name);
        world.Step();
        var lines = world.Find("Lines").GetComponent<ScrollingLines>()!;
        // About 60 frames on top of the one already stepped, so the offset should be near 61/60,
        // or 1.02; the range below leaves room for a few frames either way.
        world.StepSeconds(1f);

        // The lines scroll by their texture offset, one unit per second.
        Assert.InRange(lines.TextureOffset.X, 0.95f, 1.05f);
        Assert.Equal(0f, lines.TextureOffset.Y);
        var settings = world.Find("SettingsButton");
        Assert.True(settings.ActiveSelf);

        world.PressBack();
        var exit = PopupManager.Instance!.GetActivePopup<ExitConfirmPopup>();
        Assert.True(exit is { IsShown: true });
        world.StepSeconds(0.5f);
        // The same key that opened the question now closes it, and IsShown must already be false
        // after that single frame.
        world.PressBack();
        Assert.False(exit!.IsShown);
        world.StepSeconds(0.5f);

        // The settings fade the screen out; closing them fades it back in.
        world.Click(settings);
        // The recorder has been running since start-up, so a single row also shows that the two
        // back presses were not recorded as interactions.
        var row = Assert.Single(world.Recorder.Named("uiInteraction"));
        Assert.Equal(["Click", "Start", "SettingsButton", "Settings_From_Start"], row.Parameters.Select(p => (string)p.Value));
        world.StepSeconds(0.6f);
        var popup = PopupManager.Instance.GetActivePopup<SettingsPopup>();
        Assert.True(popup is { IsShown: true });
        var contents = world.Find("Contents").GetComponent<ContentGroup>()!;
        Assert.Equal(0f, contents.Alpha);
        world.PressBack();
        world.StepSeconds(1f);
        Assert.Equal(1f, contents.Alpha);
        // The back key closed the settings without leaving the start screen.
        Assert.Equal(StartSceneBuilder.Name, world.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Start_up_starts_the_analytics_and_the_attribution_and_loads_the_saved_game()
    {
        var store = Starhelm.Engine.Storage.KeyValueStore.InMemory();
        // Written before the world exists because its constructor runs the start-up that loads
        // them.
        store.SetInt("TotalTime", 3044);
        store.SetString("CaptainName", "Ilse Varga");
        using var world = new SceneWorld(store: store);
        Assert.True(world.Recorder.Started);
        Assert.True(SystemInitialization.Attribution is { IsInitialized: true, ApplicationId: "com.starhelm.game" });
        Assert.Equal(3044, GameController.TotalTime);
        Assert.Equal("Ilse Varga", GameController.CaptainName);
        Assert.NotNull(Starhelm.Content.CollectibleElement.SocialAchievementReporter);
    }

    [Fact]
    public void The_start_screen_shows_without_the_cards_and_their_texts_and_the_way_into_the_game_takes_them()
    {
        var store = Starhelm.Engine.Storage.KeyValueStore.InMemory();
        // The helper's own world is already disposed here; only the store carries the saved card
        // over to the next one.
        var savedCard = SceneWorld.SaveWithCardOnTable(store);

        using var world = new SceneWorld(store: store);
        // As the desktop starts: the save and the content's texts are read on workers, nothing of them taken yet.
        MissionState.Reset();
        // Each reset comes before its reading begins, so what start-up loaded while the world was
        // built cannot stand in for the pending reading.
        Starhelm.Localization.Localization.Current.ResetLocalization();
        Starhelm.Localization.Localization.BeginReadingContentTables();
        MissionState.BeginReading(store);
        world.Engine.LoadScene(StartSceneBuilder.Name);
        world.StepSeconds(1f);
        var startWord = world.Find("StartButton").GetComponentsInChildren<Text>(includeInactive: true).First().Value;
        Assert.Equal("START", startWord);
        Assert.DoesNotContain("ERROR", startWord, StringComparison.Ordinal);
        Assert.True(world.Find("SettingsButton").ActiveSelf);
        // Pending means not yet taken, so anything on the start screen that asked for the save or
        // the content texts would make one of these two checks fail.
        Assert.True(MissionState.ReadPending);
        Assert.True(Starhelm.Localization.Localization.Current.ContentTablesPending);

        world.Click(world.Find("StartButton"));
        // Waits for the scene to be drawn, not merely active; by then the save must have been
        // taken.
        world.StepUntil(() => world.Engine.DrawnScene.Name == GameSceneBuilder.Name, "the game scene drawn");
        Assert.False(MissionState.ReadPending);
        Assert.Equal(savedCard, GameController.CurrentCard?.id);
        // The texts get two more seconds before they must have been taken, unlike the save, which
        // is checked at once.
        world.StepSeconds(2f);
        Assert.False(Starhelm.Localization.Localization.Current.ContentTablesPending);
        // The log covers the whole run, so a text looked up before its table was in place would
        // show here even if it was corrected later.
        Assert.DoesNotContain(world.LogLines.Lines, l => l.Message.StartsWith("Localization key not found", StringComparison.Ordinal));
    }
}
