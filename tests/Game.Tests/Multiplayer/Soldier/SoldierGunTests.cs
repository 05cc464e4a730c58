using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>The soldier's own guns in a match of two peers: a shot from the gun in hand reaches the other soldier on every peer.</summary>
public sealed class SoldierGunTests
{
    [Fact]
    public void A_pistol_shot_from_the_soldiers_hand_hurts_the_enemy_on_every_peer()
    {
        using var match = new SoldierMatch(2);
        var (shooter, victim) = (match.Peers[0], match.Peers[1]);
        var mine = match.Spawn(shooter, Team.Delta);
        var theirs = match.Spawn(victim, Team.Recon);
        match.Step(3.5f);

        var (gun, eye, forward) = match.GunInHand(shooter, mine);
        Assert.Equal("M1911", gun.Info.Name);
        Assert.Equal(GunType.Pistol, gun.Info.Type);

        // The enemy steps in front of the shooter's sights.
        match.IntoSights(victim, theirs, mine, eye, forward);
        match.FireAtChest(shooter, victim, gun);
        match.Step(1.5f);
        Assert.Equal(1, gun.ShotsFired);

        foreach (var peer in match.Peers)
        {
            var copy = match.SoldierOf(peer, victim)!;
            Assert.Equal(copy.maxHealth - gun.Info.Damage, copy.health);
        }

        // The victim's peer saw the shot as a harmless copy from the shooter's hand (its own body is not solid to it).
        Assert.True(victim.Run(() => tk_ObjectPooling.Instance!.PoolObjectList[0].PoolList.Any(b => b.GetComponent<tk_Bullet>()! is { isNetwork: true, OwnGunID: 1 })));
    }
}
