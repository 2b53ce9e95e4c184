using System.Diagnostics;
using System.Globalization;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// When <see cref="Variable"/> names a file, every presented frame is written to it as one line: the
/// milliseconds since its scene's first frame, the frame's work (update, draw and the present call, without the
/// frame limiter's sleep), the time since the previous present, the scene's name, and the work's three parts
/// (update, draw, present); lines starting with "#" are notes, not frames. The window benchmark
/// reads it; without the variable nothing is measured.
/// </summary>
internal sealed class FrameTimes : IDisposable
{
    public const string Variable = "STARHELM_FRAME_TIMES";

    private readonly StreamWriter writer;
    private long workStart = -1;
    private long drawStart;
    private long presentStart;
    private long lastPresent = -1;
    private long sceneStart;
    private long lastFlush;
    private long skipped;

    private FrameTimes(StreamWriter writer) => this.writer = writer;

    public static FrameTimes? FromEnvironment()
    {
        var path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path))
            return null;
        try
        {
            return new FrameTimes(new StreamWriter(path, append: false) { AutoFlush = false });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Warning($"Frame times cannot be written to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>A frame's work begins (its first update since the last present).</summary>
    public void BeginWork()
    {
        if (workStart < 0)
            workStart = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// The frame drew nothing (the window is minimised): its work is not a presented frame's. The running count
    /// of such frames is written as a "# skipped N" line once a second, so a reader can tell time passed.
    /// </summary>
    public void Skipped()
    {
        workStart = -1;
        skipped++;
        var now = Stopwatch.GetTimestamp();
        if (Stopwatch.GetElapsedTime(lastFlush, now).TotalSeconds >= 1)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# skipped {skipped}"));
            FlushAt(now);
        }
    }

    public void BeginDraw() => drawStart = Stopwatch.GetTimestamp();

    public void BeginPresent() => presentStart = Stopwatch.GetTimestamp();

    public void SceneChanged() => sceneStart = Stopwatch.GetTimestamp();

    /// <summary>The frame was presented.</summary>
    public void Presented(string scene)
    {
        var now = Stopwatch.GetTimestamp();
        var work = workStart < 0 ? 0 : Stopwatch.GetElapsedTime(workStart, now).TotalMilliseconds;
        var interval = lastPresent < 0 ? 0 : Stopwatch.GetElapsedTime(lastPresent, now).TotalMilliseconds;
        var inScene = Stopwatch.GetElapsedTime(sceneStart, now).TotalMilliseconds;
        var update = workStart < 0 ? 0 : Stopwatch.GetElapsedTime(workStart, drawStart).TotalMilliseconds;
        var draw = Stopwatch.GetElapsedTime(drawStart, presentStart).TotalMilliseconds;
        var present = Stopwatch.GetElapsedTime(presentStart, now).TotalMilliseconds;
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{inScene:0.00} {work:0.000} {interval:0.000} {scene} {update:0.000} {draw:0.000} {present:0.000}"));
        lastPresent = now;
        workStart = -1;
        if (Stopwatch.GetElapsedTime(lastFlush, now).TotalSeconds >= 1)
            FlushAt(now);
    }

    private void FlushAt(long now)
    {
        lastFlush = now;
        writer.Flush();
    }

    public void Dispose() => writer.Dispose();
}
