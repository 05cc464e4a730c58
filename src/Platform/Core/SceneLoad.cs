namespace Skirmish.Platform;

/// <summary>A background scene load: progress rises over a few frames, then the scene replaces the current one.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => Name = name;

    public string Name { get; }

    /// <summary>0 to 1; 0.9 means ready and waiting for <see cref="AllowActivation"/>.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the current scene stays.</summary>
    public bool AllowActivation { get; set; } = true;

    internal int FramesLeft { get; set; }

    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
