namespace Skirmish.Game.Multiplayer.Core;

/// <summary>
/// The components of one tick hook, in registration order, and the pass over them. A hook may register or
/// remove components while the pass runs: additions are reached in the same pass, and a removal costs no
/// other entry its tick.
/// </summary>
internal sealed class HookList
{
    private readonly List<tk_KitComponent> _items = new();
    private int _cursor = -1;

    public IReadOnlyList<tk_KitComponent> Items => _items;

    public int Count => _items.Count;

    public void Add(tk_KitComponent component)
    {
        if (!_items.Exists(c => ReferenceEquals(c, component)))
        {
            _items.Add(component);
        }
    }

    public void Remove(tk_KitComponent component)
    {
        var index = _items.FindIndex(c => ReferenceEquals(c, component));
        if (index < 0)
        {
            return;
        }

        _items.RemoveAt(index);

        // Mid-pass, the entries after a removed one shift down a place; step the pass back with them so the
        // next one still gets its tick (a bullet switching itself off must not rob its neighbour).
        if (_cursor >= 0 && index <= _cursor)
        {
            _cursor--;
        }
    }

    public void Clear() => _items.Clear();

    /// <summary>Calls the hook on every live, enabled entry, first registered first.</summary>
    public void Run(Action<tk_KitComponent> hook)
    {
        try
        {
            for (_cursor = 0; _cursor < _items.Count; _cursor++)
            {
                var c = _items[_cursor];
                if (c != null && c.Enabled)
                {
                    hook(c);
                }
            }
        }
        finally
        {
            _cursor = -1;
        }
    }
}
