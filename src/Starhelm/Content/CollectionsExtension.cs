using Starhelm.Engine.Core;

namespace Starhelm.Content;

/// <summary>
/// Helpers over lists, arrays and maps. The two random procedures decide the odds seen in play, so their steps
/// are kept exactly as they are, odd as they look.
/// </summary>
public static class CollectionsExtension
{
    /// <summary>
    /// Weighted pick: each item replaces the earlier pick with probability (w + 1) / (sum + w + 1). Weight-0 items
    /// are never picked unless all are 0 (then the first). A draw is made for every item.
    /// </summary>
    public static T? RandomWeighted<T>(this IEnumerable<T> enumerable, Func<T, int> weightFunc)
    {
        T? result = default;
        var hasResult = false;
        long sum = 0;
        foreach (var e in enumerable)
        {
            if (!hasResult)
            {
                result = e;
                hasResult = true;
            }
            var w = weightFunc(e);
            // Draw from 0 to sum + w inclusive; kept in range for the int draw however large the weights get.
            var upper = (int)Math.Min(int.MaxValue, sum + w + 1);
            var r = Platform.Random.Range(0, upper);
            if (w != 0 && r >= sum)
                result = e;
            sum += w;
        }
        return result;
    }

    /// <summary>Weighted pick with float weights: an item replaces the pick with probability w / new total.</summary>
    public static T? RandomWeighted<T>(this IEnumerable<T> enumerable, Func<T, float> weightFunc)
    {
        T? result = default;
        var hasResult = false;
        var total = 0f;
        foreach (var e in enumerable)
        {
            if (!hasResult)
            {
                result = e;
                hasResult = true;
            }
            var w = weightFunc(e);
            var r = Platform.Random.Value();
            var newTotal = total + w;
            if (w != 0 && total <= newTotal * r)
                result = e;
            total = newTotal;
        }
        return result;
    }

    /// <summary>
    /// Exchanges each position with one strictly before it, so the result is always a single cycle: no item
    /// stays in its place.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            n--;
            var k = Platform.Random.Range(0, n);
            (list[n], list[k]) = (list[k], list[n]);
        }
    }

    public static T First<T>(this List<T> v) =>
        v.Count == 0 ? throw new IndexOutOfRangeException("List is empty.") : v[0];

    public static T Last<T>(this List<T> v) =>
        v.Count == 0 ? throw new IndexOutOfRangeException("List is empty.") : v[^1];

    public static void RemoveLast<T>(this List<T> v)
    {
        if (v.Count == 0)
            throw new IndexOutOfRangeException("List is empty.");
        v.RemoveAt(v.Count - 1);
    }

    public static T First<T>(this T[] v) =>
        v.Length == 0 ? throw new IndexOutOfRangeException("Array is empty.") : v[0];

    public static T Last<T>(this T[] v) =>
        v.Length == 0 ? throw new IndexOutOfRangeException("Array is empty.") : v[^1];

    /// <summary>Two absent lists are equal; otherwise same count and equal items at each position.</summary>
    public static bool CompareTo<T>(this List<T>? l1, List<T>? l2)
    {
        if (l1 == null || l2 == null)
            return l1 == null && l2 == null;
        return l1.Count == l2.Count && l1.SequenceEqual(l2);
    }

    public static bool CompareTo<T>(this T[]? l1, T[]? l2)
    {
        if (l1 == null || l2 == null)
            return l1 == null && l2 == null;
        return l1.Length == l2.Length && l1.SequenceEqual(l2);
    }

    /// <summary>Absent maps are never equal (not even to each other).</summary>
    public static bool CompareTo<TKey, TValue>(this IDictionary<TKey, TValue>? d1, IDictionary<TKey, TValue>? d2) =>
        CompareToCustom(d1, d2, (a, b) => EqualityComparer<TValue>.Default.Equals(a, b));

    public static bool CompareToCustom<TKey, TValue>(this IDictionary<TKey, TValue>? d1, IDictionary<TKey, TValue>? d2, Func<TValue, TValue, bool> valueComparer)
    {
        if (d1 == null || d2 == null || d1.Count != d2.Count)
            return false;
        foreach (var (key, value) in d1)
        {
            if (!d2.TryGetValue(key, out var other) || !valueComparer(value, other))
                return false;
        }
        return true;
    }

    public static bool ContainsAll<T>(this List<T> l1, List<T> l2)
    {
        ArgumentNullException.ThrowIfNull(l2);
        return l2.All(l1.Contains);
    }

    public static TOut[]? ConvertAll<TIn, TOut>(this TIn[]? l1, Func<TIn, TOut> convertFunction) =>
        l1?.Select(convertFunction).ToArray();
}
