/*
 * Holds a fixed table of weapon rows and the lookup that turns a weapon number into its row. No
 * row stores its number: its position in All is the number, so ForNumber only checks the range and
 * indexes. With ten rows, 0 to 9 find a weapon, while -1 or 10 give null, which callers have to
 * handle. Gun builds the kick of the rows with gun handling from the climb alone, so Gun(5f) gives
 * 5, 1 and 6; the knife writes out its own kick.
 */
namespace Skirmish.Game.Content;

/// <summary>
/// The career player's weapons, by weapon number: 0 empty hands, 1 the knife (backup, a melee weapon), 2 M1911,
/// 3 shotgun, 4 MP5, 5 AK47, 6 M4, 7 sniper rifle, 8 hand grenade (thrown off-hand), 9 bow. The one place their
/// values are set.
/// </summary>
public static class CareerWeapons
{
    /// <summary>
    /// Order matters here: a row inserted, removed or moved changes the number of the rows after
    /// it, so a new weapon belongs at the end. Putting one before the MP5, for example, would make
    /// ForNumber(4) return the new row and ForNumber(5) the MP5. A row sets only what it needs, and
    /// a property it leaves out keeps the default of WeaponStats, so changing a default there also
    /// changes the rows that are silent about it: the AK47 and M4 name no Sound, and the grenade
    /// and bow give a Reserve and a Throw but no Clip.
    /// </summary>
    public static IReadOnlyList<WeaponStats> All { get; } =
    [
        new() { Name = "Hands", Handling = WeaponHandling.Hands, BodyAnimation = 0 },
        new()
        {
            Name = "Knife", Model = WeaponModel.Knife, Handling = WeaponHandling.Melee, BodyAnimation = 1,
            MeleeSwingDelay = 0.2f, Range = 1.6f, Damage = 50, Force = 120, FireRate = 0.55f, Spread = 0.01f,
            Kick = new(2f, 1f, 4f), Hold = new(new(0.16f, -0.16f, 0.3f), 0.05f, 0.3f),
        },
        new()
        {
            Name = "M1911", Model = WeaponModel.M1911, Sound = GunSound.Pistol, Handling = WeaponHandling.Gun, BodyAnimation = 3,
            Damage = 25, FireRate = 0.18f, Clip = 7, Reserve = 42, ReloadTime = 1.4f, Spread = 0.012f, SemiAuto = true,
            PistolReload = true, Kick = Gun(5f), Hold = new(new(0.13f, -0.14f, 0.34f), 0.071f, 0.3f),
        },
        new()
        {
            Name = "Shotgun", Model = WeaponModel.Shotgun, Sound = GunSound.Shotgun, Handling = WeaponHandling.Gun, BodyAnimation = 5,
            Damage = 12, FireRate = 0.9f, Clip = 8, Reserve = 40, ReloadTime = 0.55f, Spread = 0.07f, SemiAuto = true,
            Pellets = 8, ShellsPerReload = 1, ReloadLastTime = 0.8f, MuzzleFlashReduction = 2f,
            Kick = Gun(10f), Hold = new(new(0.15f, -0.17f, 0.24f), 0.069f, 0.16f),
        },
        new()
        {
            Name = "MP5", Model = WeaponModel.MP5, Sound = GunSound.Smg, Handling = WeaponHandling.Gun,
            Damage = 14, FireRate = 0.075f, Clip = 30, Reserve = 150, ReloadTime = 1.6f, Spread = 0.022f,
            Kick = Gun(3f), Hold = new(new(0.14f, -0.15f, 0.26f), 0.104f, 0.18f),
        },
        new()
        {
            Name = "AK47", Model = WeaponModel.AK47, Handling = WeaponHandling.Gun,
            Damage = 22, FireRate = 0.1f, Clip = 30, Reserve = 120, ReloadTime = 2f, Spread = 0.03f,
            Kick = Gun(5f), Hold = new(new(0.15f, -0.16f, 0.24f), 0.096f, 0.14f),
        },
        new()
        {
            Name = "M4", Model = WeaponModel.M4, Handling = WeaponHandling.Gun,
            Damage = 20, FireRate = 0.097f, Clip = 30, Reserve = 150, ReloadTime = 1.75f, Spread = 0.025f,
            RecoilIncrease = true, Kick = Gun(4f), Hold = new(new(0.15f, -0.16f, 0.24f), 0.133f, 0.2f),
        },
        new()
        {
            Name = "Sniper", Model = WeaponModel.Sniper, Sound = GunSound.Sniper, Handling = WeaponHandling.Gun,
            Damage = 100, FireRate = 1.2f, Clip = 5, Reserve = 25, ReloadTime = 2.4f, Spread = 0.06f, SemiAuto = true,
            ZoomFov = 20f, ZoomSensitivity = 0.2f, Range = 400f, Force = 600,
            Kick = Gun(12f), Hold = new(new(0.15f, -0.17f, 0.26f), 0.112f, 0.22f),
        },
        new()
        {
            Name = "Grenade", Model = WeaponModel.Grenade, Handling = WeaponHandling.Thrown, BodyAnimation = 2,
            Reserve = 3, OffHand = true,
            Throw = new(WeaponProjectile.Grenade, Force: 5f, MinimumForce: 2f, ReleaseTime: 0.25f, SpinUp: 0.5f, SpinSide: 0.3f),
            Hold = new(new(0.14f, -0.14f, 0.3f), 0.05f, 0.3f),
        },
        new()
        {
            Name = "Bow", Model = WeaponModel.Bow, Handling = WeaponHandling.Thrown, BodyAnimation = 6,
            Reserve = 12, Bow = true,
            Throw = new(WeaponProjectile.Arrow, Force: 3f, MinimumForce: 1.2f, ReleaseTime: 0.1f),
            Hold = new(new(0.1f, -0.12f, 0.45f), 0.03f, 0.45f),
        },
    ];

    /// <summary>Guns share the side throw and the roll; only the climb differs.</summary>
    private static WeaponKick Gun(float up) => new(up, 1f, 6f);

    /// <summary>The row for a weapon number, or null when no weapon has it.</summary>
    public static WeaponStats? ForNumber(int number) => number >= 0 && number < All.Count ? All[number] : null;
}
