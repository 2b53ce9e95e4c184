namespace Starhelm.EndToEnd;

/// <summary>
/// The game's layout check: with it on, a frame that draws anything never laid out logs a warning naming it.
/// The tests that click controls whose handlers change the scene run with it and read the log.
/// </summary>
public static class LayoutCheck
{
    public const string Variable = "STARHELM_CHECK_LAYOUT";

    public const string UnplacedLine = "Unplaced draw command";

    public static Dictionary<string, string> On => new() { [Variable] = "1" };

    public static void AssertEveryFrameLaidOut(DesktopApp app) =>
        Assert.DoesNotContain(UnplacedLine, app.Log(), StringComparison.Ordinal);
}
