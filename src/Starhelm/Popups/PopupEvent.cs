namespace Starhelm.Popups;

/// <summary>
/// Callbacks for one moment of a popup's cycle. Firing empties the list before the callbacks run, so each runs
/// once, and one that adds a callback for the next cycle (a follow-up popup reusing this one) keeps it.
/// </summary>
public sealed class PopupEvent
{
    private readonly List<Action> callbacks = [];

    public int Count => callbacks.Count;

    public void Add(Action callback) => callbacks.Add(callback);

    public void Remove(Action callback) => callbacks.Remove(callback);

    public void Fire()
    {
        if (callbacks.Count == 0)
            return;
        var running = callbacks.ToArray();
        callbacks.Clear();
        foreach (var callback in running)
            callback();
    }
}
