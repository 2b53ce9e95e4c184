/*
 * Feeds generated JSON to the five definition readers and checks that each input is either read or
 * reported. Real records of the asset serve as seeds for FuzzInputs, and JsonText, parsing the
 * same text, decides which outcome to expect. The error list is static and is therefore emptied
 * before each input, while SilentLog keeps the flood of messages off the console.
 */
using Starhelm.Content;
using Starhelm.Engine.Json;
using Starhelm.Tests.Content;

namespace Starhelm.Tests.Fuzz;

/// <summary>The definition readers take damaged and odd records without throwing, and say what was wrong.</summary>
[Collection("GlobalState")]
public sealed class DefinitionReaderFuzzTests
{
    [Theory]
    [InlineData("CardsJsonDefinitions", 101)]
    [InlineData("DeathsJsonDefinitions", 102)]
    [InlineData("ModificatorsJsonDefinitions", 103)]
    [InlineData("AchievementsJsonDefinitions", 104)]
    [InlineData("GameEventsJsonDefinitions", 105)]
    public void Generated_definitions_are_read_or_reported_never_thrown(string asset, int seed)
    {
        using var world = new GameWorld();
        using var log = new SilentLog();
        var seeds = FuzzInputs.RealRecords(asset).Cast<object?>().ToList();
        // A fixed seed per asset makes a failing input number reproducible.
        var random = new Random(seed);
        for (var i = 0; i < FuzzInputs.Count; i++)
        {
            var input = FuzzInputs.Next(random, seeds);
            ContentErrors.Clear();
            int records;
            // Caught here so that the failure shows the input's number and text. The return is
            // needed for the compiler, which would otherwise see records as possibly unassigned.
            try
            {
                records = Read(asset, input);
            }
            catch (Exception e)
            {
                Assert.Fail($"Input {i} threw {e.GetType().Name}: {e.Message}\n{input}");
                return;
            }
            // Unparsable text and a root that is not an object, such as a bare number or a list,
            // count alike: no records and exactly one error naming the asset.
            if (!JsonText.TryParse(input, out var parsed, out _) || parsed is not OrderedDictionary<string, object?> members)
            {
                Assert.Equal(0, records);
                var error = Assert.Single(ContentErrors.All);
                Assert.Equal(asset, error.asset);
            }
            else
            {
                // A damaged record is kept, with its offending fields left at their initial values.
                Assert.Equal(members.Count, records);
            }
        }
    }

    private static int Read(string asset, string text) => asset switch
    {
        "CardsJsonDefinitions" => SerializableData.ReadFromJsonText<Card>(asset, text).Count,
        "DeathsJsonDefinitions" => SerializableData.ReadFromJsonText<Death>(asset, text).Count,
        "ModificatorsJsonDefinitions" => SerializableData.ReadFromJsonText<Modificator>(asset, text).Count,
        "AchievementsJsonDefinitions" => SerializableData.ReadFromJsonText<Achievement>(asset, text).Count,
        _ => SerializableData.ReadFromJsonText<GameEvent>(asset, text).Count,
    };
}
