namespace Starhelm.Engine.MonoGame;

/// <summary>How the window starts and where its files go.</summary>
public sealed class HostOptions
{
    /// <summary>The size asked for (both or neither); without it the window fits its display, or opens as the player left it.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool FullScreen { get; init; }

    /// <summary>Screenshots from F12 are written here.</summary>
    public string ScreenshotFolder { get; init; } = ".";

    /// <summary>Takes a screenshot to <see cref="ScreenshotPath"/> once this many seconds have run (tests), then quits when <see cref="QuitAfterScreenshot"/>.</summary>
    public float? ScreenshotAfter { get; init; }

    public string? ScreenshotPath { get; init; }

    public bool QuitAfterScreenshot { get; init; }

    public string Title { get; init; } = "Starhelm";
}
