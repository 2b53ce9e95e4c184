using Starhelm.App;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Table;

namespace Starhelm.Tests.App;

[Collection("GlobalState")]
public sealed class ShipIntroTests
{
    private static GameController Game => GameController.Instance ?? throw new InvalidOperationException("No game scene.");

    // The first card is there for the player: the intro gone, no popup, the HUD with the card fully shown (its
    // text then types out, holding the input until it has).
    private static bool FirstCardShown(SceneWorld world) =>
        world.Engine.ActiveScene.Name == GameSceneBuilder.Name && GameController.Instance is { GameOver: false } game
        && !world.Engine.ActiveScene.Roots.Any(r => r.Name == GameController.AnimationsRootName && r.Children.Any(c => !c.IsDestroyed))
        && PopupManager.Instance is { IsShowingPopup: false } && game.uiController is GameUIController { uiBackground.Alpha: >= 0.999f }
        && GameController.CurrentCard != null;

    /// <summary>From the start screen's button to the intro playing on the game scene; returns the seconds it took.</summary>
    private static float StartNewGame(SceneWorld world)
    {
        world.Engine.LoadScene(StartSceneBuilder.Name);
        world.StepSeconds(1f);
        world.Click(world.Find("StartButton"));
        var elapsed = 0f;
        while (world.Engine.ActiveScene.Name != GameSceneBuilder.Name || GameController.Instance == null)
        {
            world.Step();
            elapsed += SceneWorld.Frame;
            Assert.True(elapsed < 5f, "the game scene never came");
        }
        world.Step();
        return elapsed + SceneWorld.Frame;
    }

    [Fact]
    public void Played_through_the_intro_lasts_at_most_five_seconds_and_the_first_card_comes_within_seven_and_a_half()
    {
        using var world = new SceneWorld();
        var toGame = StartNewGame(world);
        Assert.NotNull(world.Find(GameController.ShipIntroTemplate));
        Assert.True(AnimationTemplates.IntroLength <= 5f);
        var elapsed = toGame;
        while (!FirstCardShown(world))
        {
            world.Step();
            elapsed += SceneWorld.Frame;
            Assert.True(elapsed < 12f, "the first card never came");
        }
        Assert.True(elapsed <= 7.5f, $"the first card came {elapsed:0.00} s after Start");
        Assert.Equal(GameController.IntroTutorialCardId, GameController.CurrentCard?.id);
        Assert.True(Platform.Store.HasKey(GameController.IntroTutorialKey));
    }

    public enum SkipBy
    {
        Tap,
        Enter,
        Space,
        Escape,
    }

    [Theory]
    [InlineData(SkipBy.Tap)]
    [InlineData(SkipBy.Enter)]
    [InlineData(SkipBy.Space)]
    [InlineData(SkipBy.Escape)]
    public void A_tap_or_a_key_skips_the_intro_and_its_ending_runs_once(SkipBy by)
    {
        using var world = new SceneWorld();
        StartNewGame(world);
        world.StepSeconds(0.5f);
        Assert.True(Game.LockInput);
        Assert.False(Platform.Store.HasKey(GameController.IntroTutorialKey));
        switch (by)
        {
            case SkipBy.Tap:
                world.Touch(TouchPhase.Began, new System.Numerics.Vector2(540, 960));
                world.Touch(TouchPhase.Ended, new System.Numerics.Vector2(540, 960));
                break;
            case SkipBy.Escape:
                world.PressBack();
                break;
            default:
                world.Engine.Input.FeedKey(by == SkipBy.Enter ? Key.Enter : Key.Space);
                world.Step();
                break;
        }
        world.Step();
        // The ending: the intro's hold on the input let go, the intro noted as seen and gone, the HUD on its way in;
        // no question to leave.
        Assert.True(Platform.Store.HasKey(GameController.IntroTutorialKey));
        Assert.Throws<InvalidOperationException>(() => world.Find(GameController.ShipIntroTemplate));
        Assert.Null(PopupManager.Instance!.GetActivePopup<ExitConfirmPopup>() is { IsShown: true } exit ? exit : null);
        world.StepSeconds(1.5f);
        Assert.True(FirstCardShown(world));
        // Once: only the first card's typing holds the input now; a second run of the ending would have freed it too.
        Assert.Equal(1, Game.LockInputCounter);
        Assert.Equal(GameController.IntroTutorialCardId, GameController.CurrentCard?.id);
    }
}
