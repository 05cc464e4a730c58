namespace Skirmish.Platform;

/// <summary>A loaded scene: its name and when it was loaded.</summary>
public sealed class Scene
{
    internal Scene(string name, int handle, int buildIndex)
    {
        Name = name;
        Handle = handle;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int Handle { get; }

    /// <summary>Position of the scene in the registry, -1 for the empty start scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;
}
