namespace Skirmish.Protocol;

/// <summary>
/// Custom properties: string keys, boxed values of the types <see cref="ValueCodec"/> carries. In an update a null
/// value removes the key. Keys compare ordinally; insertion order is kept (the lobby lists keys in that order).
/// </summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable()
        : base(StringComparer.Ordinal)
    {
    }

    public PropertyTable(IDictionary<string, object?> source)
        : base(source, StringComparer.Ordinal)
    {
    }

    /// <summary>The value under <paramref name="key"/> when it is a <typeparamref name="T"/>; otherwise the fallback.</summary>
    public T Get<T>(string key, T fallback = default!)
        => TryGetValue(key, out var v) && v is T t ? t : fallback;

    /// <summary>Applies an update: null values remove their keys.</summary>
    public void Merge(IReadOnlyDictionary<string, object?> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        foreach (var (key, value) in update)
        {
            if (value is null)
            {
                Remove(key);
            }
            else
            {
                this[key] = value;
            }
        }
    }

    public PropertyTable Clone() => new(this);
}
