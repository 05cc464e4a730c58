/*
 * Tells three projectile kinds apart; an unset value reads as Grenade, being zero.
 */
namespace Skirmish.Game.Multiplayer.Combatant;

public enum ProjectileType
{
    Grenade = 0,
    Molotov = 1,
    Smoke = 2,
}
