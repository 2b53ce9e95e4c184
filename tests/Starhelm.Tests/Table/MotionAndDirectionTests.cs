/*
 * Plays the card Drain_Food under different player settings and checks what they change on the
 * table. Each test builds its world through TableWithDrainFood, which applies the settings, sets
 * the gauges to 50 and waits until the card lies ready. Some tests run with a setting on and off,
 * so that the same check shows the effect present in one case and absent in the other.
 */
using Starhelm.Content;
using Starhelm.Engine.Input;
using Starhelm.Rules;
using Starhelm.Table;
using Starhelm.Tests.Rules;
using Starhelm.Util;

namespace Starhelm.Tests.Table;

/// <summary>What the player's reduced motion and effect-direction settings change on the card table.</summary>
[Collection("GlobalState")]
public sealed class MotionAndDirectionTests : IDisposable
{
    /// <summary>
    /// Null until a test builds its table; kept in a field so that Dispose can reach it.
    /// </summary>
    private TableWorld? world;

    public void Dispose() => world?.Dispose();

    // The fixture card's right answer takes 30 from Food and its left one gives 5; nothing else moves.
    private TableWorld TableWithDrainFood(bool reducedMotion, bool showDirection)
    {
        world = new TableWorld(setup: _ =>
        {
            // Both settings are static and written each time, so no value left by another test
            // remains in force.
            PlayerSettings.ReducedMotion = reducedMotion;
            PlayerSettings.ShowEffectDirection = showDirection;
        });
        world.Rules.Screen.Popups.CloseAtOnce = true;
        world.Step();
        world.SettleCard();
        RulesWorld.SetGauges(50, 50, 50, 50);
        // Stands for the unit an answered card would hold until the next one has flipped in.
        world.Controller!.LockInputCounter++;
        RulesWorld.Table(world.Controller!, "Drain_Food");
        world.SettleCard();
        world.Step(2);
        return world;
    }

    private static ResourceHolder Gauge(TableWorld table, ResourceType type) => table.Table.Gauges.Single(g => g.resourceType == type);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_keeps_the_card_upright_mid_drag_and_leaves_out_the_sparks(bool reduced)
    {
        var table = TableWithDrainFood(reduced, showDirection: false);
        table.SlowDrag(0.07f, release: false);
        Assert.True(table.CardX > 0f);
        // Compares both ways: without reduced motion the card must be tilted, not merely may be.
        Assert.Equal(reduced, table.Card.Transform.RotationZ == 0f);

        table.Touch(TouchPhase.Ended, new(0.57f, 0.45f));
        var food = Gauge(table, ResourceType.Food);
        // Keeps the highest count over 90 frames, as sparks may be gone again by the last one.
        var sparks = 0;
        for (var i = 0; i < 90; i++)
        {
            table.Step();
            sparks = Math.Max(sparks, food.decreaseParticles!.AliveCount + food.increaseParticles!.AliveCount);
        }
        // The answer counts the same with either setting: 50 - 30 = 20.
        Assert.Equal(20, GameController.GetResourceAmount(ResourceType.Food));
        Assert.Equal(reduced, sparks == 0);
    }

    [Fact]
    public void Shown_directions_mark_each_moved_gauge_up_or_down_and_only_those()
    {
        var table = TableWithDrainFood(reducedMotion: false, showDirection: true);
        var food = Gauge(table, ResourceType.Food);
        table.Key(Key.Right);
        Assert.True(food.directionMark!.SceneObject.ActiveSelf);
        // One mark serves both directions: turned by 180 degrees it means down, unturned up.
        Assert.Equal(180f, food.directionMark.Transform.RotationZ);
        Assert.False(Gauge(table, ResourceType.Crew).directionMark!.SceneObject.ActiveSelf);
        // Distinct from the gauge's own trend arrows, which stay as they were.
        Assert.False(food.decreaseArrow!.SceneObject.ActiveSelf);

        // Down recentres the card first, so that Left begins a new lean.
        table.Key(Key.Down);
        table.Key(Key.Left);
        Assert.Equal(0f, food.directionMark.Transform.RotationZ);

        // Changed while the table is running: the next lean must already follow it.
        PlayerSettings.ShowEffectDirection = false;
        table.Key(Key.Down);
        table.Key(Key.Right);
        Assert.False(food.directionMark.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "H")]
    [InlineData(true, "Hello you")]
    public void Reduced_motion_shows_a_typed_text_whole_at_once_without_holding_the_input(bool reduced, string shownAtOnce)
    {
        var table = TableWithDrainFood(reduced, showDirection: false);
        var writer = table.Card.descriptionText!;
        var lock0 = table.Controller!.LockInputCounter;
        writer.text = TypewriterMarkup.ANIMATE_TOKEN + "Hello you";
        Assert.Equal(shownAtOnce, writer.text);
        // A text being typed holds one unit of the lock; one shown whole takes none.
        Assert.Equal(reduced ? lock0 : lock0 + 1, table.Controller.LockInputCounter);
    }
}
