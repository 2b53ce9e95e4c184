namespace Starhelm.EndToEnd;

/// <summary>A test of the real window; skipped, saying why, only when there is no way to get an X display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XServer.MissingReason is { } reason)
            Skip = reason;
    }
}
