/*
 * Exercises what surrounds a gun in hand: automatic fire, recoil, the sniper scope and the manager
 * that switches between four slots. The first tests attach one component to a gun from GunFixture
 * and advance the host in seconds. The slot tests go through Arms, which stores the starting slot,
 * builds the manager and waits until the first gun is drawn. Switches and quick actions take
 * simulated time, so the tests step the host between a call and the state it leads to.
 */
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>Auto fire, recoil, the scope and the gun manager's slots.</summary>
public sealed class CompanionTests
{
    /// <summary>
    /// Turns the game-wide option on and ties the component to the fixture's camera. With 200
    /// rounds and no automatic reload, the shooting is not cut short by an empty magazine.
    /// </summary>
    private static tk_AutoWeaponFire AutoFire(GunFixture f, tk_Gun gun)
    {
        tk_GameData.Instance.AutoWeaponFire = true;
        var auto = new GameObject("AutoFire").AddComponent<tk_AutoWeaponFire>();
        auto.PlayerCamera = f.Camera;
        gun.AutoFire = auto;
        gun.bulletsLeft = 200;
        gun.AutoReload = false;
        return auto;
    }

    [Theory]
    [InlineData(Team.Delta, true, false)]
    [InlineData(Team.Delta, false, false)]
    [InlineData(Team.Recon, true, true)]
    [InlineData(Team.Recon, false, true)]
    public void Auto_fire_shoots_enemies_after_the_hold_and_never_a_team_mate(Team team, bool bot, bool fires)
    {
        using var f = new GunFixture();
        // The target stands 10 m straight ahead of the camera, so it is in the crosshair from the
        // first frame.
        var target = f.Target(bot ? "Bot Kai" : "Dora", team, new Vector3(0f, 0f, 10f), bot: bot, actor: bot ? 0 : 2);
        var gun = f.Gun(0);
        AutoFire(f, gun);
        // No case may have fired after 0.9 seconds; 2 more seconds then give the hold ample time
        // to complete against an enemy.
        f.Seconds(0.9f);
        Assert.Equal(0, gun.ShotsFired);
        f.Seconds(2f);
        Assert.Equal(fires, gun.ShotsFired > 0);
        Assert.Equal(fires, target.Hits.Count > 0);
    }

    [Fact]
    public void Auto_fire_lets_go_a_little_after_the_target_leaves_the_crosshair()
    {
        using var f = new GunFixture();
        var enemy = f.Target("Boris", Team.Recon, new Vector3(0f, 0f, 10f), actor: 3);
        var gun = f.Gun(0);
        var auto = AutoFire(f, gun);
        f.Seconds(1.5f);
        Assert.True(gun.ShotsFired > 0);
        // 20 m sideways at a depth of 10 m is about 63 degrees off the line of sight, well clear
        // of the crosshair.
        enemy.Transform.Position = new Vector3(20f, 0f, 10f);
        f.Seconds(0.5f);
        Assert.False(auto.HitSome);
        // The hold time is back at zero, so the next target has to be held for the full wait
        // again.
        Assert.Equal(0f, auto.waitTime);
    }

    [Fact]
    public void Held_fire_kicks_up_to_the_cap_and_a_press_before_the_pivot_settles_kicks_straight_to_it()
    {
        using var f = new GunFixture();
        var gun = f.Gun(0);
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(f.Camera.Transform, false);
        var recoil = pivot.AddComponent<tk_Recoil>();
        recoil.Gun = gun;
        // Lets the component start before SetRecoil is called on it directly.
        f.Host.Step();
        var kicks = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            recoil.SetRecoil(2f, 2f);
            kicks.Add(recoil.Recoil);
        }

        // Each call adds 2 to the kick before it: 2, 4, then 6 cut to the cap of 5, where it
        // stays.
        Assert.Equal([2f, 4f, 5f, 5f], kicks);
        gun.RecoilAmount = 2f;
        gun.bulletsLeft = 1000;
        gun.FireDown = true;
        f.Seconds(0.5f);
        // Euler angles read from 0 to 360, so an upward pitch of -5 appears as 355. The range
        // accepts a pivot turned up by more than 1 degree.
        Assert.True(recoil.m_Transform!.LocalEulerAngles.X is > 180f and < 359f);

        // Released: the pivot turns back, and while it is still up its pitch reads near 360.
        gun.FireDown = false;
        f.Seconds(0.1f);
        recoil.SetRecoil(2f, 2f);
        Assert.Equal(5f, recoil.Recoil);

        // Back at rest, the next kick starts from the gun's amount.
        f.Seconds(8f);
        recoil.SetRecoil(2f, 2f);
        // Compared to one decimal, as the pivot may keep a trace of its old pitch.
        Assert.Equal(2f, recoil.Recoil, 1);
    }

    [Fact]
    public void The_scope_fades_in_while_aimed_and_snaps_the_gun_to_aim_once_as_it_fades_out()
    {
        using var f = new GunFixture();
        var gun = f.Gun(7);
        var scope = gun.GameObject.AddComponent<tk_SniperScope>();
        var hidden = new GameObject("Rifle body");
        // Objects in this list are switched off while the scope covers the view and return when it
        // fades out.
        scope.OnScopeDisable.Add(hidden);
        f.Host.Step();
        gun.AimHeld = true;
        f.Seconds(1f);
        Assert.True(scope.m_alpha > 0.95f);
        Assert.False(hidden.ActiveSelf);
        gun.AimHeld = false;
        var snaps = 0;
        for (var i = 0; i < 60; i++)
        {
            // Comparing the flag before and after each step counts its changes from false to true,
            // so a second snap during the fade would be noticed.
            var before = scope.returnedAim;
            f.Host.Step();
            if (!before && scope.returnedAim)
            {
                snaps++;
            }
        }

        Assert.Equal(1, snaps);
        Assert.True(scope.m_alpha < 0.1f);
        Assert.True(hidden.ActiveSelf);
    }

    /// <summary>
    /// The slot is stored before the manager is built, because the manager takes its starting slot
    /// from the store. Device input is turned off so that only the test's calls switch guns, and
    /// the 2 seconds let the first draw finish.
    /// </summary>
    private static tk_GunManager Arms(GunFixture f, int startSlot)
    {
        PrefsStore.SetInt(ProgressKeys.MultiplayerCurrentGun, startSlot);
        var manager = GunArms.Build(f.Camera);
        manager.ReadDevices = false;
        f.Host.Step();
        f.Seconds(2f);
        return manager;
    }

    [Theory]
    [InlineData(0, "M1911")]
    [InlineData(1, "AK47")]
    [InlineData(2, "Knife")]
    [InlineData(3, "Grenade")]
    public void The_slot_in_hand_at_spawn_is_the_stored_choice(int slot, string gun)
    {
        using var f = new GunFixture();
        var manager = Arms(f, slot);
        Assert.Equal(slot, manager.m_Current);
        Assert.Equal(gun, manager.GetCurrentWeapon()!.Info.Name);
        // Exactly one gun object may be active, or two guns would show at once.
        Assert.Single(manager.AllGuns, g => g.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The picked gun outranks the stored slot: with M4 picked and slot 2 stored, the player holds
    /// the M4 in slot 1 and not the knife. The pistol belongs in slot 0, the long guns in slot 1.
    /// </summary>
    [Theory]
    [InlineData("AK47", 0, 1)]
    [InlineData("M1911", 1, 0)]
    [InlineData("M4", 2, 1)]
    [InlineData("MP5", 3, 1)]
    [InlineData("Shotgun", 1, 1)]
    [InlineData("Sniper", 0, 1)]
    public void The_gun_picked_on_the_gun_screen_is_in_hand_at_spawn_with_knife_and_grenade_kept(string picked, int storedSlot, int slot)
    {
        using var f = new GunFixture();
        PrefsStore.SetString(ProgressKeys.MultiplayerChosenGun, picked);
        var manager = Arms(f, storedSlot);
        Assert.Equal(slot, manager.m_Current);
        Assert.Equal(picked, manager.GetCurrentWeapon()!.Info.Name);
        Assert.Single(manager.AllGuns, g => g.GameObject.ActiveSelf);
        Assert.Equal(["Knife", "Grenade"], manager.PlayerEquip[2..].Select(g => g!.Info.Name));
        // The other everyday gun stays in its slot: a rifle beside the pistol, the pistol beside a rifle.
        Assert.Equal(slot == 0 ? "AK47" : "M1911", manager.PlayerEquip[1 - slot]!.Info.Name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Bazooka")]
    [InlineData("Knife")]
    public void A_stored_gun_the_arms_cannot_hold_leaves_the_stored_slot(string picked)
    {
        using var f = new GunFixture();
        PrefsStore.SetString(ProgressKeys.MultiplayerChosenGun, picked);
        var manager = Arms(f, 1);
        Assert.Equal(1, manager.m_Current);
        Assert.Equal(["M1911", "AK47", "Knife", "Grenade"], manager.PlayerEquip.Select(g => g!.Info.Name));
    }

    [Fact]
    public void Switching_wraps_round_the_four_slots_and_quick_actions_keep_their_rules()
    {
        using var f = new GunFixture();
        var manager = Arms(f, 0);
        // The return value is the new slot: one back from 0 wraps to 3, and one forward from 3
        // wraps to 0.
        Assert.Equal(3, manager.SwitchPrevious());
        f.Seconds(1f);
        Assert.Equal("Grenade", manager.GetCurrentWeapon()!.Info.Name);
        Assert.Equal(0, manager.SwitchNext());
        f.Seconds(1f);
        Assert.Equal("M1911", manager.GetCurrentWeapon()!.Info.Name);

        // The quick knife stabs and comes back.
        Assert.True(manager.QuickKnife());
        // Slot 2 is current as soon as the call returns; the manager goes back to the earlier slot
        // by itself once the stab is over.
        Assert.Equal(2, manager.m_Current);
        f.Seconds(2f);
        Assert.Equal(0, manager.m_Current);
        Assert.True(manager.CanSwich);

        // No grenades, no quick throw; the knife in hand, no quick knife.
        manager.PlayerEquip[3]!.bulletsLeft = 0;
        Assert.False(manager.OnGrenadeThrow());
        manager.SwitchTo(2);
        f.Seconds(1f);
        Assert.False(manager.QuickKnife());
    }

    [Fact]
    public void A_quick_grenade_throws_one_and_takes_the_next_from_the_reserve()
    {
        using var f = new GunFixture();
        var manager = Arms(f, 1);
        var grenade = manager.PlayerEquip[3]!;
        // One grenade in hand and two in reserve. After the throw the hand is refilled from the
        // reserve, leaving one and one, and the rifle is current again.
        Assert.Equal(1, grenade.bulletsLeft);
        Assert.Equal(2, grenade.numberOfClips);
        Assert.True(manager.OnGrenadeThrow());
        f.Seconds(3f);
        Assert.Equal(1, manager.m_Current);
        Assert.Equal(1, grenade.bulletsLeft);
        Assert.Equal(1, grenade.numberOfClips);
    }

    [Fact]
    public void Picking_up_a_gun_already_carried_adds_its_ammunition_and_keeps_the_equipment()
    {
        // In this mode numberOfClips counts single rounds, not magazines, so the two clips picked
        // up are worth 2 x 30 rounds and the 10 loose ones come on top: 70 in all.
        using var f = new GunFixture(ammo: AmmunitionType.Bullets);
        new GameObject("PickUps").AddComponent<tk_PickGunManager>();
        var manager = Arms(f, 1);
        var rifle = manager.PlayerEquip[1]!;
        var reserve = rifle.numberOfClips;
        manager.PickUpGun(new tk_OnPickUpInfo { ID = rifle.GunID, Clips = 2, Bullets = 10 });
        Assert.Equal(reserve + 10 + (2 * 30), rifle.numberOfClips);
        Assert.Same(rifle, manager.PlayerEquip[1]);
    }

    [Fact]
    public void Weapons_are_blocked_in_the_pre_match_wait_and_released_after()
    {
        using var f = new GunFixture();
        var manager = Arms(f, 1);
        manager.BlockAllWeapons();
        Assert.False(manager.CanSwich);
        Assert.DoesNotContain(manager.AllGuns, g => g.GameObject.ActiveSelf);
        // While blocked, a switch is refused outright and not saved for later.
        Assert.False(manager.SwitchTo(0));
        manager.ReleaseWeapons(true);
        Assert.True(manager.CanSwich);
        // The release puts slot 0 in hand, although the manager started in slot 1 with the rifle.
        Assert.Equal("M1911", manager.GetCurrentWeapon()!.Info.Name);
    }
}
