using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Effects;

namespace Skirmish.Game.Scenes.Player;

/// <summary>
/// The values of the career player's weapons, by weapon number: 0 empty hands, 1 the knife (backup, a melee
/// weapon), 2 M1911, 3 shotgun, 4 MP5, 5 AK47, 6 M4, 7 sniper rifle, 8 hand grenade (thrown off-hand), 9 bow.
/// </summary>
public static class CareerGuns
{
    /// <summary>The drawn model of each weapon number (null: empty hands).</summary>
    public static readonly WeaponModel?[] Models =
        [null, WeaponModel.Knife, WeaponModel.M1911, WeaponModel.Shotgun, WeaponModel.MP5, WeaponModel.AK47, WeaponModel.M4, WeaponModel.Sniper, WeaponModel.Grenade, WeaponModel.Bow];

    public static readonly string[] Names = ["Hands", "Knife", "M1911", "Shotgun", "MP5", "AK47", "M4", "Sniper", "Grenade", "Bow"];

    /// <summary>Sets the table values of weapon <paramref name="number"/> on <paramref name="w"/>.</summary>
    public static void Apply(WeaponBehavior w, int number)
    {
        w.displayName = Names[number];
        switch (number)
        {
            case PlayerWeapons.Unarmed:
                w.unarmed = true;
                w.canZoom = false;
                w.doReload = false;
                w.nonReloadWeapon = true;
                w.ammo = 0;
                w.spawnShell = false;
                w.tpWeaponAnimType = 0;
                break;
            case PlayerWeapons.Backup:
                w.canZoom = false;
                w.doReload = false;
                w.nonReloadWeapon = true;
                w.ammo = 0;
                w.spawnShell = false;
                w.useTracers = false;
                w.useBarrelSmoke = false;
                w.tpWeaponAnimType = 1;
                w.meleeSwingDelay = 0.2f;
                w.range = 1.6f;
                w.damage = 50;
                w.force = 120;
                w.fireRate = 0.55f;
                w.shotSpread = 0.01f;
                w.kickUp = 2f;
                w.kickSide = 1f;
                w.kickRoll = 4f;
                Pose(w, hip: new(0.16f, -0.16f, 0.3f), aimHeight: 0.05f, aimZ: 0.3f);
                break;
            case PlayerWeapons.Grenade:
                // Thrown off-hand: carried from the start, reached by the throw and grenade buttons, never by cycling.
                Thrown(w, ammo: 3);
                w.projectilePoolIndex = EffectsKit.Grenades;
                w.projectileForce = 5f;
                w.minimumProjForce = 2f;
                w.projRotUp = 0.5f;
                w.projRotSide = 0.3f;
                w.attack.releaseTime = 0.25f;
                w.haveWeapon = true;
                w.cycleSelect = false;
                w.droppable = false;
                w.addsToTotalWeaps = false;
                w.tpWeaponAnimType = 2;
                Pose(w, hip: new(0.14f, -0.14f, 0.3f), aimHeight: 0.05f, aimZ: 0.3f);
                break;
            case PlayerWeapons.Bow:
                Thrown(w, ammo: 12);
                w.isBow = true;
                w.projectilePoolIndex = EffectsKit.Arrows;
                w.projectileForce = 3f;
                w.minimumProjForce = 1.2f;
                w.attack.releaseTime = 0.1f;
                w.tpWeaponAnimType = 6;
                Pose(w, hip: new(0.1f, -0.12f, 0.45f), aimHeight: 0.03f, aimZ: 0.45f);
                break;
            case PlayerWeapons.M1911:
                Gun(w, damage: 25, rate: 0.18f, clip: 7, reserve: 42, reload: 1.4f, spread: 0.012f, semi: true);
                w.pistolReload = true;
                w.tpWeaponAnimType = 3;
                w.kickUp = 5f;
                Pose(w, hip: new(0.13f, -0.14f, 0.34f), aimHeight: 0.071f, aimZ: 0.3f);
                break;
            case PlayerWeapons.Shotgun:
                Gun(w, damage: 12, rate: 0.9f, clip: 8, reserve: 40, reload: 0.55f, spread: 0.07f, semi: true);
                w.projectileCount = 8;
                w.bulletsToReload = 1;
                w.reloadLastTime = 0.8f;
                w.muzzleFlashReduction = 2f;
                w.kickUp = 10f;
                w.tpWeaponAnimType = 5;
                Pose(w, hip: new(0.15f, -0.17f, 0.24f), aimHeight: 0.069f, aimZ: 0.16f);
                break;
            case PlayerWeapons.MP5:
                Gun(w, damage: 14, rate: 0.075f, clip: 30, reserve: 150, reload: 1.6f, spread: 0.022f, semi: false);
                w.kickUp = 3f;
                Pose(w, hip: new(0.14f, -0.15f, 0.26f), aimHeight: 0.104f, aimZ: 0.18f);
                break;
            case PlayerWeapons.AK47:
                Gun(w, damage: 22, rate: 0.1f, clip: 30, reserve: 120, reload: 2f, spread: 0.03f, semi: false);
                w.kickUp = 5f;
                Pose(w, hip: new(0.15f, -0.16f, 0.24f), aimHeight: 0.096f, aimZ: 0.14f);
                break;
            case PlayerWeapons.M4:
                Gun(w, damage: 20, rate: 0.097f, clip: 30, reserve: 150, reload: 1.75f, spread: 0.025f, semi: false);
                w.kickUp = 4f;
                w.useRecoilIncrease = true;
                Pose(w, hip: new(0.15f, -0.16f, 0.24f), aimHeight: 0.133f, aimZ: 0.2f);
                break;
            case PlayerWeapons.Sniper:
                Gun(w, damage: 100, rate: 1.2f, clip: 5, reserve: 25, reload: 2.4f, spread: 0.06f, semi: true);
                w.zoomFOV = 20f;
                w.zoomSensitivity = 0.2f;
                w.kickUp = 12f;
                w.range = 400f;
                w.force = 600;
                Pose(w, hip: new(0.15f, -0.17f, 0.26f), aimHeight: 0.112f, aimZ: 0.22f);
                break;
        }
    }

    /// <summary>The family of gunshot each weapon number makes.</summary>
    public static GunSound Sound(int number) => number switch
    {
        PlayerWeapons.M1911 => GunSound.Pistol,
        PlayerWeapons.Shotgun => GunSound.Shotgun,
        PlayerWeapons.MP5 => GunSound.Smg,
        PlayerWeapons.Sniper => GunSound.Sniper,
        _ => GunSound.Rifle,
    };

    /// <summary>Drawn while fire is held and let go on release; each throw or shot takes one from the reserve.</summary>
    private static void Thrown(WeaponBehavior w, int ammo)
    {
        w.doReload = false;
        w.canZoom = false;
        w.ammo = ammo;
        w.maxAmmo = ammo * 2;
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
    }

    private static void Gun(WeaponBehavior w, int damage, float rate, int clip, int reserve, float reload, float spread, bool semi)
    {
        w.damage = damage;
        w.fireRate = rate;
        w.bulletsPerClip = clip;
        w.bulletsToReload = clip;
        w.bulletsLeft = clip;
        w.ammo = reserve;
        w.maxAmmo = reserve * 3;
        w.reloadTime = reload;
        w.shotSpread = spread;
        w.semiAuto = semi;
        w.kickSide = 1f;
        w.kickRoll = 6f;
        w.attack.offhandMeleeAttack = true;
        w.barrelSmokeShots = semi ? 3 : 6;
        w.useLight = true;
    }

    /// <summary>
    /// The weapon camera sees 20 degrees less than the main one; the depths are pushed out by the ratio of the two
    /// views' widths so the weapon takes the same place and size on the screen as it would at the main view's width.
    /// </summary>
    private const float WeaponViewDepth = 1.45f;

    private static void Pose(WeaponBehavior w, Vector3 hip, float aimHeight, float aimZ)
    {
        hip.Z *= WeaponViewDepth;
        aimZ *= WeaponViewDepth;
        w.unzoomXPosition = hip.X;
        w.unzoomYPosition = hip.Y;
        w.unzoomZPosition = hip.Z;

        // Aimed, the sights sit just under the line of sight: centred, lowered by their height above the grip, the
        // front sight's tip a hair below the screen's centre so the target shows over it.
        w.zoomXPosition = 0f;
        w.zoomYPosition = -aimHeight;
        w.zoomZPosition = aimZ;
        w.sprintXPosition = -0.06f;
        w.sprintYPosition = -0.05f;
        w.sprintZPosition = hip.Z - 0.04f;
    }
}
