using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Services;
using Starhelm.Services;

namespace Starhelm.Rules;

/// <summary>The game events ("captainBorn", "captainDead", "cardPlayed") with the parameters every one of them carries.</summary>
public partial class GameController
{
    /// <summary>Appends the common parameters to the event's own and records it.</summary>
    public static void SendGameEventAnalytics(AnalyticsEvent analyticsEvent)
    {
        for (var i = 0; i < ActiveModificators.Count && i < MaxModificatorsActive; i++)
            analyticsEvent.Add(string.Format(CultureInfo.InvariantCulture, "modifier{0}", i + 1), ActiveModificators[i].id);
        analyticsEvent
            .Add("captainNumber", CaptainNumber)
            .Add("planetName", Location.ToString())
            .Add("stellarYear", TotalTime)
            .Add("yearsAlive", CaptainCommandTime)
            .Add("resourceBalanceEnergy", GetResourceAmount(ResourceType.Food))
            .Add("resourceBalancePopulation", GetResourceAmount(ResourceType.Crew))
            .Add("resourceBalanceMetropolis", GetResourceAmount(ResourceType.Metropolis))
            .Add("resourceBalancePlanet", GetResourceAmount(ResourceType.Planet))
            .Add("resourceBalanceAchievement", AchievementsDeck?.GetUnlockedElementsCount() ?? 0)
            .Add("resourceBalanceDeath", DeathsDeck?.GetUnlockedElementsCount() ?? 0)
            .Add("resourceBalanceModificator", ModificatorsDeck?.GetUnlockedElementsCount() ?? 0)
            .Add("planetProgress", Mission.LocationsUnlocked.Count);
        try
        {
            Analytics.Service.Record(analyticsEvent);
        }
        catch (Exception e)
        {
            // A failing analytics layer must never stop a turn.
            Log.Error($"[GameController] The analytics event \"{analyticsEvent.Name}\" could not be recorded: {e.Message}");
        }
        AnalyticsEventSent?.Invoke(analyticsEvent.Name);
    }

    /// <summary>A game event without parameters of its own.</summary>
    public static void SendGameEventAnalytics(string eventName) => SendGameEventAnalytics(new AnalyticsEvent(eventName));
}
