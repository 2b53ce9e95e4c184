using Starhelm.Content;

namespace Starhelm.Rules.Screen;

/// <summary>What ended a captain: a gauge at a bound, old age or a fatal answer. Shown to the player with the death.</summary>
public readonly record struct DeathCause(DeathCauseKind Kind, ResourceType Resource = ResourceType.Food,
    Death.ResourceDeathReason Reason = Death.ResourceDeathReason.Empty)
{
    public static DeathCause Gauge(ResourceType resource, Death.ResourceDeathReason reason) => new(DeathCauseKind.Gauge, resource, reason);

    public static DeathCause OldAge => new(DeathCauseKind.OldAge);

    public static DeathCause Answer => new(DeathCauseKind.Answer);
}
