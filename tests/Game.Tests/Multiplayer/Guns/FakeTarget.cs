using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>A soldier or bot that only writes down the hits it takes.</summary>
public sealed class FakeTarget : Behaviour, IGunTarget
{
    public Team Team = Team.All;
    public bool Bot;
    public int Actor;
    public List<GunHit> Hits { get; } = new();

    public Team TargetTeam => Team;

    public bool IsBot => Bot;

    public int ActorNumber => Actor;

    public string TargetName => Name;

    public bool CanTakeHits => true;

    public float Taken => Hits.Sum(h => h.Damage);

    public void TakeHit(GunHit hit) => Hits.Add(hit);

    /// <summary>Take the actor number from the object's network view (soldiers spawned over the network).</summary>
    public bool ActorFromView;

    protected internal override void OnEnabled() => GunTargets.Add(this);

    protected internal override void OnStarted()
    {
        if (ActorFromView && GetComponent<Skirmish.Platform.Network.NetView>() is { } view)
        {
            Actor = view.OwnerActorNumber;
        }
    }

    protected internal override void OnDisabled() => GunTargets.Remove(this);
}
