using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Enemies;

/// <summary>
/// What the soldiers read from, and do to, the career player: his vitals, his stance and lean from the walker, and
/// his current weapon. One component on the player object provides it, so the soldiers need no reference to the
/// player's own classes.
/// </summary>
public interface IPlayerTarget
{
    /// <summary>The player's object; its transform is the capsule's centre.</summary>
    GameObject GameObject { get; }

    Transform Transform { get; }

    /// <summary>The player's capsule (ignored by the soldiers' own colliders); null when the player has none.</summary>
    Collider? Capsule { get; }

    /// <summary>Current height of the capsule, in metres.</summary>
    float CapsuleHeight { get; }

    bool Crouched { get; }

    bool Prone { get; }

    bool Sprinting { get; }

    /// <summary>How far the player leans, −1 (left) to 1 (right).</summary>
    float LeanAmt { get; }

    /// <summary>The leaning head's object, aimed at instead of the player while he peeks round a corner.</summary>
    Transform? LeanObject { get; }

    /// <summary>When the player last landed from a drop, by <see cref="Time.TimeSinceStart"/>.</summary>
    float DropTime { get; }

    /// <summary>When the current weapon last fired, by <see cref="Time.TimeSinceStart"/>.</summary>
    float WeaponShootStartTime { get; }

    /// <summary>The current weapon fires without a sound others can hear.</summary>
    bool WeaponSilentShots { get; }

    /// <summary>The current weapon is a melee weapon (it swings, or a swing is under way).</summary>
    bool WeaponIsMelee { get; }

    /// <summary>The one entry for all damage to the player.</summary>
    void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack);

    /// <summary>Starts the player's slow motion for a while.</summary>
    void ActivateBulletTime(float duration);
}
