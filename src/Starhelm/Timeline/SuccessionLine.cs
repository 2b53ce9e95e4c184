using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Timeline;

/// <summary>
/// The line that greets a captain taking command. The first captain of a mission has a line of their own; the
/// others take turns through the variants, by their place in the line of captains, so a captain reads the same
/// in the successor band and in the timeline.
/// </summary>
public static class SuccessionLine
{
    public const string FirstKey = "new_captain_first";

    public static readonly IReadOnlyList<string> VariantKeys = ["new_captain_ready", "new_captain_ready_2", "new_captain_ready_3", "new_captain_ready_4"];

    /// <summary>The key for the captain at <paramref name="ordinal"/> in the line (0 = the mission's first).</summary>
    public static string KeyFor(int ordinal) => ordinal <= 0 ? FirstKey : VariantKeys[(ordinal - 1) % VariantKeys.Count];

    public static string For(string captainName, int ordinal) =>
        L10n.Current.Get(KeyFor(ordinal)).Replace("{0}", captainName, StringComparison.Ordinal);
}
