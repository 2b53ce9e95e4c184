using System.Diagnostics;

namespace Starhelm.WindowSupport;

/// <summary>
/// Waiting on something another process does (a log line, a window property, a server coming up): the one way
/// the window tests wait, so none of them sleeps a fixed time and hopes.
/// </summary>
public static class Poll
{
    /// <summary>
    /// Looks at <paramref name="condition"/> every <paramref name="interval"/> until it holds (true), the
    /// <paramref name="timeout"/> passes or <paramref name="giveUp"/> holds (false: nothing more will change).
    /// </summary>
    public static bool Until(Func<bool> condition, TimeSpan timeout, TimeSpan interval, Func<bool>? giveUp = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed >= timeout || giveUp?.Invoke() == true)
                return condition();
            Thread.Sleep(interval);
        }
        return true;
    }
}
