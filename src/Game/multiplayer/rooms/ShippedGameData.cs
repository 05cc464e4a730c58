/*
 * Builds the game's default settings in code: team colours, the weapon list and the reserved staff
 * names. KitResources registers Create as a factory, so each load runs it again and gets its own
 * object and lists. Weapon order matters, because the loadouts start from positions 0 to 3 (AK47,
 * M1911, Grenade, Knife); add new guns at the end. The staff entry's name, role and colour also
 * decide which role tag PlayerProperties accepts after a nick.
 */
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>The settings the game ships with: the "GameData" resource.</summary>
public static class ShippedGameData
{
    /// <summary>Weapon ids the class loadouts start from: primary 0, secondary 1, special 2, knife 3.</summary>
    public static tk_GameData Create() => new()
    {
        Team1Color = new Color(0.18f, 0.30f, 0.62f),
        Team2Color = new Color(0.26f, 0.46f, 0.20f),
        AllWeapons =
        [
            Gun("AK47", GunType.Machinegun, damage: 28, fireRate: 0.1f, reload: 2.5f, range: 70, accuracy: 55, weight: 4),
            Gun("M1911", GunType.Pistol, damage: 24, fireRate: 0.22f, reload: 1.6f, range: 35, accuracy: 60, weight: 1),
            Gun("Grenade", GunType.Grenade, damage: 100, fireRate: 1.2f, reload: 1f, range: 30, accuracy: 40, weight: 1),
            Gun("Knife", GunType.Knife, damage: 50, fireRate: 0.6f, reload: 0f, range: 2, accuracy: 100, weight: 0),
            Gun("M4", GunType.Machinegun, damage: 25, fireRate: 0.09f, reload: 2.3f, range: 75, accuracy: 65, weight: 3),
            Gun("MP5", GunType.Machinegun, damage: 19, fireRate: 0.07f, reload: 2f, range: 45, accuracy: 60, weight: 2),
            Gun("Shotgun", GunType.Shotgun, damage: 14, fireRate: 0.85f, reload: 3f, range: 20, accuracy: 30, weight: 4),
            Gun("Sniper", GunType.Sniper, damage: 90, fireRate: 1.3f, reload: 3.2f, range: 100, accuracy: 90, weight: 5),
            Gun("M16", GunType.Burst, damage: 26, fireRate: 0.45f, reload: 2.4f, range: 75, accuracy: 70, weight: 3),
        ],
        // The name is reserved; its verifier comes from the staff settings, never from here.
        GameTeam =
        [
            new GameTeamInfo { UserName = "Admin", m_Role = GameTeamInfo.Role.Admin, m_Color = new Color(1f, 0.27f, 0.2f) },
        ],
    };

    /// <summary>
    /// Copies its arguments into a new tk_GunInfo without checking them, so zeros such as the
    /// Knife's reload and weight go through as given. Callers name the numbers because several
    /// neighbours share a type and could be swapped unnoticed.
    /// </summary>
    private static tk_GunInfo Gun(string name, GunType type, int damage, float fireRate, float reload, int range, int accuracy, int weight) => new()
    {
        Name = name,
        Type = type,
        Damage = damage,
        FireRate = fireRate,
        ReloadTime = reload,
        Range = range,
        Accuracy = accuracy,
        Weight = weight,
    };
}
