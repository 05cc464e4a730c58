using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Bench.Multiplayer;

/// <summary>A soldier of the firefight that takes every hit and never dies, so the fight goes on.</summary>
public sealed class BenchSoldier : Behaviour, IGunTarget
{
    public Team Team;
    public int Actor;
    public long HitsTaken;

    public Team TargetTeam => Team;

    public bool IsBot => false;

    public int ActorNumber => Actor;

    public string TargetName => Name;

    public bool CanTakeHits => true;

    public void TakeHit(GunHit hit) => HitsTaken++;

    protected internal override void OnEnabled() => GunTargets.Add(this);

    protected internal override void OnDisabled() => GunTargets.Remove(this);
}
