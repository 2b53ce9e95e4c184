/*
 * Runs the game controller as a scene component against the recording screen, with RulesWorld
 * supplying the store and the engine's frames. Tests that need a saved state fill the store before
 * CreateController, because the controller reads it while being created. They then change static
 * state, answer cards or step the engine, and compare the widgets, the journal and the store. The
 * restart test goes further and builds new controllers over the same store.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Rules;

namespace Starhelm.Tests.Rules;

/// <summary>
/// GameController and Platform hold static state, so these tests must not overlap with others that
/// use it; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("GlobalState")]
public sealed class GameControllerComponentTests : IDisposable
{
    private readonly RulesWorld world = new();

    public void Dispose()
    {
        // The list is static and not part of the world, so without this the next test would find
        // old animations in it.
        FakeAnimation.Played.Clear();
        world.Dispose();
    }

    private FakeScreen Screen => world.Screen;

    /// <summary>
    /// Register before creating the controller, which starts the intro. The factory builds a new
    /// object for each use, so Played gets one entry per intro.
    /// </summary>
    private void RegisterIntro(float seconds) =>
        Platform.Assets.RegisterTemplate(GameController.ShipIntroTemplate, parent =>
        {
            var copy = new SceneObject("ShipIntro", parent);
            copy.AddComponent<FakeAnimation>(a => a.Seconds = seconds);
            return copy;
        });

    [Fact]
    public void Creation_shows_the_state_at_once_and_the_first_frame_fades_the_hud_in()
    {
        world.Store.SetString("Location", "Planet2");
        world.Store.SetInt("Crew", 12);
        // This key marks Crew as introduced, so its stored 12 reaches the gauge, while Food has no
        // such key and shows 0.
        world.Store.SetInt(GameController.CrewResourceTutorialKey, 1);
        world.Store.SetString("CaptainName", "Ysolde Marr");
        world.Store.SetInt("CaptainNumber", 3);
        world.Store.SetInt("TotalTime", 3100);
        var controller = world.CreateController();
        Assert.Same(controller, GameController.Instance);
        Assert.True(Screen.Card.DisableTurnSound);
        Assert.Equal(("3100", "Captain Ysolde Marr"), (Screen.Year.Text, Screen.Name.Text));
        Assert.Equal("Location/Planet2", Screen.Background.Shown[^1]);
        Assert.Equal(12, Screen.Gauges[ResourceType.Crew].Amount);
        Assert.Equal(0, Screen.Gauges[ResourceType.Food].Amount); // not yet introduced
        Assert.True(Screen.Gauges[ResourceType.Planet].Shown);
        Assert.Equal(1f, Screen.Year.Scale); // no pulse while the screen is being built
        // Creation itself must not touch the HUD; both fade calls belong to the first frame.
        Assert.Empty(Screen.Calls("hud."));
        world.Step();
        Assert.Equal(["hud.Hide(now)", "hud.Show(anim)"], Screen.Calls("hud."));
    }

    [Fact]
    public void The_intro_holds_the_input_and_the_hud_until_it_ends()
    {
        RegisterIntro(2f);
        var controller = world.CreateController();
        Assert.True(controller.LockInput);
        Assert.False(world.Store.HasKey(GameController.IntroTutorialKey));
        Assert.Equal("Tutorial_0_WakeUp", GameController.CurrentCard?.id);
        // The first frame hides the HUD, but the fade in has to wait for the intro.
        world.Step();
        Assert.Equal(["hud.Hide(now)"], Screen.Calls("hud."));
        Assert.Equal(0, Screen.Card.TutorialStarts);
        // Two seconds cover the registered length, after which the animation's callback frees the
        // input and lets the HUD in.
        world.StepSeconds(2f);
        Assert.False(controller.LockInput);
        Assert.True(world.Store.HasKey(GameController.IntroTutorialKey));
        Assert.Equal(["hud.Hide(now)", "hud.Show(anim)"], Screen.Calls("hud."));
        // The hand shows the drag only once the player may drag.
        Assert.Equal(1, Screen.Card.TutorialStarts);
        Assert.Equal(1, Assert.Single(FakeAnimation.Played).Finishes);
    }

    [Fact]
    public void The_year_label_pulses_up_and_back_and_a_new_pulse_starts_again_from_one()
    {
        var controller = world.CreateController();
        GameController.TotalTime = 3019;
        Assert.Equal("3019", Screen.Year.Text);
        world.StepSeconds(0.1f);
        Assert.Equal(1.45f, Screen.Year.Scales.Max(), 3);
        world.Step(3);
        // Cleared so that the checks below see just the scales written from the second change on.
        Screen.Year.Scales.Clear();
        GameController.TotalTime = 3020;
        Assert.Equal(1f, Screen.Year.Scales[0]);
        world.StepSeconds(0.7f);
        Assert.Equal(1f, Screen.Year.Scale);
        Assert.Equal(1.45f, Screen.Year.Scales.Max(), 3);
        // The first pulse was stopped: only one rise is seen after the restart.
        var rises = Screen.Year.Scales.Zip(Screen.Year.Scales.Skip(1)).Count(p => p.First == 1f && p.Second > 1f);
        // Each scale is paired with the next, so 1, 1.2, 1.45, 1 holds one rise, the pair (1,
        // 1.2). A first pulse still running would add its own values in between.
        Assert.Equal(1, rises);
        _ = controller;
    }

    [Fact]
    public void Without_a_game_screen_the_state_changes_only_its_values()
    {
        // No controller is created here, so the setters must cope with a null Instance.
        GameController.TotalTime = 3050;
        GameController.CaptainName = "Nobody";
        Assert.Null(GameController.Instance);
        Assert.Equal("", Screen.Year.Text);
    }

    [Fact]
    public void A_restart_after_a_death_finds_the_successor_and_the_card_on_the_table_comes_first()
    {
        var controller = world.CreateController();
        // The third gauge stands at 100, the top of its range, and the answer below ends the
        // command.
        RulesWorld.SetGauges(50, 50, 100, 50);
        RulesWorld.Table(controller, "Events_Empty");
        controller.ApplyCardEffect(SwipeDirection.Right);
        Assert.True(controller.GameOver);
        var successor = GameController.CaptainName;

        // The app closes; the next launch reads the same store.
        var store = world.Store;
        // The store is kept in a local and assigned again after the reset. It must be back before
        // the new controller is added, or that one would not find the saved game.
        RulesWorld.ResetClassState();
        Platform.Store = store;
        var again = new SceneObject("GameController", world.Engine.ActiveScene).AddComponent<GameController>();
        Assert.Equal((2, successor, 3019), (GameController.CaptainNumber, GameController.CaptainName, GameController.TotalTime));
        Assert.Equal("Tutorial_NewCaptain", GameController.CurrentCard?.id);
        again.LockInputCounter++;
        again.ApplyCardEffect(SwipeDirection.Left);
        var table = GameController.CurrentCard?.id;
        RulesWorld.ResetClassState();
        Platform.Store = store;
        new SceneObject("GameController", world.Engine.ActiveScene).AddComponent<GameController>();
        Assert.Equal(table, GameController.CurrentCard?.id);
    }

    [Fact]
    public void The_input_lock_never_goes_below_zero()
    {
        var controller = world.CreateController();
        // A surplus release must not build up a debt that would swallow the next lock.
        controller.LockInputCounter = -3;
        Assert.Equal(0, controller.LockInputCounter);
        Assert.False(controller.LockInput);
    }
}
