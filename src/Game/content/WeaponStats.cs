namespace Skirmish.Game.Content;

/// <summary>
/// One weapon's values, as a designer sets them. Left at null a value keeps the weapon's own default; the
/// <see cref="Handling"/> family fills in what its weapons share. The model, the shot sound and the kick are plain
/// values, so the multiplayer guns can take them from the same rows.
/// </summary>
public sealed record WeaponStats
{
    public required string Name { get; init; }

    /// <summary>The drawn model (null: empty hands).</summary>
    public WeaponModel? Model { get; init; }

    /// <summary>The family of gunshot it makes.</summary>
    public GunSound Sound { get; init; } = GunSound.Rifle;

    public WeaponHandling Handling { get; init; }

    /// <summary>The body-animation kind: 0 unarmed, 1 blade, 2 thrown, 3 pistol, 5 shotgun, 6 bow, others rifles.</summary>
    public int BodyAnimation { get; init; } = 4;

    public int? Damage { get; init; }

    /// <summary>Seconds between shots (or swings, or throws).</summary>
    public float? FireRate { get; init; }

    /// <summary>Rounds in a full magazine (guns).</summary>
    public int Clip { get; init; }

    /// <summary>Rounds (or throws) carried besides the magazine at the start.</summary>
    public int Reserve { get; init; }

    /// <summary>Seconds a reload takes (for shell-by-shell reloads, one shell).</summary>
    public float? ReloadTime { get; init; }

    /// <summary>Shells loaded per reload; 0 loads the whole magazine.</summary>
    public int ShellsPerReload { get; init; }

    /// <summary>Seconds of the closing part of a shell-by-shell reload.</summary>
    public float? ReloadLastTime { get; init; }

    public float? Spread { get; init; }
    public bool SemiAuto { get; init; }

    /// <summary>Pellets per shot.</summary>
    public int Pellets { get; init; } = 1;

    public float? Range { get; init; }

    /// <summary>The push a hit gives a rigid body.</summary>
    public int? Force { get; init; }

    public WeaponKick? Kick { get; init; }

    /// <summary>Spread and kick grow over a long burst.</summary>
    public bool RecoilIncrease { get; init; }

    /// <summary>Reloads with the pistol's camera move.</summary>
    public bool PistolReload { get; init; }

    /// <summary>Greater is a smaller muzzle flash.</summary>
    public float? MuzzleFlashReduction { get; init; }

    public float? ZoomFov { get; init; }
    public float? ZoomSensitivity { get; init; }

    /// <summary>Blades: seconds from the swing's start to its hit test.</summary>
    public float MeleeSwingDelay { get; init; }

    /// <summary>Thrown weapons: what flies and how.</summary>
    public WeaponThrow? Throw { get; init; }

    /// <summary>Drawn and loosed like a bow (the arrow shows while drawn).</summary>
    public bool Bow { get; init; }

    /// <summary>Carried from the start and used off-hand: never picked by cycling, never dropped or counted.</summary>
    public bool OffHand { get; init; }

    public WeaponHold? Hold { get; init; }
}
