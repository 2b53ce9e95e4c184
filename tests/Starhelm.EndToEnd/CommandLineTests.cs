/*
 * Checks CommandLine.Parse and the usage text without starting the game's window. Good arguments
 * must give options and a null error, bad ones null options and a message naming the mistake. The
 * help's scene list is held against SceneCatalog and an engine the catalog has registered its
 * scenes on.
 */
using Starhelm.Desktop;

namespace Starhelm.EndToEnd;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_are_read_in_any_order()
    {
        // --screenshot-after takes two values, seconds and then a path, while the last three
        // switches take none. The seed -7 shows that a value may begin with a dash.
        var options = CommandLine.Parse(["--lang", "ja", "--window", "720x1280", "--seed", "-7", "--scene", "ui-kit", "--data-dir", "/tmp/x",
            "--screenshot-after", "2.5", "shot.png", "--quit-after-screenshot", "--autoplay", "--fullscreen"], out var error);
        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(("ja", (int?)720, (int?)1280, -7, "ui-kit", "/tmp/x"), (options.Language, options.WindowWidth, options.WindowHeight, options.Seed, options.Scene, options.DataDir));
        Assert.Equal((2.5f, "shot.png", true, true, true), (options.ScreenshotAfter, options.ScreenshotPath, options.QuitAfterScreenshot, options.Autoplay, options.FullScreen));

        var defaults = CommandLine.Parse([], out _)!;
        Assert.Equal(((int?)null, (int?)null, (string?)null), (defaults.WindowWidth, defaults.WindowHeight, defaults.Language));
    }

    /// <summary>
    /// 9x9 has the right shape and is still refused, so matching WIDTHxHEIGHT is not enough.
    /// </summary>
    [Theory]
    [InlineData("--window", "540", "WIDTHxHEIGHT")]
    [InlineData("--window", "9x9", "WIDTHxHEIGHT")]
    [InlineData("--lang", "ru", "one of en, es, fr, de, pt, it, zh, ja")]
    [InlineData("--seed", "many", "whole number")]
    [InlineData("--screenshot-after", "-1", "SECONDS and a PATH")]
    [InlineData("--colour", "red", "Unknown option \"--colour\"")]
    public void A_mistake_is_named(string option, string value, string message)
    {
        Assert.Null(CommandLine.Parse([option, value], out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_help_lists_exactly_the_scenes_that_can_be_started()
    {
        var engine = new Engine.Engine();
        SceneCatalog.RegisterAll(engine, "en");
        // Takes the first word of each non-blank line after the "Scenes" heading, to the end of
        // the text, so anything printed after the list would count as a scene name.
        var listed = CommandLine.Usage.Split('\n').SkipWhile(line => !line.StartsWith("Scenes", StringComparison.Ordinal)).Skip(1)
            .Select(line => line.Trim().Split(' ')[0]).Where(name => name.Length > 0).ToList();
        Assert.Equal(SceneCatalog.Names, listed);
        Assert.Contains("ui-kit", listed);
        Assert.Contains("languages", listed);
        Assert.DoesNotContain("gallery", listed);
        Assert.All(listed, name => Assert.True(engine.HasScene(name), name));
    }
}
