namespace Skirmish.Platform.UI;

/// <summary>A list of listeners a control calls (a click, a pointer down).</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            l();
        }
    }

    /// <summary>A copy with the same listeners, so a copied control's list is its own.</summary>
    public UiEvent Copy()
    {
        var c = new UiEvent();
        c._listeners.AddRange(_listeners);
        return c;
    }
}
