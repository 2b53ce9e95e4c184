/*
 * Turns the game's start arguments into one object of settings, and holds the help text for them.
 * Parse walks the array once from left to right: a switch picks the option, a local function
 * fetches its value, and the checked value goes into a property that code outside the class can
 * only read. The first mistake ends the walk through Fail, so a caller gets either a complete
 * result with a null error, or null with a message. An option given twice keeps its last value.
 * Options are checked one at a time, never against each other.
 */
using System.Globalization;

namespace Starhelm.Desktop;

/// <summary>The options the game is started with.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Lower case, because Parse lowers the player's text before looking it up here: "PT" is
    /// accepted as "pt". The help text repeats these codes by hand, so a change here needs one
    /// there too.
    /// </summary>
    public static readonly string[] Languages = ["en", "es", "fr", "de", "pt", "it", "zh", "ja"];

    public string? DataDir { get; private set; }

    /// <summary>The window size asked for; null lets the window fit the screen (or open as it was left).</summary>
    public int? WindowWidth { get; private set; }

    /// <summary>
    /// Set together with WindowWidth: in a parsed result both are null or both lie between 100 and
    /// 16384.
    /// </summary>
    public int? WindowHeight { get; private set; }

    public bool FullScreen { get; private set; }

    public string? Language { get; private set; }

    /// <summary>
    /// Null when no seed was asked for, which keeps 0 usable as a real seed.
    /// </summary>
    public int? Seed { get; private set; }

    public string? Scene { get; private set; }

    public bool Autoplay { get; private set; }

    /// <summary>
    /// Holds 4 unless --autoplay-cps gives another number from 1 to 60; the help text states the
    /// same default in its own words.
    /// </summary>
    public int AutoplayCardsPerSecond { get; private set; } = 4;

    /// <summary>
    /// Setting this does not set Autoplay; Parse turns on just the flag that was named.
    /// </summary>
    public bool AutoplayBalance { get; private set; }

    public bool AutoplayCareful { get; private set; }

    public bool NoAnalytics { get; private set; }

    /// <summary>
    /// Seconds, zero or more; a parsed result that has this also has a ScreenshotPath that is not
    /// blank.
    /// </summary>
    public float? ScreenshotAfter { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public bool QuitAfterScreenshot { get; private set; }

    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>Stops the game on an error as soon as its window is ready (not in the help: it is for testing the crash report).</summary>
    public bool CrashTest { get; private set; }

    /// <summary>The help text, with the scenes of <see cref="SceneCatalog"/>.</summary>
    public static string Usage => UsageOptions.TrimEnd() + Environment.NewLine + "Scenes (--scene NAME):" + Environment.NewLine + SceneCatalog.HelpLines("  ");

    /// <summary>
    /// Plain text with no link to the switch in Parse: a new or renamed option has to be entered in
    /// both places.
    /// </summary>
    private const string UsageOptions = """
        Usage: Starhelm [options]
          --data-dir DIR                 where saves, the log and screenshots go
          --window WxH                   window size in pixels (default: as it was left, or as large as the screen fits)
          --fullscreen                   start in full screen
          --lang CODE                    en, es, fr, de, pt, it, zh or ja (default: the system's language)
          --seed N                       seed the random draws
          --scene NAME                   start in this scene (the list below)
          --autoplay                     let the automatic player play
          --autoplay-cps N               cards it answers per second (default 4)
          --autoplay-balance             it keeps the gauges near the middle instead of answering at random
          --autoplay-careful             it plays as a careful reader: never a visibly fatal answer, gauges kept off the bounds
          --no-analytics                 record no analytics events (otherwise appended to analytics.jsonl)
          --screenshot-after SECONDS PATH   write a screenshot after that much play time
          --quit-after-screenshot        then close
          --version                      print the game's version
          --help                         this text
        """;

    /// <summary>Reads the arguments; a mistake gives an error message and null.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // An option is never the value of the one before it: "--data-dir --autoplay" lacks a folder.
            string? Next()
            {
                // Moving i here makes the loop skip the value. With "--seed 7 --autoplay", i goes
                // from 0 to 1 to return "7", and the loop's own step then lands on "--autoplay".
                // Only a double dash marks an option, so "--seed -3" still gets its negative
                // number.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                // Each caller turns this null into its own error message, so a missing value and a
                // malformed one are reported alike.
                return null;
            }
            switch (arg)
            {
                case "--data-dir":
                    result.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(result.DataDir))
                        return Fail("--data-dir needs a folder.", out error);
                    break;
                case "--window":
                    var size = Next();
                    var parts = size?.ToLowerInvariant().Split('x');
                    // "540X960" is lowered and split into "540" and "960". A missing value leaves
                    // parts null, which fails the length pattern just as "540" or "1x2x3" does.
                    // NumberStyles.None admits digits alone, so signs and spaces are refused, and
                    // a number too large for an int fails to parse.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 100 || h < 100 || w > 16384 || h > 16384)
                        return Fail($"--window takes WIDTHxHEIGHT in pixels, like 540x960 (got \"{size}\").", out error);
                    result.WindowWidth = w;
                    result.WindowHeight = h;
                    break;
                case "--fullscreen":
                    result.FullScreen = true;
                    break;
                case "--lang":
                    var lang = Next()?.ToLowerInvariant();
                    if (lang == null || !Languages.Contains(lang))
                        return Fail($"--lang takes one of {string.Join(", ", Languages)} (got \"{lang}\").", out error);
                    result.Language = lang;
                    break;
                case "--seed":
                    // NumberStyles.Integer allows a leading sign, unlike the None used for sizes
                    // and card rates.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail("--seed takes a whole number.", out error);
                    result.Seed = seed;
                    break;
                case "--scene":
                    result.Scene = Next();
                    // Any text that is not blank passes; the name is not compared with
                    // SceneCatalog at this point.
                    if (string.IsNullOrWhiteSpace(result.Scene))
                        return Fail("--scene needs a scene name.", out error);
                    break;
                case "--autoplay":
                    result.Autoplay = true;
                    break;
                case "--autoplay-cps":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var cps) || cps < 1 || cps > 60)
                        return Fail("--autoplay-cps takes a whole number of cards per second from 1 to 60.", out error);
                    result.AutoplayCardsPerSecond = cps;
                    break;
                case "--autoplay-balance":
                    result.AutoplayBalance = true;
                    break;
                case "--autoplay-careful":
                    result.AutoplayCareful = true;
                    break;
                case "--no-analytics":
                    result.NoAnalytics = true;
                    break;
                case "--screenshot-after":
                    // The invariant culture makes "2.5" mean two and a half seconds whatever the
                    // system's language; "2,5" is refused.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0)
                        return Fail("--screenshot-after takes SECONDS and a PATH.", out error);
                    result.ScreenshotAfter = seconds;
                    // The second call to Next takes the argument after the seconds, so the order
                    // on the command line is fixed: "--screenshot-after 5 shot.png".
                    result.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(result.ScreenshotPath))
                        return Fail("--screenshot-after takes SECONDS and a PATH.", out error);
                    break;
                case "--quit-after-screenshot":
                    result.QuitAfterScreenshot = true;
                    break;
                case "--version":
                    result.ShowVersion = true;
                    break;
                case "--crash-test":
                    result.CrashTest = true;
                    break;
                // Parsing goes on after this, so a mistake later in the line still gives an error
                // instead of a result with ShowHelp set.
                case "--help" or "-h":
                    result.ShowHelp = true;
                    break;
                default:
                    // Stray values end here too, such as the second word of a folder name that was
                    // not quoted.
                    return Fail($"Unknown option \"{arg}\".", out error);
            }
        }
        // With no arguments the loop never runs and the defaults are returned.
        return result;
    }

    /// <summary>
    /// Always returns null, so that a case can set the message and leave Parse in one statement;
    /// the half-filled result is dropped.
    /// </summary>
    private static CommandLine? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
