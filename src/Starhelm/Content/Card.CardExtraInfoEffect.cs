/*
 * Pairs a text with optional gauge changes and converts the pair to and from a name-keyed map, the
 * gauge changes travelling as one string in the form CardResourceEffect reads and writes.
 */
using Starhelm.Engine.Core;

namespace Starhelm.Content;

public partial class Card
{
    /// <summary>An extra-information text with the hidden gauge changes applied once it has been read.</summary>
    public sealed class CardExtraInfoEffect
    {
        public string extraInfoText = "";
        public List<CardResourceEffect>? hiddenResourcesEffect;

        public CardExtraInfoEffect()
        {
        }

        public CardExtraInfoEffect(string extraInfoText, List<CardResourceEffect>? hiddenResourcesEffect)
        {
            this.extraInfoText = extraInfoText;
            this.hiddenResourcesEffect = hiddenResourcesEffect;
        }

        public CardExtraInfoEffect(IDictionary<string, object?> data)
        {
            // A missing or non-text entry leaves the field at its empty default, so construction
            // still succeeds.
            if (data.TryGetValue("extraInfoText", out var text) && text is string s)
                extraInfoText = s;
            else
                Log.Warning("[Content] An extra-information effect has no \"extraInfoText\" text.");
            // An absent key leaves null, while an unreadable string gives an empty list without a
            // message.
            if (data.TryGetValue("hiddenResourcesEffect", out var hidden) && hidden is string effects)
                hiddenResourcesEffect = CardResourceEffect.ParseResourceEffectList(effects);
        }

        public OrderedDictionary<string, object?> Serialize()
        {
            var data = new OrderedDictionary<string, object?> { ["extraInfoText"] = extraInfoText };
            // Null and empty lists both omit the key, so an empty list reads back as null.
            if (hiddenResourcesEffect is { Count: > 0 })
                data["hiddenResourcesEffect"] = CardResourceEffect.SerializeResourceEffectList(hiddenResourcesEffect);
            return data;
        }
    }
}
