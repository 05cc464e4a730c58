namespace Skirmish.Platform;

/// <summary>Keeps an engine current until disposed, then restores the engine that was current before.</summary>
public readonly struct EngineScope : IDisposable
{
    private readonly Engine? _previous;
    private readonly bool _active;

    internal EngineScope(Engine? previous)
    {
        _previous = previous;
        _active = true;
    }

    public void Dispose()
    {
        if (_active)
        {
            Engine.RestoreStepping(_previous);
        }
    }
}
