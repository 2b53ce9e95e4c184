namespace Starhelm.Tools.Simulate;

/// <summary>
/// A moment of the story that must arrive in time: the first of <see cref="Ids"/> (cards or story events) to come,
/// within <see cref="WithinYears"/> of the moment named by <see cref="After"/> (null: the mission's start) in at
/// least <see cref="Share"/> of the missions.
/// </summary>
public sealed record FoundingMoment(string Name, string[] Ids, string? After, int WithinYears, double Share)
{
    /// <summary>The story's founding moments and their windows; docs/story.md explains them.</summary>
    public static readonly IReadOnlyList<FoundingMoment> All =
    [
        new("Landing on Auren", ["Landed_P1"], null, 30, 0.8),
        new("First child on Auren", ["P1_First_Child"], "Landing on Auren", 25, 0.8),
        new("Colony named", ["Colony_Firstfall", "Colony_New_Metro"], "Landing on Auren", 30, 0.8),
        new("Kade rescued", ["Kade_Rescued"], "Landing on Auren", 60, 0.8),
        new("Miravel reached", ["Landed_P2"], "Kade rescued", 120, 0.8),
        new("Auren's arc: the water of the Deep", ["Water_Treaty", "Aquifer_Drilled", "Cups_Refused"], "Landing on Auren", 60, 0.8),
        new("Miravel's arc: the Glass Throne", ["Ysmene_Queen", "Miravel_Annexed", "Independence_Declared"], "Miravel reached", 80, 0.8),
        new("The ship's arc: the stowaway's fate", ["Mint_Aboard", "Mint_Frozen"], null, 40, 0.8),
    ];
}
