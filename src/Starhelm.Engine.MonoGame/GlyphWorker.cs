using System.Collections.Concurrent;

namespace Starhelm.Engine.MonoGame;

/// <summary>One background thread that rasterizes glyphs ahead of the drawing thread, in the order they were asked for.</summary>
internal sealed class GlyphWorker : IDisposable
{
    private readonly BlockingCollection<Action> jobs = [];

    public GlyphWorker()
    {
        new Thread(Work) { IsBackground = true, Name = "Glyph worker" }.Start();
    }

    public void Post(Action job)
    {
        try
        {
            jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            // Closing: nothing will be drawn any more.
        }
    }

    private void Work()
    {
        try
        {
            foreach (var job in jobs.GetConsumingEnumerable())
                job();
        }
        catch (ObjectDisposedException)
        {
            // The window closed.
        }
    }

    public void Dispose() => jobs.CompleteAdding();
}
