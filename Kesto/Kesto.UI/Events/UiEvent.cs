namespace Kesto.UI;

/// <summary>An event without arguments: listeners from the scene file ("calls") and from code.</summary>
public class UiEvent
{
    public List<PersistentCall> Calls = [];

    private readonly List<Action> _listeners = [];

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes the listeners added from code; the scene's stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => Calls.Count + _listeners.Count;

    /// <summary>Scene listeners first, then code listeners in the order added; a failing listener is logged.</summary>
    public void Invoke()
    {
        for (var i = 0; i < Calls.Count; i++) Calls[i].Invoke(null, null);
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI event listener");
            }
        }
    }
}
