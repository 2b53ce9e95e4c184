using System.Globalization;
using Starhelm.Util;

namespace Starhelm.Content;

public partial class Card
{
    /// <summary>One gauge change. Its text form (Food:10/Crew:-5, "x" or "" for none) is shared with modificators.</summary>
    public sealed class CardResourceEffect
    {
        public ResourceType resourceType;
        public int amount;

        public CardResourceEffect()
            : this(ResourceType.Food, 10)
        {
        }

        public CardResourceEffect(ResourceType resourceType, int amount)
        {
            this.resourceType = resourceType;
            this.amount = amount;
        }

        public override bool Equals(object? obj) =>
            obj is CardResourceEffect other && other.resourceType == resourceType && other.amount == amount;

        public override int GetHashCode() => unchecked((int)resourceType * 27 + amount * 53);

        public override string ToString() => SerializeResourceEffect(this);

        /// <summary>One effect such as Crew:-5; null when the text is not one (the reason in <paramref name="error"/>).</summary>
        public static CardResourceEffect? TryParseResourceEffect(string text, out string error)
        {
            var parts = text.Split(':');
            if (parts.Length < 2)
            {
                error = $"\"{text}\" is not a gauge and an amount separated by \":\"";
                return null;
            }
            if (!TextExtensions.TryParseStrict<ResourceType>(parts[0], out var type))
            {
                error = $"\"{parts[0]}\" is not a gauge name";
                return null;
            }
            if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                error = $"\"{parts[1]}\" is not a whole amount";
                return null;
            }
            error = "";
            return new CardResourceEffect(type, value);
        }

        /// <summary>A list of effects; "" and "x" mean none. Null (with the reason) when a piece is unreadable.</summary>
        public static List<CardResourceEffect>? TryParseResourceEffectList(string? text, out string error)
        {
            error = "";
            var result = new List<CardResourceEffect>();
            if (string.IsNullOrEmpty(text) || text == "x")
                return result;
            foreach (var piece in text.Split('/'))
            {
                var effect = TryParseResourceEffect(piece, out error);
                if (effect == null)
                    return null;
                result.Add(effect);
            }
            return result;
        }

        /// <summary>Reads one effect; an unreadable text gives null.</summary>
        public static CardResourceEffect? ParseResourceEffect(string text) => TryParseResourceEffect(text, out _);

        /// <summary>Reads a list of effects; an unreadable text gives the empty list.</summary>
        public static List<CardResourceEffect> ParseResourceEffectList(string? text) =>
            TryParseResourceEffectList(text, out _) ?? [];

        public static string SerializeResourceEffect(CardResourceEffect effect) =>
            effect.resourceType + ":" + effect.amount.ToString(CultureInfo.InvariantCulture);

        public static string SerializeResourceEffectList(IEnumerable<CardResourceEffect>? list) =>
            list == null ? "" : string.Join("/", list.Select(SerializeResourceEffect));

        /// <summary>Totals per gauge, keys in order of first appearance.</summary>
        public static OrderedDictionary<ResourceType, int> ToDictionary(IEnumerable<CardResourceEffect>? list)
        {
            var totals = new OrderedDictionary<ResourceType, int>();
            if (list == null)
                return totals;
            foreach (var effect in list)
                totals[effect.resourceType] = unchecked((totals.TryGetValue(effect.resourceType, out var sum) ? sum : 0) + effect.amount);
            return totals;
        }

        public static List<CardResourceEffect> FromDictionary(IEnumerable<KeyValuePair<ResourceType, int>>? map) =>
            map == null ? [] : map.Select(pair => new CardResourceEffect(pair.Key, pair.Value)).ToList();

        /// <summary>Adds the totals of the second list to those of the first; totals of 0 stay.</summary>
        public static List<CardResourceEffect> Merge(IEnumerable<CardResourceEffect>? effectsList1, IEnumerable<CardResourceEffect>? effectsList2)
        {
            var totals = ToDictionary(effectsList1);
            foreach (var (type, amount) in ToDictionary(effectsList2))
                totals[type] = unchecked((totals.TryGetValue(type, out var sum) ? sum : 0) + amount);
            return FromDictionary(totals);
        }
    }
}
