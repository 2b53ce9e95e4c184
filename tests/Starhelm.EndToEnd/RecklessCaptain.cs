using System.Globalization;
using System.Text.Json;

namespace Starhelm.EndToEnd;

/// <summary>
/// Chooses, from the shipped card definitions, the answer that ends the captain's command soonest: one that
/// kills outright, else the one that pushes a gauge nearest to 0 or 100. Answers that open a popup are avoided
/// when the two are otherwise close, so a first death is reached in a few cards.
/// </summary>
public sealed class RecklessCaptain
{
    private static readonly string[] PopupEffects = ["ExtraInfo", "UnlocksAchievement", "UnlocksModificator", "PlaysNewCardsAnimation", "ChangesLocation"];
    private readonly Dictionary<string, JsonElement> cards;

    public RecklessCaptain()
    {
        var path = Path.Combine(Path.GetDirectoryName(DesktopApp.AppPath())!, "assets", "CardsJsonDefinitions.json");
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        cards = document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone(), StringComparer.Ordinal);
    }

    /// <summary>"Right" or "Left", the lean key of the chosen answer, for the card and gauges of a save.</summary>
    public string Choose(IReadOnlyDictionary<string, string> save)
    {
        if (!cards.TryGetValue(save.GetValueOrDefault("CurrentCard", ""), out var card))
            return "Right";
        var onShip = save.GetValueOrDefault("Location", "Ship") == "Ship";
        var gauges = new[] { "Food", "Crew", "Metropolis", "Planet" }
            .Where(g => g != "Planet" || !onShip)
            .ToDictionary(g => g, g => int.Parse(save.GetValueOrDefault(g, "50"), CultureInfo.InvariantCulture));
        return Score(card.GetProperty("leftActionEffects"), gauges) > Score(card.GetProperty("rightActionEffects"), gauges) ? "Left" : "Right";
    }

    private static int Score(JsonElement effects, Dictionary<string, int> gauges)
    {
        if (effects.TryGetProperty("InstantDeath", out _))
            return 1000;
        var after = new Dictionary<string, int>(gauges);
        if (effects.TryGetProperty("Resources", out var resources) && resources.GetString() is { Length: > 0 } text && text != "x")
        {
            foreach (var part in text.Split('/'))
            {
                var pair = part.Split(':');
                if (pair.Length == 2 && after.ContainsKey(pair[0]) && int.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
                    after[pair[0]] = Math.Clamp(after[pair[0]] + amount, 0, 100);
            }
        }
        var extreme = after.Values.Max(v => Math.Abs(v - 50));
        return extreme - PopupEffects.Count(e => effects.TryGetProperty(e, out _)) * 3;
    }
}
