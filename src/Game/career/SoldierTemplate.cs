using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Enemies;

namespace Skirmish.Game.Career;

/// <summary>A kind of soldier a spawner makes: its side and its look. The configure step runs before the soldier wakes.</summary>
public sealed record SoldierTemplate(string Name, int Faction, SoldierLook Look)
{
    public AI Build(Vector3 feet, float yaw, Action<AI> configure) => EnemySoldier.Build(Name, feet, yaw, Faction, Look, configure);
}
