/*
 * Produces the inputs for the fuzz tests from a caller's seeded Random, so the same seed and seed
 * records give the same sequence. Next picks a record and a kind of damage: MutateTree changes
 * parsed values, MutateText changes written characters, and RandomText ignores the record. Tree
 * changes happen in place, so trees are cloned before they are touched; both the seed records and
 * the Values table are reused for later inputs.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Starhelm.Engine.Json;

namespace Starhelm.Tests.Fuzz;

/// <summary>
/// Seeded generated inputs: real records with their text damaged, real records with their values swapped for
/// values of other kinds, and plain random text.
/// </summary>
public static class FuzzInputs
{
    /// <summary>
    /// The text reader tests split this into eight equal slices by integer division, 12,500 each; a
    /// count not divisible by eight would leave the remainder untested.
    /// </summary>
    public const int Count = 100_000;

    /// <summary>
    /// Fragments that upset parsers: stray syntax, numbers just past the int and long ranges, an
    /// exponent too big for a double, and half surrogate pairs, once as escape text and once as a
    /// real character.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "\"", "{", "}", "[", "]", ",", ":", "\\", "\\u", "\\ud800", "null", "true", "false", "0", "-1", "1e999", "-0.0",
        "2147483648", "-2147483649", "9223372036854775808", "\"\"", "\"x\"", "/", "Food:", ":10", "Crew:-5", "x", "|", "Empty:",
        "\n", "\r\n", "\t", "\u0000", "ñ", "舰", "🚀", "\ud83d", "//", "/*", "*/", "NaN", "Infinity",
    ];

    /// <summary>
    /// The lists and maps in here are mutable, so they are handed out only as clones; otherwise a
    /// later change would alter the table itself.
    /// </summary>
    private static readonly object?[] Values =
    [
        null, true, false, 0L, -1L, 3L, 100L, 2147483648L, long.MinValue, 0.5, double.MaxValue, "", "x", "3", "-7", " 2 ", "True",
        "False", "Food:10", "Food:10/Crew:-5", "Planet:x", "Food:", "x", "Ship", "Planet1", "Common", "Empty:a,b|Full:c", "Full:",
        "Generic", "Empty", "-1", "2147483648", new List<object?>(), new List<object?> { "a", 1L, null },
        new OrderedDictionary<string, object?>(), new OrderedDictionary<string, object?> { ["Resources"] = "Food:5" },
    ];

    /// <summary>The assets folder of the game, read in place.</summary>
    public static string RealAssets([CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", "..", "assets"));

    /// <summary>The records of a real definition file, each as a one-record document of its own.</summary>
    public static List<OrderedDictionary<string, object?>> RealRecords(string asset)
    {
        // A missing file or a root that is not an object throws here, before any fuzzing starts.
        var root = (OrderedDictionary<string, object?>)JsonText.Parse(File.ReadAllText(Path.Combine(RealAssets(), asset + ".json")))!;
        return root.Select(pair => new OrderedDictionary<string, object?> { [pair.Key] = pair.Value }).ToList();
    }

    /// <summary>One input made from <paramref name="seeds"/>: damaged text, swapped values, or random text.</summary>
    public static string Next(Random random, IReadOnlyList<object?> seeds)
    {
        // Needs at least one seed; an empty list fails on this index.
        var seed = seeds[random.Next(seeds.Count)];
        // Of ten draws, five swap values, three damage text, one does both and one is random text.
        // Damaging text works on a freshly written string, so that branch needs no clone.
        return random.Next(10) switch
        {
            < 5 => JsonText.Write(MutateTree(Clone(seed), random, random.Next(1, 4))),
            < 8 => MutateText(JsonText.Write(seed), random),
            < 9 => MutateText(JsonText.Write(MutateTree(Clone(seed), random, 1)), random),
            _ => RandomText(random),
        };
    }

    /// <summary>The text with a few characters changed, removed, repeated or inserted, or cut short.</summary>
    public static string MutateText(string text, Random random)
    {
        var builder = new StringBuilder(text);
        for (var n = random.Next(1, 5); n > 0; n--)
        {
            var at = builder.Length == 0 ? 0 : random.Next(builder.Length);
            // Once the text is empty the guarded cases no longer match and fall through to the
            // insertion, so it can grow again.
            switch (random.Next(6))
            {
                case 0 when builder.Length > 0:
                    builder[at] = (char)random.Next(0, 128);
                    break;
                case 1 when builder.Length > 0:
                    // Clamped to what is left: at position 8 of 10, a draw of 5 removes 2
                    // characters.
                    builder.Remove(at, Math.Min(builder.Length - at, random.Next(1, 8)));
                    break;
                case 2 when builder.Length > 0:
                    var length = Math.Min(builder.Length - at, random.Next(1, 16));
                    builder.Insert(at, builder.ToString(at, length));
                    break;
                case 3:
                    builder.Length = at;
                    break;
                default:
                    builder.Insert(at, Tokens[random.Next(Tokens.Length)]);
                    break;
            }
        }
        return builder.ToString();
    }

    public static string RandomText(Random random)
    {
        var chars = new char[random.Next(0, 80)];
        // About one character in eight comes from nearly the whole UTF-16 range, lone surrogates
        // included; the rest come from the characters of JSON and gauge effects.
        for (var i = 0; i < chars.Length; i++)
            chars[i] = random.Next(8) == 0 ? (char)random.Next(0, 0xFFFF) : "{}[]\":,0123456789-.eEtrufalsn \\/xFoodCrew:|\n\r"[random.Next(44)];
        return new string(chars);
    }

    /// <summary>Values somewhere in the tree replaced by values of any kind, or members dropped or renamed.</summary>
    public static object? MutateTree(object? tree, Random random, int changes)
    {
        // Each change starts again from the root of the previous result, so changes can stack on
        // one spot.
        for (var i = 0; i < changes; i++)
            tree = MutateOnce(tree, random, depth: 0);
        return tree;
    }

    private static object? MutateOnce(object? node, Random random, int depth)
    {
        switch (node)
        {
            // A filled map or list is entered three times in four; otherwise control drops to the
            // default case, where the container itself may be replaced.
            case OrderedDictionary<string, object?> map when map.Count > 0 && random.Next(4) != 0:
                var index = random.Next(map.Count);
                var (key, value) = map.GetAt(index);
                switch (random.Next(6))
                {
                    case 0:
                        map.RemoveAt(index);
                        break;
                    case 1:
                        // A key cannot be altered in place, so the entry is removed and put back
                        // at its old position under the longer key.
                        map.RemoveAt(index);
                        map.Insert(Math.Min(index, map.Count), key + Tokens[random.Next(Tokens.Length)], value);
                        break;
                    default:
                        // The result has to be stored, since the call may return a new object
                        // instead of changing the old one.
                        map.SetAt(index, MutateOnce(value, random, depth + 1));
                        break;
                }
                return map;
            case List<object?> list when list.Count > 0 && random.Next(4) != 0:
                var at = random.Next(list.Count);
                list[at] = MutateOnce(list[at], random, depth + 1);
                return list;
            default:
                // Below the root the node is always replaced. At the root it survives two times in
                // three, so a filled root map is lost in about 1/4 × 1/3, or one change in twelve,
                // and most inputs keep their record shape.
                return depth == 0 && random.Next(3) != 0 ? node : Clone(Values[random.Next(Values.Length)]);
        }
    }

    /// <summary>
    /// Copies maps and lists all the way down and keeps their order. Strings, numbers and booleans
    /// are immutable and can be shared.
    /// </summary>
    private static object? Clone(object? value) => value switch
    {
        OrderedDictionary<string, object?> map => new OrderedDictionary<string, object?>(map.Select(p => new KeyValuePair<string, object?>(p.Key, Clone(p.Value)))),
        List<object?> list => list.Select(Clone).ToList(),
        _ => value,
    };
}
