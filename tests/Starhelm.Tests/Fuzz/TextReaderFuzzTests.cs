using Starhelm.Localization;
using ResourceEffect = Starhelm.Content.Card.CardResourceEffect;

namespace Starhelm.Tests.Fuzz;

/// <summary>The CSV record reader and the gauge-effect parser: pure readers, so the inputs are shared out over the cores.</summary>
public sealed class TextReaderFuzzTests
{
    private const int Slices = 8;

    [Fact]
    public void Generated_csv_text_is_read_to_its_end_without_throwing()
    {
        var lines = Directory.GetFiles(FuzzInputs.RealAssets(), "*.csv").SelectMany(File.ReadAllLines).ToArray();
        Shared(seed: 11, (random, i) =>
        {
            var start = random.Next(lines.Length);
            var text = string.Join(random.Next(3) == 0 ? "\r\n" : "\n", lines.Skip(start).Take(random.Next(1, 6)));
            var input = random.Next(10) == 0 ? FuzzInputs.RandomText(random) : FuzzInputs.MutateText(text, random);
            var reader = new CsvRecordReader(input);
            var records = 0;
            while (reader.ReadRecord() is { } fields)
            {
                Assert.NotEmpty(fields);
                // Every record takes at least one character, so a reader that stops moving is caught here.
                Assert.True(++records <= input.Length + 1, $"Input {i} gave more records than characters:\n{input}");
            }
        });
    }

    [Fact]
    public void Generated_gauge_effects_parse_to_what_they_write_or_say_why_not()
    {
        string[] real = ["Food:10", "Crew:-5/Metropolis:3", "Planet:20/Food:-15/Crew:5", "x", "", "Metropolis:-1"];
        Shared(seed: 12, (random, i) =>
        {
            var input = random.Next(10) == 0 ? FuzzInputs.RandomText(random) : FuzzInputs.MutateText(real[random.Next(real.Length)], random);
            var effects = ResourceEffect.TryParseResourceEffectList(input, out var error);
            if (effects == null)
            {
                Assert.False(string.IsNullOrEmpty(error), $"Input {i} failed without a reason: {input}");
                return;
            }
            var again = ResourceEffect.TryParseResourceEffectList(ResourceEffect.SerializeResourceEffectList(effects), out _);
            Assert.NotNull(again);
            Assert.Equal(effects, again);
        });
    }

    // The inputs in slices, each slice with its own seeded source, run side by side.
    private static void Shared(int seed, Action<Random, int> check)
    {
        Parallel.For(0, Slices, slice =>
        {
            var random = new Random(seed * 1000 + slice);
            for (var i = slice * (FuzzInputs.Count / Slices); i < (slice + 1) * (FuzzInputs.Count / Slices); i++)
                check(random, i);
        });
    }
}
