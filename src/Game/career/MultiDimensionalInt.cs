namespace Skirmish.Game.Career;

/// <summary>One wave: entry i of each list belongs to spawner i of the wave manager.</summary>
public sealed class MultiDimensionalInt
{
    public List<int> NpcCounts = new();
    public List<int> NpcLoads = new();
    public List<float> NpcDelay = new();
    public List<SoldierTemplate?> NpcTypes = new();
}
