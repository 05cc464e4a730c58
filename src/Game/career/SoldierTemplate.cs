using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Platform;

namespace Skirmish.Game.Career;

/// <summary>A kind of soldier a spawner makes: its side and its uniform. The configure step runs before the soldier wakes.</summary>
public sealed record SoldierTemplate(string Name, int Faction, Color Uniform)
{
    public AI Build(Vector3 feet, float yaw, Action<AI> configure) => SoldierFigure.Build(Name, feet, yaw, Faction, Uniform, configure);
}
