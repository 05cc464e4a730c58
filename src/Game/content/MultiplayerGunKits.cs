namespace Skirmish.Game.Content;

/// <summary>The multiplayer guns' kits, one per weapon name; the career guns' models, sounds and kicks.</summary>
public static class MultiplayerGunKits
{
    public static IReadOnlyList<MultiplayerGunKit> All { get; } =
    [
        new() { Name = "AK47", Model = WeaponModel.AK47, Sound = GunSound.Rifle, Kick = 5f, BulletsPerClip = 30, Clips = 4, Hold = new(0.15f, -0.16f, 0.24f), AimHold = new(0f, -0.088f, 0.2f) },
        new() { Name = "M1911", Model = WeaponModel.M1911, Sound = GunSound.Pistol, Kick = 5f, BulletsPerClip = 7, Clips = 6, BaseSpread = 0.8f, MaxSpread = 3f, CanAuto = false, CanSemi = false, Hold = new(0.13f, -0.14f, 0.34f), AimHold = new(0f, -0.065f, 0.3f) },
        new() { Name = "Grenade", Model = WeaponModel.Grenade, Kick = 1f, BulletSpeed = 14f, BulletsPerClip = 1, Clips = 2, MaxClips = 4, BaseSpread = 0f, MaxSpread = 0f, Hold = new(0.14f, -0.14f, 0.3f), AimHold = new(0.14f, -0.14f, 0.3f) },
        new() { Name = "Knife", Model = WeaponModel.Knife, Kick = 2f, BulletsPerClip = 1, Clips = 0, MaxClips = 0, BaseSpread = 0f, MaxSpread = 0f, Hold = new(0.16f, -0.16f, 0.3f), AimHold = new(0.16f, -0.16f, 0.3f) },
        new() { Name = "M4", Model = WeaponModel.M4, Sound = GunSound.Rifle, Kick = 4f, BulletsPerClip = 30, Clips = 5, RoundsPerBurst = 3, LagBetweenShots = 0.07f, BaseSpread = 0.9f, MaxSpread = 3.5f, Hold = new(0.15f, -0.16f, 0.24f), AimHold = new(0f, -0.128f, 0.2f) },
        new() { Name = "MP5", Model = WeaponModel.MP5, Sound = GunSound.Smg, Kick = 3f, BulletsPerClip = 30, Clips = 5, MaxSpread = 4.5f, Hold = new(0.14f, -0.15f, 0.26f), AimHold = new(0f, -0.099f, 0.22f) },
        new() { Name = "Shotgun", Model = WeaponModel.Shotgun, Sound = GunSound.Shotgun, Kick = 10f, KickSpeed = 4f, BulletsPerClip = 8, Clips = 4, Pellets = 8, BaseSpread = 3f, MaxSpread = 6f, SplitReload = true, ShakeIntense = 0.08f, CanAuto = false, CanSemi = false, Hold = new(0.15f, -0.17f, 0.24f), AimHold = new(0f, -0.062f, 0.2f) },
        new() { Name = "Sniper", Model = WeaponModel.Sniper, Sound = GunSound.Sniper, Kick = 12f, KickSpeed = 3f, BulletsPerClip = 5, Clips = 5, BaseSpread = 2f, MaxSpread = 5f, AimFov = 20f, BulletSpeed = 400f, ShakeIntense = 0.06f, CanAuto = false, CanSemi = false, Hold = new(0.15f, -0.17f, 0.26f), AimHold = new(0f, -0.112f, 0.2f) },
        new() { Name = "M16", Model = WeaponModel.M4, Sound = GunSound.Rifle, Kick = 4f, BulletsPerClip = 30, Clips = 4, RoundsPerBurst = 3, LagBetweenShots = 0.07f, BaseSpread = 0.8f, MaxSpread = 3f, CanAuto = false, Hold = new(0.15f, -0.16f, 0.24f), AimHold = new(0f, -0.128f, 0.2f) },
    ];

    /// <summary>The kit of a weapon name, or null when none has it.</summary>
    public static MultiplayerGunKit? For(string name)
    {
        foreach (var kit in All)
        {
            if (string.Equals(kit.Name, name, StringComparison.Ordinal))
            {
                return kit;
            }
        }

        return null;
    }
}
