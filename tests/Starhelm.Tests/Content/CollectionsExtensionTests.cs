/*
 * Checks the collection helpers: weighted random picks, shuffling, first and last items, and
 * comparisons. The random tests run inside WithSeed, which swaps the shared Platform.Random for a
 * seeded source, so their results repeat from run to run. Odds are checked by counting many draws
 * and allowing a margin around the expected share.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;

namespace Starhelm.Tests.Content;

[Collection("GlobalState")]
public class CollectionsExtensionTests
{
    /// <summary>
    /// The previous source is put back in the finally block, so a failed assertion inside the
    /// action does not leave the seeded one to later tests.
    /// </summary>
    private static T WithSeed<T>(int seed, Func<T> action)
    {
        var previous = Platform.Random;
        Platform.Random = new RandomSource(seed);
        try
        {
            return action();
        }
        finally
        {
            Platform.Random = previous;
        }
    }

    /// <summary>
    /// Each row has one possible answer, so it must hold for every seed. When all weights are zero,
    /// the first item is taken.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 5 }, 2)]
    [InlineData(new[] { 0, 0 }, 0)]
    [InlineData(new[] { 3, 0, 0 }, 0)]
    [InlineData(new[] { 0, 4, 0 }, 1)]
    public void RandomWeighted_never_picks_weight_zero_unless_all_are(int[] weights, int expected)
    {
        for (var seed = 0; seed < 50; seed++)
            Assert.Equal(expected, WithSeed(seed, () => Enumerable.Range(0, weights.Length).RandomWeighted(i => weights[i])));
    }

    [Fact]
    public void RandomWeighted_of_nothing_is_nothing() => Assert.Null(Array.Empty<string>().RandomWeighted(_ => 1));

    // Each item replaces the pick with probability (w + 1) / (sum + w + 1): for weights 1, 1 the second wins 2/3.
    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { 1 / 3.0, 2 / 3.0 })]
    [InlineData(new[] { 3, 1 }, new[] { 3 / 5.0, 2 / 5.0 })]
    [InlineData(new[] { 1, 1, 1 }, new[] { 1 / 3.0 * 2 / 4.0, 2 / 3.0 * 2 / 4.0, 2 / 4.0 })]
    public void RandomWeighted_integer_follows_its_replacement_odds(int[] weights, double[] expected)
    {
        // For weights 3 and 1 the second item replaces the first with 2 / (3 + 2) = 2/5, which
        // leaves 3/5. With 30000 draws the standard error is below 0.003, so the margin of 0.03
        // leaves ample room.
        const int draws = 30000;
        var counts = new int[weights.Length];
        WithSeed(42, () =>
        {
            for (var i = 0; i < draws; i++)
                counts[Enumerable.Range(0, weights.Length).RandomWeighted(k => weights[k])]++;
            return 0;
        });
        for (var k = 0; k < weights.Length; k++)
            Assert.InRange(counts[k] / (double)draws, expected[k] - 0.03, expected[k] + 0.03);
    }

    [Fact]
    public void RandomWeighted_float_picks_in_proportion_to_weight()
    {
        const int draws = 30000;
        var counts = new int[3];
        // Float weights pick another overload with plain proportional odds: 1/4, 2/4 and 1/4. The
        // integer version would give different shares.
        float[] weights = [1f, 2f, 1f];
        WithSeed(7, () =>
        {
            for (var i = 0; i < draws; i++)
                counts[Enumerable.Range(0, 3).RandomWeighted(k => weights[k])]++;
            return 0;
        });
        Assert.InRange(counts[0] / (double)draws, 0.22, 0.28);
        Assert.InRange(counts[1] / (double)draws, 0.47, 0.53);
    }

    [Fact]
    public void Shuffle_of_two_always_swaps_and_of_three_is_one_of_the_two_cycles()
    {
        for (var seed = 0; seed < 40; seed++)
        {
            var two = new List<string> { "a", "b" };
            WithSeed(seed, () => { two.Shuffle(); return 0; });
            Assert.Equal(["b", "a"], two);
        }
        var seen = new Dictionary<string, int>();
        for (var seed = 0; seed < 4000; seed++)
        {
            var three = new List<string> { "a", "b", "c" };
            WithSeed(seed, () => { three.Shuffle(); return 0; });
            var key = string.Concat(three);
            seen[key] = seen.GetValueOrDefault(key) + 1;
        }
        // Of the six orders of three items, only these two move every item. Both must occur, each
        // about half the time.
        Assert.Equal(["bca", "cab"], seen.Keys.Order());
        Assert.InRange(seen["bca"] / 4000.0, 0.45, 0.55);
    }

    [Fact]
    public void Shuffle_moves_every_item_and_spreads_positions_evenly()
    {
        const int rounds = 6000;
        var atFront = new int[5];
        WithSeed(99, () =>
        {
            for (var r = 0; r < rounds; r++)
            {
                var list = Enumerable.Range(0, 5).ToList();
                list.Shuffle();
                // Value i started at position i, so finding it there again would mean that it had
                // not moved.
                for (var i = 0; i < 5; i++)
                    Assert.NotEqual(i, list[i]);
                atFront[list[0]]++;
            }
            return 0;
        });
        // A single cycle never leaves 0 at the front; the other four share it evenly.
        Assert.Equal(0, atFront[0]);
        for (var v = 1; v < 5; v++)
            Assert.InRange(atFront[v] / (double)rounds, 0.22, 0.28);
        var empty = new List<int>();
        empty.Shuffle();
        Assert.Empty(empty);
    }

    [Fact]
    public void First_and_last_of_empty_collections_fail_with_their_own_messages()
    {
        // The exception type shows that the project's own First is called, since the LINQ method
        // throws InvalidOperationException on an empty sequence.
        Assert.Equal("List is empty.", Assert.Throws<IndexOutOfRangeException>(() => new List<int>().First()).Message);
        Assert.Equal("List is empty.", Assert.Throws<IndexOutOfRangeException>(() => new List<int>().RemoveLast()).Message);
        Assert.Equal("Array is empty.", Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().Last()).Message);
        Assert.Equal(3, new List<int> { 1, 2, 3 }.Last());
    }

    [Fact]
    public void Comparisons_treat_absent_lists_and_maps_differently()
    {
        // Two absent lists are equal, but two absent maps are not, so callers cannot treat the two
        // comparisons alike.
        Assert.True(((List<int>?)null).CompareTo(null));
        Assert.False(new List<int>().CompareTo(null));
        Assert.False(((Dictionary<string, int>?)null).CompareTo(null));
        Assert.True(new Dictionary<string, int> { ["a"] = 1 }.CompareTo(new Dictionary<string, int> { ["a"] = 1 }));
        Assert.False(new Dictionary<string, int> { ["a"] = 1 }.CompareTo(new Dictionary<string, int> { ["a"] = 2 }));
        // An empty set of wanted items is contained in any list.
        Assert.True(new List<string> { "a", "b" }.ContainsAll([]));
        Assert.False(new List<string> { "a" }.ContainsAll(["a", "b"]));
        // A null array gives null back, and the converter is not called.
        Assert.Null(((int[]?)null).ConvertAll(i => i + 1));
    }
}
