namespace Skirmish.Game.Content;

/// <summary>
/// A thrown weapon's release: what flies, the force at full draw and at least, the spin it leaves with, and the
/// seconds from letting go of fire to the release.
/// </summary>
public readonly record struct WeaponThrow(WeaponProjectile Projectile, float Force, float MinimumForce, float ReleaseTime, float SpinUp = 0f, float SpinSide = 0f);
