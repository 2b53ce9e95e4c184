namespace Starhelm.Content;

/// <summary>The deaths: the gauge and end that killed the captain filter the next random pick.</summary>
public class DeathsDeck : RandomDeck<Death>
{
    private ResourceType? deathByResource;
    private Death.ResourceDeathReason? deathByResourceReason;

    public void RequestNextDeathReason(ResourceType? _deathByResource, Death.ResourceDeathReason? _deathByResourceReason)
    {
        deathByResource = _deathByResource;
        deathByResourceReason = _deathByResourceReason;
    }

    protected override bool CheckEventsRestrictions(Death death) => GameEvent.AreEventsUnlocked(death.eventsNeeded);

    protected override bool CheckOtherRestrictions(Death death)
    {
        if (death.byRequestOnly)
            return false;
        if (deathByResource != null && deathByResource != death.resource)
            return false;
        return deathByResourceReason == null || deathByResourceReason == death.reason;
    }

    /// <summary>Deaths that need more story events are likelier. The requested gauge is used up here.</summary>
    protected override Death? GetRandomElement()
    {
        deathByResource = null;
        deathByResourceReason = null;
        return elementsList.RandomWeighted(death => ((death.eventsNeeded?.Count ?? 0) + 1) * SurfaceWeight(death));
    }
}
