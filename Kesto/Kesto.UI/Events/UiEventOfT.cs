namespace Kesto.UI;

/// <summary>An event with one argument: listeners from the scene file ("calls") and from code.</summary>
public class UiEvent<T>
{
    public List<PersistentCall> Calls = [];

    private readonly List<Action<T>> _listeners = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes the listeners added from code; the scene's stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => Calls.Count + _listeners.Count;

    /// <summary>
    /// Scene listeners first (a method taking the argument gets it, unless the call fixes its own int),
    /// then code listeners in the order added; a failing listener is logged.
    /// </summary>
    public void Invoke(T value)
    {
        for (var i = 0; i < Calls.Count; i++) Calls[i].Invoke(typeof(T), value);
        switch (_listeners.Count)
        {
            case 0:
                return;
            case 1:
                Call(_listeners[0], value);
                return;
        }
        foreach (var listener in _listeners.ToArray()) Call(listener, value);
    }

    private static void Call(Action<T> listener, T value)
    {
        try
        {
            listener(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, "UI event listener");
        }
    }
}
