/*
 * Lets the automatic player run the real game scene, with no clicks or drags from the test, until
 * one captain has died and the next can play. The popups on the way must therefore be closed by
 * the player's own AutoPlayPopups.
 */
using Starhelm.App;
using Starhelm.Engine.Core;
using Starhelm.Popups;
using Starhelm.Rules;

namespace Starhelm.Tests.App;

[Collection("GlobalState")]
public sealed class AutoplayThroughScenesTests
{
    [Fact]
    public void The_automatic_player_closes_the_real_popups_and_plays_past_a_death()
    {
        using var world = new SceneWorld(seed: 5);
        // The intro's key is stored and autoplay is set before the scene loads, so both are in
        // place when it starts.
        Platform.Store.SetInt(GameController.IntroTutorialKey, 1);
        GameSceneBuilder.Autoplay = new AutoplaySettings(CardsPerSecond: 10);
        world.Engine.LoadScene(GameSceneBuilder.Name);
        var player = GameController.Instance!.SceneObject.GetComponent<IAPlayer>()!;
        Assert.IsType<AutoPlayPopups>(player.popups);

        world.StepUntil(() => player.Lives.Count >= 1 && GameController.Instance is { GameOver: false, LockInput: false }, "a death and the next command",
            limit: 600f);
        Assert.Equal(2, GameController.CaptainNumber);
        Assert.Equal(player.Lives[0].DeathId, world.Recorder.Named("captainDead").Single().Parameters[0].Value);
        // The command starts as the timeline begins to fade; the fade ends on its own.
        world.StepUntil(() => !PopupManager.Instance!.IsShowingPopup, "the timeline's fade", limit: 1f);
        Assert.True(player.cardsSequence.Count > 5);
    }
}
