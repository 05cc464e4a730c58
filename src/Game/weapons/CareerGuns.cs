using Skirmish.Game.Content;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Effects;

namespace Skirmish.Game.Weapons;

/// <summary>Puts a row of the weapon table (<see cref="CareerWeapons"/>) on a weapon.</summary>
public static class CareerGuns
{
    /// <summary>
    /// The weapon camera sees 20 degrees less than the main one; the depths are pushed out by the ratio of the two
    /// views' widths so the weapon takes the same place and size on the screen as it would at the main view's width.
    /// </summary>
    private const float WeaponViewDepth = 1.45f;

    /// <summary>Sets the values of <paramref name="stats"/> on <paramref name="w"/>.</summary>
    public static void Apply(WeaponBehavior w, WeaponStats stats)
    {
        w.displayName = stats.Name;
        switch (stats.Handling)
        {
            case WeaponHandling.Hands:
                w.unarmed = true;
                w.canZoom = false;
                w.doReload = false;
                w.nonReloadWeapon = true;
                w.ammo = 0;
                w.spawnShell = false;
                break;
            case WeaponHandling.Melee:
                w.canZoom = false;
                w.doReload = false;
                w.nonReloadWeapon = true;
                w.ammo = 0;
                w.spawnShell = false;
                w.useTracers = false;
                w.useBarrelSmoke = false;
                w.meleeSwingDelay = stats.MeleeSwingDelay;
                break;
            case WeaponHandling.Gun:
                w.bulletsPerClip = stats.Clip;
                w.bulletsToReload = stats.Clip;
                w.bulletsLeft = stats.Clip;
                w.ammo = stats.Reserve;
                w.maxAmmo = stats.Reserve * 3;
                w.semiAuto = stats.SemiAuto;
                w.attack.offhandMeleeAttack = true;
                w.barrelSmokeShots = stats.SemiAuto ? 3 : 6;
                w.useLight = true;
                break;
            case WeaponHandling.Thrown:
                w.doReload = false;
                w.canZoom = false;
                w.ammo = stats.Reserve;
                w.maxAmmo = stats.Reserve * 2;
                w.fireRate = 0.6f;
                w.readyTime = 0.3f;
                w.spawnShell = false;
                w.useTracers = false;
                w.useBarrelSmoke = false;
                w.useWeaponKick = false;
                w.shotSpread = 0f;
                w.semiAuto = true;
                w.pullProjectileForce = true;
                w.attack.fireOnRelease = true;
                break;
        }

        w.tpWeaponAnimType = stats.BodyAnimation;
        Set(ref w.damage, stats.Damage);
        Set(ref w.fireRate, stats.FireRate);
        Set(ref w.reloadTime, stats.ReloadTime);
        Set(ref w.reloadLastTime, stats.ReloadLastTime);
        Set(ref w.shotSpread, stats.Spread);
        Set(ref w.range, stats.Range);
        Set(ref w.force, stats.Force);
        Set(ref w.muzzleFlashReduction, stats.MuzzleFlashReduction);
        Set(ref w.zoomFOV, stats.ZoomFov);
        Set(ref w.zoomSensitivity, stats.ZoomSensitivity);
        w.projectileCount = stats.Pellets;
        if (stats.ShellsPerReload > 0)
        {
            w.bulletsToReload = stats.ShellsPerReload;
        }

        w.useRecoilIncrease |= stats.RecoilIncrease;
        w.pistolReload |= stats.PistolReload;
        w.isBow |= stats.Bow;
        if (stats.Kick is { } kick)
        {
            w.kickUp = kick.Up;
            w.kickSide = kick.Side;
            w.kickRoll = kick.Roll;
        }

        if (stats.Throw is { } thrown)
        {
            w.projectilePoolIndex = thrown.Projectile switch
            {
                WeaponProjectile.Grenade => EffectsKit.Grenades,
                WeaponProjectile.Arrow => EffectsKit.Arrows,
                _ => 0,
            };
            w.projectileForce = thrown.Force;
            w.minimumProjForce = thrown.MinimumForce;
            w.projRotUp = thrown.SpinUp;
            w.projRotSide = thrown.SpinSide;
            w.attack.releaseTime = thrown.ReleaseTime;
        }

        if (stats.OffHand)
        {
            // Thrown off-hand: carried from the start, reached by the throw and grenade buttons, never by cycling.
            w.haveWeapon = true;
            w.cycleSelect = false;
            w.droppable = false;
            w.addsToTotalWeaps = false;
        }

        if (stats.Hold is { } hold)
        {
            Pose(w, hold);
        }
    }

    private static void Set<T>(ref T field, T? value)
        where T : struct
    {
        if (value is { } v)
        {
            field = v;
        }
    }

    private static void Pose(WeaponBehavior w, WeaponHold hold)
    {
        var hipZ = hold.Hip.Z * WeaponViewDepth;
        w.unzoomXPosition = hold.Hip.X;
        w.unzoomYPosition = hold.Hip.Y;
        w.unzoomZPosition = hipZ;

        // Aimed, the sights sit just under the line of sight: centred, lowered by their height above the grip, the
        // front sight's tip a hair below the screen's centre so the target shows over it.
        w.zoomXPosition = 0f;
        w.zoomYPosition = -hold.AimHeight;
        w.zoomZPosition = hold.AimZ * WeaponViewDepth;
        w.sprintXPosition = -0.06f;
        w.sprintYPosition = -0.05f;
        w.sprintZPosition = hipZ - 0.04f;
    }
}
