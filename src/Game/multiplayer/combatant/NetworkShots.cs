using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The harmless copies of another peer's shots: bullets and grenades that fly, strike and show, and never hurt.
/// The soldier's network guns call these for what their owner fired.
/// </summary>
public static class NetworkShots
{
    /// <summary>One bullet copy from the pool at the owner's muzzle.</summary>
    public static tk_Bullet? Bullet(int gunId, float spread, Vector3 position, Quaternion rotation, ShotOwner owner)
    {
        if (tk_ObjectPooling.Instance is not { } pool || pool.Instantiate(tk_Bullet.PoolName, position, rotation) is not { } go
            || go.GetComponent<tk_Bullet>() is not { } bullet)
        {
            return null;
        }

        var info = tk_GameData.Instance.GetWeapon(gunId);
        bullet.SetUp(
            new tk_BulletSettings
            {
                Damage = info is null ? 0 : info.Damage,
                Spread = spread,
                MaxSpread = spread > 0f ? 1f : 0f,
                Speed = info is { Type: GunType.Sniper } ? 400f : 200f,
                WeaponName = info is null ? string.Empty : info.Name,
                WeaponID = gunId,
                Position = position,
                isNetwork = true,
            },
            owner);
        return bullet;
    }

    /// <summary>One grenade copy; its blast shakes whoever is near and hurts nobody.</summary>
    public static tk_Projectile? Grenade(string template, int gunId, Vector3 position, Quaternion rotation, Vector3 angular, ShotOwner owner)
    {
        var go = Templates.Instantiate(template, position, rotation);
        if (go == null || go.GetComponent<tk_Projectile>() is not { } projectile)
        {
            return null;
        }

        if (go.GetComponent<Skirmish.Platform.Physics.Rigidbody>() is { } body)
        {
            body.AngularVelocity = angular;
        }

        var info = tk_GameData.Instance.GetWeapon(gunId);
        projectile.SetUp(new tk_BulletSettings { WeaponID = gunId, WeaponName = info is null ? string.Empty : info.Name, Speed = projectile.speed, isNetwork = true }, owner);
        return projectile;
    }
}
