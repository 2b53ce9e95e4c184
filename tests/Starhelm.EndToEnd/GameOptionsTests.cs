/*
 * Checks how the command line is read, without starting the game: given options, the defaults of
 * an empty command line, and refused values.
 */
using Starhelm.Desktop;

namespace Starhelm.EndToEnd;

public sealed class GameOptionsTests
{
    [Fact]
    public void The_automatic_player_and_analytics_options_are_read_and_checked()
    {
        var options = CommandLine.Parse(["--autoplay", "--autoplay-cps", "12", "--autoplay-balance", "--no-analytics"], out var error);
        Assert.Null(error);
        Assert.Equal((true, 12, true, true), (options!.Autoplay, options.AutoplayCardsPerSecond, options.AutoplayBalance, options.NoAnalytics));
        var defaults = CommandLine.Parse([], out _)!;
        Assert.Equal((false, 4, false, false, (string?)null), (defaults.Autoplay, defaults.AutoplayCardsPerSecond, defaults.AutoplayBalance, defaults.NoAnalytics, defaults.Scene));
        Assert.Equal("Start", Program.DefaultScene);

        // Two numbers out of range and one word that is no number. Each must give no options at
        // all and an error that names the option.
        foreach (var bad in new[] { "0", "61", "fast" })
        {
            Assert.Null(CommandLine.Parse(["--autoplay-cps", bad], out error));
            Assert.Contains("--autoplay-cps", error);
        }
    }
}
