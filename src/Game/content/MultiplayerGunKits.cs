namespace Skirmish.Game.Content;

/// <summary>
/// The multiplayer guns' kits, one per weapon name. A gun the career also has takes its model, shot sound, kick and
/// hip hold from the career's row; the rest are the multiplayer gun's own.
/// </summary>
public static class MultiplayerGunKits
{
    public static IReadOnlyList<MultiplayerGunKit> All { get; } =
    [
        Career("AK47") with { BulletsPerClip = 30, Clips = 4, AimHold = new(0f, -0.088f, 0.2f) },
        Career("M1911") with { BulletsPerClip = 7, Clips = 6, BaseSpread = 0.8f, MaxSpread = 3f, CanAuto = false, CanSemi = false, AimHold = new(0f, -0.065f, 0.3f) },
        Career("Grenade") with { Kick = 1f, BulletSpeed = 14f, BulletsPerClip = 1, Clips = 2, MaxClips = 4, BaseSpread = 0f, MaxSpread = 0f, AimHold = new(0.14f, -0.14f, 0.3f) },
        Career("Knife") with { BulletsPerClip = 1, Clips = 0, MaxClips = 0, BaseSpread = 0f, MaxSpread = 0f, AimHold = new(0.16f, -0.16f, 0.3f) },
        Career("M4") with { BulletsPerClip = 30, Clips = 5, RoundsPerBurst = 3, LagBetweenShots = 0.07f, BaseSpread = 0.9f, MaxSpread = 3.5f, AimHold = new(0f, -0.128f, 0.2f) },
        Career("MP5") with { BulletsPerClip = 30, Clips = 5, MaxSpread = 4.5f, AimHold = new(0f, -0.099f, 0.22f) },
        Career("Shotgun") with { KickSpeed = 4f, BulletsPerClip = 8, Clips = 4, Pellets = 8, BaseSpread = 3f, MaxSpread = 6f, SplitReload = true, ShakeIntense = 0.08f, CanAuto = false, CanSemi = false, AimHold = new(0f, -0.062f, 0.2f) },
        Career("Sniper") with { KickSpeed = 3f, BulletsPerClip = 5, Clips = 5, BaseSpread = 2f, MaxSpread = 5f, AimFov = 20f, BulletSpeed = 400f, ShakeIntense = 0.06f, CanAuto = false, CanSemi = false, AimHold = new(0f, -0.112f, 0.2f) },
        // No career M16: it looks, sounds and kicks like the M4.
        Career("M4") with { Name = "M16", BulletsPerClip = 30, Clips = 4, RoundsPerBurst = 3, LagBetweenShots = 0.07f, BaseSpread = 0.8f, MaxSpread = 3f, CanAuto = false, AimHold = new(0f, -0.128f, 0.2f) },
    ];

    /// <summary>A kit with the look, sound, kick and hold of the career weapon <paramref name="name"/>.</summary>
    private static MultiplayerGunKit Career(string name)
    {
        var row = CareerWeapons.All.FirstOrDefault(r => string.Equals(r.Name, name, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The career has no weapon '{name}' for a multiplayer kit.");
        var kit = new MultiplayerGunKit
        {
            Name = name,
            Model = row.Model ?? throw new InvalidOperationException($"The career weapon '{name}' has no model."),
            Sound = row.Handling == WeaponHandling.Gun ? row.Sound : null,
        };
        kit = row.Kick is { } kick ? kit with { Kick = kick.Up } : kit;
        return row.Hold is { } hold ? kit with { Hold = hold.Hip } : kit;
    }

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
