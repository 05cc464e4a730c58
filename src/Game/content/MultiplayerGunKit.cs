using System.Numerics;

namespace Skirmish.Game.Content;

/// <summary>
/// How one multiplayer gun looks, sounds, kicks and handles: the model and shot sound it shares with the career
/// gun of the same make, and the values its gun component takes in the soldier's arms.
/// </summary>
public sealed record MultiplayerGunKit
{
    /// <summary>The weapon's name in the multiplayer weapon list.</summary>
    public required string Name { get; init; }

    public required WeaponModel Model { get; init; }

    /// <summary>The gunshot family; null for the knife and the grenade.</summary>
    public GunSound? Sound { get; init; }

    /// <summary>Degrees the camera pivot climbs per shot (the career gun's kick).</summary>
    public float Kick { get; init; } = 4f;

    public float KickSpeed { get; init; } = 6f;

    public int BulletsPerClip { get; init; } = 30;

    /// <summary>Spare magazines at spawn.</summary>
    public int Clips { get; init; } = 4;

    public int MaxClips { get; init; } = 8;

    public int Pellets { get; init; } = 1;

    public int RoundsPerBurst { get; init; } = 3;

    public float LagBetweenShots { get; init; } = 0.08f;

    public float BaseSpread { get; init; } = 1f;

    public float MaxSpread { get; init; } = 4f;

    public float SpreadPerSecond { get; init; } = 0.2f;

    public float DecreaseSpreadPerSec { get; init; } = 0.5f;

    /// <summary>Field of view while aimed.</summary>
    public float AimFov { get; init; } = 50f;

    public float BulletSpeed { get; init; } = 200f;

    /// <summary>Loads round by round (shotguns always do).</summary>
    public bool SplitReload { get; init; }

    public float ShakeIntense { get; init; } = 0.03f;

    public bool CanAuto { get; init; } = true;

    public bool CanSemi { get; init; } = true;

    public bool CanSingle { get; init; } = true;

    /// <summary>Where the model sits in the view, resting and aimed.</summary>
    public Vector3 Hold { get; init; } = new(0.15f, -0.16f, 0.3f);

    public Vector3 AimHold { get; init; } = new(0f, -0.09f, 0.22f);
}
