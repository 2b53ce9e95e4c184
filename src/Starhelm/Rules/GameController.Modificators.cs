using Starhelm.Content;
using Starhelm.Engine.Core;
using EffectType = Starhelm.Content.Modificator.ModificatorEffectType;
using ResourceEffect = Starhelm.Content.Card.CardResourceEffect;

namespace Starhelm.Rules;

/// <summary>Modificators in play: activation, expiry, the resource bonus, the rescue and what the screen shows.</summary>
public partial class GameController
{
    /// <summary>Marks the modificator used and activates it when the rules allow; a refusal is silent.</summary>
    public static void ActivateModificator(Modificator modificator)
    {
        modificator.MarkUsed();
        if (!CanActivateModificator(modificator) || ActiveModificators.Count >= MaxModificatorsActive)
            return;
        ActiveModificators.Add(modificator);
        modificator.Activate();
        Instance?.RefreshActiveModificators();
    }

    /// <summary>Ends the modificators whose time is up, and at a death those bound to the captain.</summary>
    public void CheckActiveModificators(bool isCaptainDeath)
    {
        for (var i = ActiveModificators.Count - 1; i >= 0; i--)
        {
            var modificator = ActiveModificators[i];
            var expired = modificator.duration >= 0 && (long)TotalTime - modificator.ActivatedYear > modificator.duration;
            if (expired || (isCaptainDeath && modificator.captainRestricted))
            {
                modificator.Deactivate();
                ActiveModificators.RemoveAt(i);
            }
        }
        RefreshActiveModificators();
    }

    /// <summary>The resource effects of the active modificators, summed per gauge in order of first appearance.</summary>
    private static List<ResourceEffect> CheckResourcesModificators()
    {
        var merged = new List<ResourceEffect>();
        foreach (var modificator in ActiveModificators)
        {
            if (modificator.effects != null && modificator.effects.TryGetValue(EffectType.Resources, out var value) && value is ResourceEffect effect)
                merged = ResourceEffect.Merge(merged, [effect]);
        }
        return merged;
    }

    /// <summary>Shows the active modificators in the slots and their effects on the gauges.</summary>
    public void RefreshActiveModificators()
    {
        var sums = new Dictionary<ResourceType, long>();
        var golden = new HashSet<ResourceType>();
        for (var i = 0; i < modificatorIcons.Count; i++)
        {
            var slot = modificatorIcons[i];
            if (i >= ActiveModificators.Count)
            {
                slot.Deactivate();
                continue;
            }
            var modificator = ActiveModificators[i];
            slot.Activate(modificator);
            var effects = modificator.effects;
            if (effects == null)
                continue;
            if (effects.TryGetValue(EffectType.Resources, out var value) && value is ResourceEffect effect)
                sums[effect.resourceType] = sums.GetValueOrDefault(effect.resourceType) + effect.amount;
            else if (effects.TryGetValue(EffectType.WontDieBy, out var protectedValue) && protectedValue is ResourceType protectedResource)
                golden.Add(protectedResource);
        }
        foreach (var (resource, gauge) in resourcesHoldersDict)
        {
            var sum = sums.GetValueOrDefault(resource);
            if (sum > 0)
                gauge.SetPositiveState();
            else if (sum < 0)
                gauge.SetNegativeState();
            else
                gauge.SetNormalState();
            gauge.SetGoldenModState(golden.Contains(resource));
        }
        var available = ModificatorsDeck?.Count(m => !ActiveModificators.Contains(m) && m.IsDiscovered && m.isActivable
            && (long)TotalTime >= (long)m.duration + m.lastUsed + m.cooldown) ?? 0;
        // Only the first empty slot advertises that one can be activated.
        var firstEmptySeen = false;
        var advertised = false;
        foreach (var slot in modificatorIcons)
        {
            if (!firstEmptySeen)
            {
                if (slot.IsActive)
                    continue;
                firstEmptySeen = true;
                advertised = available > 0;
                slot.ActivableModAvailable(advertised);
            }
            else if (advertised || !slot.IsActive)
            {
                slot.ActivableModAvailable(false);
            }
        }
    }

    /// <summary>
    /// The rescue: the first active modificator that protects a gauge now at a bound, and has a rescue card
    /// allowed here and now, puts that card next with a change of 50 back towards the middle. A protection
    /// without such a card does not rescue.
    /// </summary>
    private void CheckPreDeathModificators(Action onDone)
    {
        // Nothing rescues from a death an answer asked for; a rescue card queued now would greet the successor.
        if (DeathsDeck?.AnyRequestPending == true)
        {
            onDone();
            return;
        }
        foreach (var modificator in ActiveModificators)
        {
            if (modificator.effects == null || !modificator.effects.TryGetValue(EffectType.WontDieBy, out var value)
                || value is not ResourceType resource)
                continue;
            var amount = GetResourceAmount(resource);
            if (amount is not (0 or 100))
                continue;
            var reason = amount == 0 ? Death.ResourceDeathReason.Empty : Death.ResourceDeathReason.Full;
            var candidates = (modificator.activatedCardsDict.GetValueOrDefault(reason) ?? [])
                .Select(id => CardsDeck?.GetElement(id))
                .OfType<Card>()
                .Where(RescueAllowedNow)
                .ToList();
            if (candidates.Count == 0)
            {
                Log.Warning($"[GameController] The modificator \"{modificator.id}\" protects {resource} at {amount}, but no rescue card of it is allowed now; it does not rescue.");
                continue;
            }
            var card = candidates[Platform.Random.Range(0, candidates.Count)];
            List<ResourceEffect> change = [new ResourceEffect(resource, amount == 0 ? 50 : -50)];
            // The card's definition changes for the rest of the run; both answers share the one list.
            (card.leftActionEffects ??= new())[Card.CardEffectType.Resources] = change;
            (card.rightActionEffects ??= new())[Card.CardEffectType.Resources] = change;
            canDieNow = false;
            isUsingGoldenMod = true;
            CardsDeck?.RequestSetNextElement(card.id, immediate: true);
            onDone();
            return;
        }
        onDone();
    }

    private static bool RescueAllowedNow(Card card)
    {
        var limits = card.restrictions;
        if (limits == null)
            return true;
        if (limits.TryGetValue(Card.CardRestrictionType.Events, out var needed) && !GameEvent.AreEventsUnlocked(needed as List<string>))
            return false;
        if (limits.TryGetValue(Card.CardRestrictionType.NotEvents, out var excluded) && GameEvent.AnyEventUnlocked(excluded as List<string>))
            return false;
        return !limits.TryGetValue(Card.CardRestrictionType.AllowedLocations, out var places)
            || (places is List<Location> allowed && allowed.Contains(Location));
    }
}
