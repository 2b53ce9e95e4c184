/*
 * Compares the streaming JSON writer with JsonText.Write, which serves as the reference, character
 * by character. RandomValue builds a tree of nulls, booleans, longs, strings, lists and ordered
 * maps, and Write walks that tree and turns it into writer calls. A second test reuses one writer
 * after Clear, since separator state left from the first document would show up in the next.
 */
using System.Text;
using Starhelm.Engine.Json;

namespace Starhelm.Tests.Storage;

public class CompactJsonWriterTests
{
    // Texts that separate a copied text from an escaped one: quotes, backslashes, controls, DEL, HTML-looking
    // characters, accents, CJK, an emoji (a surrogate pair) and a lone surrogate.
    private static readonly string[] Awkward =
    [
        "", "plain", "Captain O'Hara", "say \"hi\"", "back\\slash", "tab\there", "line\nbreak", "\u0001\u001f", "\u007f",
        "<b>&amp;</b> + `x`", "ñandú", "指挥官", "🚀 launch", "\ud800 alone", "\u2028\u2029", "\ufeffbom", "/slash/",
    ];

    [Fact]
    public void Random_documents_come_out_exactly_as_the_standard_writer_writes_them()
    {
        // The fixed seed makes a failure repeat with the same documents.
        var random = new Random(42);
        for (var i = 0; i < 3000; i++)
        {
            var value = RandomValue(random, depth: 0);
            var text = new StringBuilder();
            var writer = new CompactJsonWriter(text);
            Write(writer, value);
            Assert.Equal(JsonText.Write(value), text.ToString());
        }
    }

    [Fact]
    public void Clearing_starts_a_new_document_without_a_leading_comma()
    {
        var writer = new CompactJsonWriter(new StringBuilder());
        writer.StartArray();
        writer.Number(1);
        writer.EndArray();
        writer.Clear();
        writer.StartObject();
        writer.PropertyName("a");
        writer.Null();
        writer.EndObject();
        Assert.Equal("{\"a\":null}", writer.Text.ToString());
    }

    private static object? RandomValue(Random random, int depth)
    {
        // Cases 5 and 6 are the containers. Below depth 3 the draw is 0 to 4, so only leaves come
        // out and the recursion ends at depth 4 at the latest.
        switch (random.Next(depth > 3 ? 5 : 7))
        {
            case 0: return null;
            case 1: return random.Next(2) == 0;
            // Both ends of the long range are drawn on purpose; the last arm shifts a non-negative
            // number down by half the range, giving large values of either sign.
            case 2: return random.Next(4) switch { 0 => long.MinValue, 1 => long.MaxValue, 2 => (long)random.Next(-10, 10), _ => random.NextInt64() - (long.MaxValue / 2) };
            case 3: return Awkward[random.Next(Awkward.Length)];
            case 4: return RandomText(random);
            case 5:
                var list = new List<object?>();
                for (var i = random.Next(5); i > 0; i--)
                    list.Add(RandomValue(random, depth + 1));
                return list;
            default:
                var map = new OrderedDictionary<string, object?>();
                // Assigning through the indexer lets a repeated key overwrite its value, where Add
                // would throw, so a map can hold fewer entries than were drawn.
                for (var i = random.Next(5); i > 0; i--)
                    map[random.Next(3) == 0 ? Awkward[random.Next(Awkward.Length)] : RandomText(random)] = RandomValue(random, depth + 1);
                return map;
        }
    }

    private static string RandomText(Random random)
    {
        var chars = new char[random.Next(12)];
        // A quarter of the draws reach up to 0x2FFF, the rest stay in ASCII. Both ranges end below
        // the surrogates, which therefore come only from Awkward.
        for (var i = 0; i < chars.Length; i++)
            chars[i] = random.Next(4) == 0 ? (char)random.Next(0, 0x3000) : (char)random.Next(0, 128);
        return new string(chars);
    }

    private static void Write(CompactJsonWriter writer, object? value)
    {
        // The cases match the exact types RandomValue makes. A boxed int would match none and
        // write nothing, so a new kind of value needs a case here too.
        switch (value)
        {
            case null: writer.Null(); break;
            case bool b: writer.Bool(b); break;
            case long l: writer.Number(l); break;
            case string s: writer.String(s); break;
            case List<object?> list:
                writer.StartArray();
                foreach (var item in list)
                    Write(writer, item);
                writer.EndArray();
                break;
            case OrderedDictionary<string, object?> map:
                writer.StartObject();
                foreach (var (key, item) in map)
                {
                    writer.PropertyName(key);
                    Write(writer, item);
                }
                writer.EndObject();
                break;
        }
    }
}
