/*
 * Calls its listeners in the order they were added, handing each the same value; a failure is
 * logged and the rest still run, unless Engine.RethrowComponentErrors is set.
 */
using Starhelm.Engine.Core;

namespace Starhelm.Engine.Ui;

/// <summary>A notification with a value (a slider's value, a scroll view's position).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Counted before the loop, so a listener added by another one waits for the next Invoke.
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e) when (!Engine.RethrowComponentErrors)
            {
                Log.Error($"A listener failed: {e}");
            }
        }
    }
}
