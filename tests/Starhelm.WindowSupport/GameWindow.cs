using System.Diagnostics;
using System.Globalization;

namespace Starhelm.WindowSupport;

/// <summary>
/// Finds the top-level window of a process on an X display, by the process id the window carries
/// (_NET_WM_PID), never by its title or class: a window left over from another run, or another program's,
/// must never be taken for the game's.
/// </summary>
public static class GameWindow
{
    /// <summary>A short poll inside the wait; what is waited for is a property of the window.</summary>
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// The id of the process's window once it is mapped (viewable) and in place: two reads of its geometry in a
    /// row agree. Gives up when the process has exited or <paramref name="timeout"/> has passed.
    /// </summary>
    public static string Find(XDisplay display, Process process, TimeSpan timeout)
    {
        var pid = process.Id.ToString(CultureInfo.InvariantCulture);
        string? candidate = null;
        string? stable = null;
        var previousGeometry = "";
        // The window is taken once it is seen twice in a row at the same geometry (it settled after mapping).
        bool Settled()
        {
            var found = display.Run("xdotool", "search", "--onlyvisible", "--pid", pid);
            if (!found.Succeeded || found.Output.Length == 0)
                return false;
            var id = found.Output.Split('\n')[^1].Trim();
            var geometry = display.Run("xdotool", "getwindowgeometry", id).Output;
            if (id == candidate && geometry.Length > 0 && geometry == previousGeometry)
                stable = id;
            candidate = id;
            previousGeometry = geometry;
            return stable != null;
        }
        if (Poll.Until(Settled, timeout, PollInterval, () => process.HasExited))
            return stable!;
        var why = process.HasExited ? $"the process exited with {process.ExitCode}" : $"none within {timeout.TotalSeconds:0} s";
        throw new TimeoutException($"No window of process {pid} appeared on {display.Name} ({why}).");
    }
}
