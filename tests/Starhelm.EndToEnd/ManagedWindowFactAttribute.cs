namespace Starhelm.EndToEnd;

/// <summary>A test of the real window under a real window manager; skipped, saying why, when one cannot be had here.</summary>
public sealed class ManagedWindowFactAttribute : FactAttribute
{
    public ManagedWindowFactAttribute()
    {
        if (ManagedScreen.MissingReason is { } reason)
            Skip = reason;
    }
}
