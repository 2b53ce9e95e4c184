using Starhelm.WindowSupport;

namespace Starhelm.EndToEnd;

/// <summary>
/// The X display the window tests share: an Xvfb of their own, started once and stopped when the tests end,
/// unless <see cref="DisplayVariable"/> names a display to use instead (DISPLAY alone is not enough).
/// </summary>
public sealed class XServer : IDisposable
{
    public const string DisplayVariable = "STARHELM_TEST_DISPLAY";

    private readonly XDisplay display;

    public XServer()
        : this(XDisplay.Open(DisplayVariable))
    {
    }

    /// <summary>Window tests on a display of their own (which this then stops).</summary>
    internal XServer(XDisplay display) => this.display = display;

    public string Display => display.Name;

    /// <summary>The display itself, for what finds windows and runs X tools on it.</summary>
    public XDisplay Server => display;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? MissingReason => XDisplay.MissingReason(DisplayVariable);

    /// <summary>Runs an X tool on this display; a failure fails the test, naming the command.</summary>
    public string Run(string program, params string[] args)
    {
        var result = display.Run(program, args);
        if (!result.Succeeded)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed on {Display}: {result.Error}");
        return result.Output;
    }

    public void Dispose() => display.Dispose();
}
