namespace Skirmish.Platform;

/// <summary>
/// Class-level state that belongs to an engine: each engine gets its own value, made on first use, so several
/// engines (the peers of one match) live side by side in one process and a new engine starts clean. The class-level
/// API reads it through <see cref="Value"/>, which resolves to the engine being stepped or made current. A value that
/// is <see cref="IDisposable"/> is disposed when its engine shuts down.
/// </summary>
public sealed class EngineLocal<T>
    where T : class
{
    private readonly Func<T> _create;

    public EngineLocal(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = create;
        Slot = EngineLocalSlots.Next();
    }

    internal int Slot { get; }

    /// <summary>The current engine's value.</summary>
    public T Value => For(Engine.StateOwner);

    /// <summary>The value that belongs to <paramref name="engine"/>.</summary>
    public T For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var locals = engine.Locals;
        var slot = Slot;
        if ((uint)slot < (uint)locals.Length && locals[slot] is T value)
        {
            return value;
        }

        return engine.CreateLocal(slot, _create);
    }
}
