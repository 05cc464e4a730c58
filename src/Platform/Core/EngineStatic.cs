namespace Skirmish.Platform;

/// <summary>
/// One class-level value per engine, for the common case of a single field (a scene's manager found on first
/// use, a choice carried between scenes): each peer of a match sees its own, and a new engine starts at default.
/// </summary>
public sealed class EngineStatic<T>
{
    private readonly EngineLocal<Box> _local = new(() => new Box());

    public T Value
    {
        get => _local.Value.Value;
        set => _local.Value.Value = value;
    }

    private sealed class Box
    {
        public T Value = default!;
    }
}
