/*
 * Puts guns from a GunFixture through long holds and single presses, then reads their counters,
 * spread and what the sync recorder heard. Input is simulated: Press sets the trigger state and
 * the host step that follows lets the gun act on it. Tests that hold fire give the gun 1000 rounds
 * and turn AutoReload off, so that a reload can't interrupt the count.
 */
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>The seven gun types of the weapon list, side by side (ids: 0 AK47, 1 M1911, 2 Grenade, 3 Knife, 6 Shotgun, 7 Sniper, 8 M16; -4 the M4 switched to bursts).</summary>
public sealed class GunTableTests
{
    /// <summary>
    /// Sets the held flag and also sends the press, so one helper serves guns that fire while held
    /// and guns that fire on a press.
    /// </summary>
    private static void Press(tk_Gun gun)
    {
        gun.FireDown = true;
        gun.OnFire();
    }

    /// <summary>Fire held (and pressed every frame) for three seconds with ammunition to spare.</summary>
    [Theory]
    [InlineData(0, GunType.Machinegun, 31, 1)]
    [InlineData(1, GunType.Pistol, 14, 1)]
    [InlineData(2, GunType.Grenade, 2, 0)]
    [InlineData(3, GunType.Knife, 6, 0)]
    [InlineData(6, GunType.Shotgun, 4, 8)]
    [InlineData(7, GunType.Sniper, 3, 1)]
    [InlineData(8, GunType.Burst, 21, 1)]
    public void Rate_of_fire_and_pellets_per_shot(int gunId, GunType type, int shots, int bulletsPerShot)
    {
        using var f = new GunFixture();
        var gun = f.Gun(gunId);
        Assert.Equal(type, gun.Info.Type);
        gun.bulletsLeft = 1000;
        gun.AutoReload = false;
        for (var frame = 0; frame < 180; frame++)
        {
            Press(gun);
            f.Host.Step();
        }

        // The trigger is let go and a second passes, so that shots already begun can finish before
        // they are counted.
        gun.FireDown = false;
        f.Seconds(1f);
        // The recorder gets one entry per pellet, so the shotgun's entries are divided by its
        // pellets: 32 / 8 = 4 shots. Grenades arrive through a call of their own and are counted
        // apart.
        var sent = type == GunType.Grenade ? f.Sync.Grenades : f.Sync.Shots.Count / Math.Max(1, type == GunType.Shotgun ? gun.pelletsPerShot : 1);
        Assert.Equal(shots, sent);
        if (bulletsPerShot > 0)
        {
            // ShotsFired counts pellets too: 4 shotgun shots make 32. The rows with 0, grenade and
            // knife, skip this check.
            Assert.Equal(shots * bulletsPerShot, gun.ShotsFired);
        }

        // One round per shot leaves the magazine, however many pellets it holds; the knife spends nothing.
        Assert.Equal(1000 - (type == GunType.Knife ? 0 : shots), gun.bulletsLeft);
    }

    [Theory]
    [InlineData(8, 3, 3)]
    [InlineData(GunFixture.BurstM4, 3, 3)]
    [InlineData(8, 2, 2)]
    public void A_burst_fires_its_rounds_and_stops_at_an_empty_magazine(int gunId, int inMagazine, int fired)
    {
        using var f = new GunFixture();
        var gun = f.Gun(gunId);
        gun.bulletsLeft = inMagazine;
        // With no reserve, a reload can't refill the magazine before it is checked.
        gun.numberOfClips = 0;
        Press(gun);
        // Fire is released straight after one press, so the rest of the burst has to run by
        // itself. With 2 rounds loaded it ends after 2 and leaves 0.
        gun.FireDown = false;
        f.Seconds(1f);
        Assert.Equal(fired, gun.ShotsFired);
        Assert.Equal(inMagazine - fired, gun.bulletsLeft);
    }

    /// <summary>The spread at rest and after a long hold, standing, crouched and aimed.</summary>
    [Theory]
    [InlineData(0, 1f, 4f, 0.5f, 4f, 0.5f, 2f)]
    [InlineData(1, 0.8f, 3f, 0.4f, 3f, 0.4f, 1.5f)]
    [InlineData(6, 3f, 6f, 1.5f, 6f, 1.5f, 3f)]
    [InlineData(7, 2f, 5f, 1f, 5f, 0.01f, 0.01f)]
    [InlineData(8, 0.8f, 3f, 0.4f, 3f, 0.4f, 1.5f)]
    [InlineData(2, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(3, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Spread_standing_crouched_and_aiming(int gunId, float standRest, float standMax, float crouchRest, float crouchMax, float aimRest, float aimMax)
    {
        // Crouching halves the spread at rest but not its ceiling, while aiming halves both: the
        // AK47 goes from 1 and 4 to 0.5 and 4, then to 0.5 and 2. The aimed sniper stays at 0.01
        // throughout.
        using var f = new GunFixture();
        var gun = f.Gun(gunId);
        var carrier = new FakeCarrier();
        gun.Carrier = carrier;
        gun.bulletsLeft = 1000;
        gun.AutoReload = false;

        (float At, float Top) Measure()
        {
            // A second without fire lets the spread left by the last measurement settle, so the
            // resting value must be read before the two seconds of firing drive it to its ceiling.
            gun.FireDown = false;
            f.Seconds(1f);
            var rest = gun.spread;
            for (var i = 0; i < 120; i++)
            {
                Press(gun);
                f.Host.Step();
            }

            var max = gun.spread;
            gun.FireDown = false;
            return (rest, max);
        }

        var stand = Measure();
        carrier.Crouching = true;
        var crouch = Measure();
        carrier.Crouching = false;
        gun.AimHeld = true;
        f.Seconds(0.2f);
        var aim = Measure();

        Assert.Equal(standRest, stand.At, 3);
        Assert.Equal(standMax, stand.Top, 3);
        Assert.Equal(crouchRest, crouch.At, 3);
        Assert.Equal(crouchMax, crouch.Top, 3);
        Assert.Equal(aimRest, aim.At, 3);
        Assert.Equal(aimMax, aim.Top, 3);
    }

    /// <summary>
    /// Never runs, so that running can't add to the spread; Crouching is a plain field because the
    /// test changes it between measurements.
    /// </summary>
    private sealed class FakeCarrier : IGunCarrier
    {
        public bool Crouching;

        public bool IsRunning => false;

        public bool IsCrouching => Crouching;
    }
}
