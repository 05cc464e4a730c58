using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Player;

/// <summary>
/// A soldier's body or body part that takes the player's shots: the damage, the shot's direction, where the
/// shooter stood, the weapon that fired, and whether it was the player and an explosion.
/// </summary>
public interface IShotReceiver
{
    void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion);
}
