/*
 * Checks the on-screen card trace, which writes the previous card's id above the current one's,
 * and checks that its object is destroyed when the build is not a debug build.
 */
using Starhelm.Content;
using Starhelm.Engine.Scenes;
using Starhelm.Rules;

namespace Starhelm.Tests.Rules;

[Collection("GlobalState")]
public sealed class GameDebugInfoTests
{
    [Fact]
    public void The_trace_shows_the_previous_and_the_current_card_and_is_gone_outside_debug_builds()
    {
        using var world = new RulesWorld();
        world.CreateController(withScreen: false);
        var label = new SceneObject("label", world.Engine.ActiveScene, rectTransform: true).AddComponent<Starhelm.Engine.Ui.Text>();
        new SceneObject("trace", world.Engine.ActiveScene).AddComponent<GameDebugInfo>(d => d.cardsStack = label);
        world.Step();
        // No card has been answered yet, so the upper line is empty and the text starts with the
        // line break.
        Assert.Equal("\n" + GameController.CurrentCard!.id, label.Value);
        var first = GameController.CurrentCard.id;
        GameController.Instance!.ApplyCardEffect(SwipeDirection.Right);
        world.Step(3);
        Assert.Equal(first + "\n" + GameController.CurrentCard!.id, label.Value);

        // The flag is static; the finally block puts it back even if an assertion fails, so later
        // tests keep their build mode.
        var debug = Starhelm.Engine.Core.Log.IsDebugBuild;
        Starhelm.Engine.Core.Log.IsDebugBuild = false;
        try
        {
            var gone = new SceneObject("release", world.Engine.ActiveScene);
            gone.AddComponent<GameDebugInfo>();
            world.Step();
            Assert.True(gone.IsDestroyed);
        }
        finally
        {
            Starhelm.Engine.Core.Log.IsDebugBuild = debug;
        }
    }
}
