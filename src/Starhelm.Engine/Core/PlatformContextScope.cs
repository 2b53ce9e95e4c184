namespace Starhelm.Engine.Core;

/// <summary>A context put in the slot for a while: disposing it puts back the one that was there before.</summary>
public sealed class PlatformContextScope : IDisposable
{
    private PlatformContext? previous;

    internal PlatformContextScope(PlatformContext previous) => this.previous = previous;

    public void Dispose()
    {
        // Once only: a second dispose must not undo whatever was put in the slot since.
        var context = Interlocked.Exchange(ref previous, null);
        if (context != null)
            PlatformContext.Restore(context);
    }
}
