using Starhelm.Engine.Core;

namespace Starhelm.Engine.Ui;

/// <summary>A notification listeners add themselves to (a button's click). A failing listener does not stop the others.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Listeners may add or remove listeners; run the ones present when the event fired.
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e) when (!Engine.RethrowComponentErrors)
            {
                Log.Error($"A listener failed: {e}");
            }
        }
    }
}
