/*
 * Checks that the figure shown on other peers holds the same weapon model as the owner's current
 * gun, and shows a flash when he fires. One match runs through the spawn gun, an empty hand, the
 * gun's return, a switch to a different model and a shot. Each change is made on the owner,
 * stepped so it can travel, and then read from the figures on the remaining peers. The owner has
 * to be peer 0, because the checks skip the first peer.
 */
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.MatchHost;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>What the other peers see in a soldier's hand: the owner's gun, and its flash on his shots.</summary>
public sealed class SoldierHeldGunTests
{
    [Fact]
    public void Switching_guns_on_the_owner_changes_the_model_and_the_flash_on_the_other_peers()
    {
        using var match = new SoldierMatch(3);
        var owner = match.Peers[0];
        var mine = match.Spawn(owner, Team.Delta);
        match.Spawn(match.Peers[1], Team.Recon);
        match.Spawn(match.Peers[2], Team.Delta);
        match.Step(3.5f);

        var manager = owner.Run(() => mine.GetComponentInChildren<tk_GunManager>(true)!);
        var start = owner.Run(() => manager.GetCurrentWeapon()!);
        AssertHeldEverywhere(match, owner, start);

        // Blocked weapons leave the hand empty everywhere; released, the gun comes back into it.
        owner.Run(() =>
        {
            manager.BlockAllWeapons();
            return 0;
        });
        match.Step(1f);
        foreach (var peer in match.Peers.Skip(1))
        {
            var figure = FigureOf(match, peer, owner);
            Assert.Null(peer.Run(() => figure.Weapon));
        }

        owner.Run(() =>
        {
            manager.ReleaseWeapons(true);
            return 0;
        });
        match.Step(1f);
        // Read again rather than assumed, because the search for a second gun compares models
        // against the one now in hand.
        start = owner.Run(() => manager.GetCurrentWeapon()!);
        AssertHeldEverywhere(match, owner, start);

        // Another slot's gun that fires, with another model than the one drawn at spawn.
        var slot = owner.Run(() => Array.FindIndex(manager.PlayerEquip, g => g != null && g.Info.Type is not (GunType.Knife or GunType.Grenade) && KitModel(g) != KitModel(start)));
        // FindIndex gives -1 if no slot fits. A different model is essential: with the same one, a
        // figure that ignored the switch would still pass.
        Assert.True(slot >= 0);
        var primary = owner.Run(() => manager.PlayerEquip[slot]!);
        Assert.True(owner.Run(() => manager.SwitchTo(slot)));
        match.Step(2f);
        Assert.Same(primary, owner.Run(() => manager.GetCurrentWeapon()));
        AssertHeldEverywhere(match, owner, primary);

        // The trigger held: the automatic fires on its own schedule, the others on the press.
        owner.Run(() =>
        {
            // Device reading is turned off so that the test itself holds the trigger through
            // FireDown.
            primary.ReadDevices = false;
            primary.FireDown = true;
            primary.OnFire();
            return 0;
        });
        foreach (var peer in match.Peers.Skip(1))
        {
            var figure = FigureOf(match, peer, owner);
            // A flash may be brief, so the match is stepped until one is seen instead of looking
            // at a fixed moment. The search includes inactive objects and ActiveSelf then decides;
            // the figure's gun is read afresh on each try and may be null.
            Assert.True(match.StepUntil(() => peer.Run(() => figure.Gun != null && figure.Gun.GetComponentsInChildren<Transform>(true).Any(t => t.Name == tk_NetworkGun.FlashName && t.GameObject.ActiveSelf)), 3));
        }
    }

    /// <summary>
    /// Looks the kit up by the gun's name, so a gun without a kit makes this throw instead of
    /// returning a default model.
    /// </summary>
    private static WeaponModel KitModel(tk_Gun gun) => MultiplayerGunKits.For(gun.Info.Name)!.Model;

    /// <summary>
    /// The lookup runs inside the viewing peer and includes inactive children, so a hidden figure
    /// is found too.
    /// </summary>
    private static SoldierFigure FigureOf(SoldierMatch match, MatchPeer peer, MatchPeer owner)
        => peer.Run(() => match.SoldierOf(peer, owner)!.GetComponentInChildren<SoldierFigure>(true)!);

    /// <summary>
    /// Checks the model value and also that a gun object exists, since the figure could name a
    /// weapon without having built it.
    /// </summary>
    private static void AssertHeldEverywhere(SoldierMatch match, MatchPeer owner, tk_Gun gun)
    {
        foreach (var peer in match.Peers.Skip(1))
        {
            var figure = FigureOf(match, peer, owner);
            Assert.Equal(KitModel(gun), peer.Run(() => figure.Weapon));
            Assert.NotNull(peer.Run(() => figure.Gun));
        }
    }
}
