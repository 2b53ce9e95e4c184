using Starhelm.Content;

namespace Starhelm.Rules;

/// <summary>Which modificator may be activated now (the draw asks this of cards that unlock one).</summary>
public partial class GameController
{
    public static bool CanActivateModificator(Modificator modificator)
    {
        if (ActiveModificators.Contains(modificator))
            return false;
        if ((long)TotalTime < (long)modificator.duration + modificator.lastUsed + modificator.cooldown)
            return false;
        if (modificator.effects == null)
            return true;
        foreach (var (type, value) in modificator.effects)
        {
            var allowed = type switch
            {
                Modificator.ModificatorEffectType.LeftAnswerOnly or Modificator.ModificatorEffectType.RightAnswerOnly
                    or Modificator.ModificatorEffectType.InvertAnswer => CanActivateInputModificator(),
                Modificator.ModificatorEffectType.WontDieBy => value is not ResourceType r || CanActivateWontDieByModificator(r),
                Modificator.ModificatorEffectType.Resources => value is not Card.CardResourceEffect e || CanActivateResourceModificator(e.resourceType),
                _ => true,
            };
            if (!allowed)
                return false;
        }
        return true;
    }

    /// <summary>By id; an id the modificators deck lacks cannot be activated. Class-level so draws work headless.</summary>
    public static bool CanActivateModificator(string modificatorId)
    {
        var modificator = ModificatorsDeck?.GetElement(modificatorId);
        return modificator != null && CanActivateModificator(modificator);
    }

    /// <summary>At most one answer-forcing modificator at a time.</summary>
    public static bool CanActivateInputModificator() => AnswerForcingEffect() == null;

    /// <summary>
    /// How the answers are forced now: the effect of the first active modificator that forces or inverts them
    /// (within one, right before left before inverted), or null when none does. The card view applies it to drags.
    /// </summary>
    public static Modificator.ModificatorEffectType? AnswerForcingEffect()
    {
        foreach (var modificator in ActiveModificators)
        {
            var effects = modificator.effects;
            if (effects == null)
                continue;
            if (effects.ContainsKey(Modificator.ModificatorEffectType.RightAnswerOnly))
                return Modificator.ModificatorEffectType.RightAnswerOnly;
            if (effects.ContainsKey(Modificator.ModificatorEffectType.LeftAnswerOnly))
                return Modificator.ModificatorEffectType.LeftAnswerOnly;
            if (effects.ContainsKey(Modificator.ModificatorEffectType.InvertAnswer))
                return Modificator.ModificatorEffectType.InvertAnswer;
        }
        return null;
    }

    public static bool CanActivateWontDieByModificator(ResourceType resource) => !ActiveModificators.Any(m =>
        m.effects != null && m.effects.TryGetValue(Modificator.ModificatorEffectType.WontDieBy, out var r) && r is ResourceType type && type == resource);

    public static bool CanActivateResourceModificator(ResourceType resource) => !ActiveModificators.Any(m =>
        m.effects != null && m.effects.TryGetValue(Modificator.ModificatorEffectType.Resources, out var e)
        && e is Card.CardResourceEffect effect && effect.resourceType == resource);
}
