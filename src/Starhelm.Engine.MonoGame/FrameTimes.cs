using System.Diagnostics;
using System.Globalization;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// When <see cref="Variable"/> names a file, every presented frame is written to it as one line: the
/// milliseconds since its scene's first frame, the frame's work (update, draw and the present call, without the
/// frame limiter's sleep), the time since the previous present, the scene's name, and the work's three parts
/// (update, draw, present); lines starting with "#" are notes, not frames. The window benchmark
/// reads it; without the variable nothing is measured. With <see cref="DetailVariable"/> set as well, the GL is
/// waited for at the end of each stage and each line goes on with the stages and counts of
/// <see cref="DetailColumns"/>: slower frames, but it shows where a slow one went.
/// </summary>
internal sealed class FrameTimes : IDisposable
{
    public const string Variable = "STARHELM_FRAME_TIMES";
    public const string DetailVariable = "STARHELM_FRAME_DETAIL";

    /// <summary>What the detail columns are, in order (written as the file's first line).</summary>
    public const string DetailColumns =
        "# detail: pictures submit raster blit (ms of the draw's stages), thread-cpu process-cpu (ms), gc0 gc1 gc2 (collections), alloc-kb, commands draw-calls quads coverage (screens) targets blurs uploads upload-kb glyphs-copied glyphs-rasterized blur-make blur-draw (ms)";

    private readonly StreamWriter writer;
    private long workStart = -1;
    private long drawStart;
    private long presentStart;
    private long lastPresent = -1;
    private long sceneStart;
    private long lastFlush;
    private long skipped;

    private readonly bool detailed;
    private long frames;
    private long threadCpuStart;
    private long processCpuStart;
    private long allocatedStart;
    private readonly int[] collectionsStart = new int[3];

    private FrameTimes(StreamWriter writer, bool detailed)
    {
        this.writer = writer;
        this.detailed = detailed;
        RenderCounters.Detailed = detailed;
        if (detailed)
            writer.WriteLine(DetailColumns);
    }

    public static FrameTimes? FromEnvironment()
    {
        var path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path))
            return null;
        try
        {
            var detailed = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DetailVariable));
            return new FrameTimes(new StreamWriter(path, append: false) { AutoFlush = false }, detailed);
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
        if (workStart >= 0)
            return;
        workStart = Stopwatch.GetTimestamp();
        if (!detailed)
            return;
        RenderCounters.Reset();
        threadCpuStart = CpuClock.Thread();
        processCpuStart = CpuClock.Process();
        allocatedStart = GC.GetAllocatedBytesForCurrentThread();
        for (var g = 0; g < 3; g++)
            collectionsStart[g] = GC.CollectionCount(g);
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
        var line = string.Create(CultureInfo.InvariantCulture, $"{inScene:0.00} {work:0.000} {interval:0.000} {scene} {update:0.000} {draw:0.000} {present:0.000}");
        writer.WriteLine(detailed ? line + Detail() : line);
        if (RenderCounters.Dump != null)
        {
            foreach (var q in RenderCounters.Dump)
                writer.WriteLine(q);
            RenderCounters.Dump = null;
        }
        if (detailed && ++frames % 120 == 0)
            RenderCounters.Dump = [];
        lastPresent = now;
        workStart = -1;
        if (Stopwatch.GetElapsedTime(lastFlush, now).TotalSeconds >= 1)
            FlushAt(now);
    }

    private string Detail()
    {
        static double Ms(long from, long to) => to > from ? Stopwatch.GetElapsedTime(from, to).TotalMilliseconds : 0;
        var threadCpu = (CpuClock.Thread() - threadCpuStart) / 1e6;
        var processCpu = (CpuClock.Process() - processCpuStart) / 1e6;
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedStart) / 1024.0;
        var screen = Math.Max(1.0, RenderCounters.ScreenPixels);
        return string.Create(CultureInfo.InvariantCulture,
            $" {Ms(drawStart, RenderCounters.PicturesAt):0.000} {Ms(RenderCounters.PicturesAt, RenderCounters.SubmittedAt):0.000} {Ms(RenderCounters.SubmittedAt, RenderCounters.RasterizedAt):0.000} {Ms(RenderCounters.RasterizedAt, RenderCounters.BlittedAt):0.000} {threadCpu:0.000} {processCpu:0.000} {GC.CollectionCount(0) - collectionsStart[0]} {GC.CollectionCount(1) - collectionsStart[1]} {GC.CollectionCount(2) - collectionsStart[2]} {allocated:0.0} {RenderCounters.Commands} {RenderCounters.DrawCalls} {RenderCounters.Quads} {RenderCounters.CoveredPixels / screen:0.00} {RenderCounters.TargetSwitches} {RenderCounters.BlursMade} {RenderCounters.Uploads} {RenderCounters.UploadBytes / 1024.0:0} {RenderCounters.GlyphsCopied} {RenderCounters.GlyphsRasterized} {RenderCounters.BlurMakeMs:0.000} {RenderCounters.BlurDrawMs:0.000}");
    }

    private void FlushAt(long now)
    {
        lastFlush = now;
        writer.Flush();
    }

    public void Dispose() => writer.Dispose();
}
