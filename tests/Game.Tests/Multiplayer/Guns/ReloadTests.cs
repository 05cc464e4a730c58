/*
 * Fires guns down to a known magazine, reloads and compares the magazine and the reserve. The
 * reserve, numberOfClips, counts spare magazines under AmmunitionType.Clips but single rounds
 * under AmmunitionType.Bullets. The shotgun loads round by round, so a press can stop it halfway;
 * the later tests follow that reload step by step against the clock.
 */
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>Magazine and reserve after firing and after each reload, in both ammunition models.</summary>
public sealed class ReloadTests
{
    /// <summary>
    /// Counts shots by what has left the magazine, not by presses, because a press between two
    /// shots spends nothing. The machinegun is fired by holding FireDown and the others by OnFire;
    /// the guard ends the loop if the gun stops firing.
    /// </summary>
    private static void Shoot(GunFixture f, tk_Gun gun, int shots)
    {
        var before = gun.bulletsLeft;
        for (var guard = 0; guard < 2000 && before - gun.bulletsLeft < shots; guard++)
        {
            gun.FireDown = gun.Info.Type == GunType.Machinegun;
            if (gun.Info.Type != GunType.Machinegun)
            {
                gun.OnFire();
            }

            f.Host.Step();
            if (gun.Info.Type == GunType.Machinegun && before - gun.bulletsLeft >= shots)
            {
                break;
            }
        }

        gun.FireDown = false;
        // Waits out the pause between shots, so that the gun is ready for whatever the test does
        // next.
        f.Seconds(gun.Info.FireRate + 0.1f);
    }

    /// <summary>(gun, model, shots) → magazine and reserve after the shots, then after a reload to its end.</summary>
    [Theory]
    [InlineData(0, AmmunitionType.Clips, 12, 18, 4, 30, 3)]
    [InlineData(0, AmmunitionType.Bullets, 12, 18, 120, 30, 108)]
    [InlineData(1, AmmunitionType.Clips, 4, 3, 6, 7, 5)]
    [InlineData(1, AmmunitionType.Bullets, 4, 3, 42, 7, 38)]
    [InlineData(6, AmmunitionType.Clips, 3, 5, 4, 8, 3)]
    [InlineData(6, AmmunitionType.Bullets, 3, 5, 32, 8, 29)]
    [InlineData(7, AmmunitionType.Clips, 2, 3, 5, 5, 4)]
    [InlineData(7, AmmunitionType.Bullets, 2, 3, 25, 5, 23)]
    [InlineData(8, AmmunitionType.Clips, 3, 27, 4, 30, 3)]
    [InlineData(8, AmmunitionType.Bullets, 3, 27, 120, 30, 117)]
    public void Magazine_and_reserve_after_firing_and_reloading(int gunId, AmmunitionType model, int shots, int magazine, int reserve, int reloadedMagazine, int reloadedReserve)
    {
        // Gun 0 fires 12 of 30 and keeps 18. With clips, a reload takes one of the 4 spare
        // magazines and the 18 rounds are not added to the reserve, giving 30 and 3. With bullets,
        // only the 12 missing rounds are taken: 120 - 12 = 108.
        using var f = new GunFixture(ammo: model);
        var gun = f.Gun(gunId, withClips: true);
        Shoot(f, gun, shots);
        Assert.Equal(magazine, gun.bulletsLeft);
        Assert.Equal(reserve, gun.numberOfClips);

        gun.OnReload();
        // The extra 12 s leave room for the shotgun, which puts its rounds in one at a time.
        f.Seconds(gun.Info.ReloadTime + 12f);
        Assert.False(gun.isReloading);
        Assert.Equal(reloadedMagazine, gun.bulletsLeft);
        Assert.Equal(reloadedReserve, gun.numberOfClips);
        Assert.True(gun.CanFire);
    }

    [Theory]
    [InlineData(AmmunitionType.Clips, 1, 1)]
    [InlineData(AmmunitionType.Bullets, 1, 1)]
    public void An_empty_grenade_hand_takes_the_next_grenade_from_the_reserve(AmmunitionType model, int inHand, int reserve)
    {
        using var f = new GunFixture(ammo: model);
        var gun = f.Gun(2, withClips: true);
        Assert.Equal(1, gun.bulletsLeft);
        Assert.Equal(2, gun.numberOfClips);
        gun.OnFire();
        // OnReload is not called: the next grenade must come to hand by itself. One grenade is a
        // whole magazine, so both models go from 1 and 2 to 1 and 1.
        f.Seconds(6f);
        Assert.Equal(1, f.Sync.Grenades);
        Assert.Equal(inHand, gun.bulletsLeft);
        Assert.Equal(reserve, gun.numberOfClips);
    }

    [Fact]
    public void The_last_round_asks_for_one_reload_and_a_further_press_only_clicks()
    {
        using var f = new GunFixture();
        var gun = f.Gun(1);
        gun.bulletsLeft = 1;
        gun.OnFire();
        f.Host.Step();
        Assert.Equal(0, gun.bulletsLeft);
        f.Seconds(0.1f);
        // Pressed while the reload started by the last round is under way. If this press began
        // another reload, a further magazine would leave the reserve and the count of 5 at the end
        // would be wrong.
        gun.OnFire();
        Assert.True(gun.isReloading || !gun.CanFire);
        f.Seconds(gun.Info.ReloadTime + 0.5f);
        Assert.Equal(gun.bulletsPerClip, gun.bulletsLeft);
        Assert.Equal(5, gun.numberOfClips);
    }

    [Fact]
    public void A_clips_reload_with_no_spare_magazine_does_nothing()
    {
        using var f = new GunFixture();
        var gun = f.Gun(0);
        gun.numberOfClips = 0;
        gun.bulletsLeft = 10;
        Assert.False(gun.m_CanReload);
        // Called although m_CanReload is false, to show that the call itself refuses and the 10
        // rounds stay.
        gun.OnReload();
        f.Seconds(4f);
        Assert.Equal(10, gun.bulletsLeft);
    }

    /// <summary>A magazine of spare clips is a full magazine of rounds: the split reload fills every missing round.</summary>
    [Fact]
    public void A_split_reload_with_one_spare_magazine_inserts_every_missing_round()
    {
        using var f = new GunFixture(ammo: AmmunitionType.Clips);
        var gun = f.Gun(6, withClips: true);
        // One spare magazine has to supply all 5 missing rounds, 3 + 5 = 8, and is then gone.
        // Taking one clip for each round would stop at 4.
        gun.numberOfClips = 1;
        Shoot(f, gun, 5);
        Assert.Equal(3, gun.bulletsLeft);
        gun.OnReload();
        f.Seconds(10f);
        Assert.Equal(8, gun.bulletsLeft);
        Assert.Equal(0, gun.numberOfClips);
    }

    [Fact]
    public void A_fire_press_stops_the_split_reload_after_the_round_going_in_and_the_next_one_runs_in_full()
    {
        using var f = new GunFixture(ammo: AmmunitionType.Bullets);
        var gun = f.Gun(6, withClips: true);
        var anim = gun.GetComponentInChildren<tk_WeaponAnimation>()!;
        Shoot(f, gun, 4);
        Assert.Equal(4, gun.bulletsLeft);

        // Start clip 0.3 s, then one round a second: the press lands during the second insert.
        gun.OnReload();
        f.Seconds(0.2f + 0.3f + 1.5f);
        // Two seconds in, the first round went home at 1.5 s and the second is halfway.
        Assert.Equal(5, gun.bulletsLeft);
        gun.OnFire();
        f.Seconds(3f);
        Assert.False(gun.isReloading);
        // The round going in is finished and the other two are dropped: 4 + 2 = 6, with 2 rounds
        // taken from the reserve.
        Assert.Equal(6, gun.bulletsLeft);
        Assert.Equal(32 - 2, gun.numberOfClips);

        // A press during the closing clip of a full reload is not kept for the next one.
        gun.OnReload();
        // From 6 rounds, two inserts end 2.5 s in, so at 2.6 s the magazine is full but the reload
        // has not closed yet.
        f.Seconds(0.2f + 0.3f + 2f + 0.1f);
        Assert.True(gun.isReloading);
        gun.OnFire();
        Assert.True(anim.cancelReload);
        f.Seconds(1f);
        Assert.Equal(8, gun.bulletsLeft);

        Shoot(f, gun, 3);
        gun.OnReload();
        // Needs three inserts, from 5 to 8. If cancelReload were still set from the press above,
        // this reload would stop short.
        f.Seconds(6f);
        Assert.Equal(8, gun.bulletsLeft);
        Assert.Equal(32 - 2 - 2 - 3, gun.numberOfClips);
    }
}
