using System.Diagnostics;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Holds the frame rate by sleeping out what is left of each frame, never by spinning: frames begin on a
/// steady beat (each one period after the one before), and a frame that ran late starts the beat again
/// instead of rushing the frames after it.
/// </summary>
internal sealed class FramePacer
{
    private long beat;

    /// <summary>Sleeps until the next frame is due at <paramref name="framesPerSecond"/>.</summary>
    public void WaitForNextFrame(int framesPerSecond)
    {
        var period = Stopwatch.Frequency / Math.Max(1, framesPerSecond);
        var now = Stopwatch.GetTimestamp();
        var next = beat + period;
        if (beat == 0 || now - next > period)
        {
            // The first frame, or one more than a frame late.
            beat = now;
            return;
        }
        beat = next;
        var left = next - now;
        if (left <= 0)
            return;
        // Whole milliseconds, rounded down: the beat, not the sleep, keeps the average rate exact.
        var milliseconds = (int)(left * 1000 / Stopwatch.Frequency);
        if (milliseconds > 0)
            Thread.Sleep(milliseconds);
    }
}
