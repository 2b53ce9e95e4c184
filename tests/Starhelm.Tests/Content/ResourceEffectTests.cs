/*
 * Checks the text form of resource effects, "Gauge:amount" entries joined by slashes, along with
 * merging, dictionary conversion, equality and the extra information object. Most tests write the
 * result back with SerializeResourceEffectList and compare the text, which checks gauge, amount
 * and order at once.
 */
using Starhelm.Content;
using Effect = Starhelm.Content.Card.CardResourceEffect;

namespace Starhelm.Tests.Content;

public class ResourceEffectTests
{
    /// <summary>
    /// Text without an effect, such as "" or "x", is readable and gives an empty list. Spaces and a
    /// plus sign are dropped, and anything after a second colon is ignored.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("x", "")]
    [InlineData("Food:10/Crew:-5", "Food:10/Crew:-5")]
    [InlineData("Food:+7", "Food:7")]
    [InlineData(" Planet : 3 ", "Planet:3")]
    [InlineData("Crew:4:ignored", "Crew:4")]
    [InlineData("Food:10/Crew:-5/Planet:3", "Food:10/Crew:-5/Planet:3")]
    public void Readable_texts_give_their_effects_in_order(string text, string written)
    {
        var list = Effect.TryParseResourceEffectList(text, out var error);
        // Null is the sign of refusal, so even an empty result has to be a real list.
        Assert.NotNull(list);
        Assert.Equal("", error);
        Assert.Equal(written, Effect.SerializeResourceEffectList(list));
    }

    /// <summary>
    /// One bad entry refuses the whole text: "Food:10/" fails for the empty piece after its slash,
    /// and the last case does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("Food10")]
    [InlineData("food:10")]
    [InlineData("Food:ten")]
    [InlineData("Food:10/")]
    [InlineData("Water:5")]
    [InlineData("Food:99999999999")]
    public void Unreadable_texts_are_refused_with_a_reason(string text)
    {
        Assert.Null(Effect.TryParseResourceEffectList(text, out var error));
        Assert.NotEqual("", error);
        // The plain parse turns the same refusal into an empty list, so a caller that needs the
        // reason has to use the Try form.
        Assert.Empty(Effect.ParseResourceEffectList(text));
    }

    [Fact]
    public void Merge_adds_totals_keeps_zeros_and_appends_new_gauges()
    {
        // Crew adds up to -5 + 5 = 0 and stays in the list, and Planet, found only in the second
        // list, goes to the end.
        var merged = Effect.Merge([new(ResourceType.Food, 10), new(ResourceType.Crew, -5)], [new(ResourceType.Crew, 5), new(ResourceType.Planet, 3)]);
        Assert.Equal("Food:10/Crew:0/Planet:3", Effect.SerializeResourceEffectList(merged));
        // The two Crew entries add up to 7 and keep the place of the first one.
        Assert.Equal("Crew:7/Food:1", Effect.SerializeResourceEffectList(Effect.FromDictionary(
            Effect.ToDictionary([new(ResourceType.Crew, 3), new(ResourceType.Food, 1), new(ResourceType.Crew, 4)]))));
        Assert.Empty(Effect.ToDictionary(null));
        Assert.Empty(Effect.FromDictionary(null));
    }

    [Fact]
    public void Equality_is_by_gauge_and_amount_and_the_hash_follows_its_formula()
    {
        Assert.Equal(new Effect(ResourceType.Crew, -5), new Effect(ResourceType.Crew, -5));
        Assert.NotEqual(new Effect(ResourceType.Crew, -5), new Effect(ResourceType.Food, -5));
        // Crew has the value 1, so the hash is 27 - 265 = -238.
        Assert.Equal(1 * 27 + -5 * 53, new Effect(ResourceType.Crew, -5).GetHashCode());
        // The parameterless constructor gives Food and 10, not a zero amount.
        var parameterless = new Effect();
        Assert.Equal((ResourceType.Food, 10), (parameterless.resourceType, parameterless.amount));
    }

    [Fact]
    public void The_extra_information_object_writes_hidden_effects_only_when_there_are_some()
    {
        var withEffects = new Card.CardExtraInfoEffect(new Dictionary<string, object?> { ["extraInfoText"] = "Told", ["hiddenResourcesEffect"] = "Crew:-2" });
        Assert.Equal("Crew:-2", withEffects.Serialize()["hiddenResourcesEffect"]);
        // With no effects the key is left out, not written as empty text.
        Assert.False(new Card.CardExtraInfoEffect("Told", []).Serialize().ContainsKey("hiddenResourcesEffect"));
    }
}
