namespace Skirmish.Platform.UI;

/// <summary>A list of listeners a control calls with a value (a toggle's state, a field's text).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            l(value);
        }
    }

    public UiEvent<T> Copy()
    {
        var c = new UiEvent<T>();
        c._listeners.AddRange(_listeners);
        return c;
    }
}
