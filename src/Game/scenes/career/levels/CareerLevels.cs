namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>The ten career places, in level order.</summary>
public static class CareerLevels
{
    public const int Count = 10;

    private static readonly Func<LevelSite>[] Builders =
    [
        Level01Compound.Build, Level02Warehouse.Build, Level03Village.Build, Level04Dock.Build, Level05Outpost.Build,
        Level06ForestCamp.Build, Level07RailYard.Build, Level08SnowBase.Build, Level09Fortress.Build, Level10Refinery.Build,
    ];

    /// <summary>Builds level <paramref name="level"/> (1 to 10) into the scene being built.</summary>
    public static LevelSite Build(int level) => Builders[Math.Clamp(level, 1, Count) - 1]();
}
