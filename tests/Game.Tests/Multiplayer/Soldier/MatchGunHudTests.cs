/*
 * Runs two-peer matches on a headless simulation and checks what the owner of a gun sees and what
 * the other peer sees. Each test spawns one soldier per side and steps 3.5 s before acting. It
 * then works the gun through its fields inside the owning peer's Run, so that the lookups and
 * singletons used there are that peer's, and steps the match again so the effects can spread.
 * Nothing advances between steps, so each reading shows the state as of the last one.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>The guns' parts of the match HUD: the sniper scope over the owner's screen, and auto fire at an enemy held in the sights.</summary>
public sealed class MatchGunHudTests
{
    [Fact]
    public void A_sniper_rifle_aimed_in_a_match_fades_the_huds_scope_in_and_out_on_its_owners_screen_only()
    {
        using var match = new SoldierMatch(2);
        var (owner, other) = (match.Peers[0], match.Peers[1]);
        var mine = match.Spawn(owner, Team.Delta);
        match.Spawn(other, Team.Recon);
        match.Step(3.5f);

        // The sniper rifle is found by type among all guns and put into slot 1 by hand, so the
        // test does not depend on the spawn loadout. The slot must be filled before SwitchTo(1)
        // asks for it.
        var (manager, sniper) = owner.Run(() =>
        {
            var m = mine.GetComponentInChildren<tk_GunManager>(true)!;
            var g = m.AllGuns.Single(x => tk_GameData.Instance.GetWeapon(x.GunID) is { Type: GunType.Sniper });
            g.Manager = m;
            g.Initialise();
            g.Setup(true);
            m.PlayerEquip[1] = g;
            return (m, g);
        });
        Assert.True(owner.Run(() => manager.SwitchTo(1)));
        match.Step(1.5f);
        var overlay = owner.Run(() => GameObject.FindObjectOfType<ScopeOverlay>()!);
        var model = owner.Run(() => sniper.GetComponentInChildren<Skirmish.Game.Content.GunModel>(true)!.GameObject);
        Assert.Equal(0f, owner.Run(() => overlay.Alpha!.Alpha));

        owner.Run(() =>
        {
            // The test holds the aim, not the mouse.
            sniper.ReadDevices = false;
            sniper.AimHeld = true;
            return 0;
        });
        match.Step(1.5f);
        Assert.True(owner.Run(() => overlay.Alpha!.Alpha) > 0.9f);
        Assert.False(owner.Run(() => model.ActiveSelf));
        // Read while the owner's scope is above 0.9, so an exact 0 here shows that aiming does not
        // leak to the other screen.
        Assert.Equal(0f, other.Run(() => GameObject.FindObjectOfType<ScopeOverlay>()!.Alpha!.Alpha));

        owner.Run(() => sniper.AimHeld = false);
        match.Step(1.5f);
        Assert.True(owner.Run(() => overlay.Alpha!.Alpha) < 0.1f);
        Assert.True(owner.Run(() => model.ActiveSelf));
    }

    [Fact]
    public void With_auto_fire_on_the_gun_in_hand_shoots_an_enemy_held_in_the_sights_and_he_is_hurt_on_every_peer()
    {
        using var match = new SoldierMatch(2);
        var (shooter, victim) = (match.Peers[0], match.Peers[1]);
        var mine = match.Spawn(shooter, Team.Delta);
        var theirs = match.Spawn(victim, Team.Recon);
        match.Step(3.5f);

        shooter.Run(() => tk_GameData.Instance.AutoWeaponFire = true);
        var (gun, eye, forward) = match.GunInHand(shooter, mine);
        Assert.NotNull(shooter.Run(() => gun.AutoFire));
        SoldierMatch.StandInSights(victim, theirs, mine, eye, forward, 3f);
        shooter.Run(() =>
        {
            // Spread is zeroed in the defaults as well as the live values, so that it cannot make
            // the single shot miss.
            gun.baseSpread = gun.maxSpread = gun.DefaultSpreat = gun.DefaultMaxSpread = gun.spread = 0f;
            return 0;
        });

        // Held in the sights, never pressed: the bar fills for a second, then the gun fires by itself.
        match.Step(0.6f);
        var bar = shooter.Run(() => gun.AutoFire!.BarUI!);
        Assert.True(shooter.Run(() => bar.ActiveSelf));
        var fill = shooter.Run(() => gun.AutoFire!.BarImage!.FillAmount);
        // About 0.6 of the one-second fill should be done; the wide range only rules out a bar
        // that has not started or has already finished.
        Assert.InRange(fill, 0.05f, 0.95f);
        Assert.Equal(0, shooter.Run(() => gun.ShotsFired));
        // The condition also acts: each check turns the camera back to a point 1.25 m above the
        // root of the victim's copy, keeping him in the sights until the shot.
        Assert.True(match.StepUntil(() => shooter.Run(() =>
        {
            var target = match.SoldierOf(shooter, victim)!.Transform.Position + new Vector3(0f, 1.25f, 0f);
            gun.PlayerCamera!.Transform.Rotation = Quat.LookRotation(target - gun.PlayerCamera.Transform.Position);
            return gun.ShotsFired > 0;
        }), 5));
        Assert.False(shooter.Run(() => bar.ActiveSelf));
        // Auto fire off again so it stops at this one shot: held on him it would go on firing and kill him.
        shooter.Run(() => tk_GameData.Instance.AutoWeaponFire = false);
        match.Step(1f);
        foreach (var peer in match.Peers)
        {
            var copy = match.SoldierOf(peer, victim)!;
            Assert.True(copy.health < copy.maxHealth);
        }
    }
}
