using System.Numerics;

namespace Skirmish.Game.Content;

/// <summary>
/// Where the weapon sits in the view, metres at the main view's width: <see cref="Hip"/> from the hip, and aimed
/// the sights <see cref="AimHeight"/> above the grip at depth <see cref="AimZ"/>.
/// </summary>
public readonly record struct WeaponHold(Vector3 Hip, float AimHeight, float AimZ);
