using Starhelm.Content;
using Starhelm.Engine.Input;
using Starhelm.Rules;
using Starhelm.Tests.Rules;

namespace Starhelm.Tests.Table;

/// <summary>A few answers played through the real table and the real rules, by finger and by key.</summary>
[Collection("GlobalState")]
public sealed class CardTablePlayTests : IDisposable
{
    private readonly TableWorld world = new();

    public CardTablePlayTests() => world.Rules.Screen.Popups.CloseAtOnce = true;

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_first_cards_play_from_the_wake_up_card_and_the_gauges_follow_the_rules()
    {
        world.Step();
        world.SettleCard();
        Assert.Equal("Tutorial_0_WakeUp", GameController.CurrentCard?.id);
        // The text and the pictures of the card are on the table.
        Assert.Equal(GameController.CurrentCard!.CharacterName, world.Card.characterNameText!.Value);
        Assert.Equal(GameController.CurrentCard.RightActionText, world.Card.rightActionText!.Value);

        // Right on the wake-up card: its next card comes, and the food gauge is introduced.
        world.SlowDrag(0.09f);
        world.StepSeconds(1f);
        world.SettleCard();
        Assert.Equal("Tutorial_EnergyFood", GameController.CurrentCard?.id);
        Assert.Equal(GameController.CurrentCard!.CharacterName, world.Card.characterNameText.Value);

        // Right again, by keyboard: Food falls by 30 and the next card is forced.
        var food = GameController.GetResourceAmount(ResourceType.Food);
        world.Key(Key.D);
        var gauge = world.Table.Gauges.First(g => g.ResourceType == ResourceType.Food);
        Assert.Equal(-30, gauge.lastHintValue);
        Assert.Equal(1.5f, gauge.hintIndicator!.LocalScale.X);
        world.Key(Key.D);
        Assert.Equal(Math.Max(0, food - 30), GameController.GetResourceAmount(ResourceType.Food));
        world.StepSeconds(1.2f);
        world.SettleCard();
        Assert.Equal("Drain_Food", GameController.CurrentCard?.id);
        Assert.Equal(GameController.GetResourceAmount(ResourceType.Food) / 100f, gauge.resourceSprite!.FillAmount, 3);
        Assert.Equal(0, world.Controller!.LockInputCounter);
        Assert.Equal(0f, world.CardX);
        Assert.False(world.Card.Transform.ShowsBack);
    }

    [Fact]
    public void A_language_switch_writes_the_card_on_the_table_again()
    {
        world.Step();
        world.SettleCard();
        var card = GameController.CurrentCard!;
        // The fixture's texts read the same in every language, so stale labels stand for the old language.
        world.Card.characterNameText!.Value = world.Card.rightActionText!.Value = world.Card.leftActionText!.Value = "stale";
        Starhelm.Localization.Localization.Current.SetLanguage(Starhelm.Localization.SupportedLanguage.German);
        world.Step();
        Assert.Equal((card.CharacterName, card.RightActionText, card.LeftActionText),
            (world.Card.characterNameText.Value, world.Card.rightActionText.Value, world.Card.leftActionText.Value));
    }

    [Fact]
    public void The_year_label_follows_the_rules_as_cards_are_answered()
    {
        world.Step();
        world.SettleCard();
        world.Step(3);
        world.Controller!.LockInputCounter++;
        RulesWorld.Table(world.Controller, "Drain_Food");
        world.SettleCard();
        var year = GameController.TotalTime;
        world.Flick(-0.08f);
        world.StepSeconds(1f);
        world.SettleCard();
        Assert.Equal(year + 1, GameController.TotalTime);
        Assert.Equal((year + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), world.Table.YearLabel.Text);
        Assert.Equal("1", world.Table.CommandTimeLabel.Text);
    }
}
