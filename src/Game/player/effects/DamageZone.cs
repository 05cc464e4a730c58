/*
 * Each contact is checked against one time stamp and routed to the player or to a soldier's
 * CharacterDamage, and only a delivered hit moves the stamp on.
 */
using Skirmish.Game.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Player.Effects;

/// <summary>Hurts whoever stays in it, one delivery every <see cref="delay"/> seconds shared by all victims.</summary>
public sealed class DamageZone : Behaviour, ITriggerStay
{
    public float damage = 1f;
    public float delay = 1.75f;
    /// <summary>
    /// The end of the current pause, not the time of the last hit: damage at 10 s with the default
    /// delay sets it to 11.75, and contacts up to then are ignored.
    /// </summary>
    public float damageTime;

    public void OnTriggerStay(Collider other)
    {
        var now = Time.TimeSinceStart;
        if (now <= damageTime)
        {
            return;
        }

        if (PlayerLookup.IsPlayer(other))
        {
            var player = PlayerLookup.FromCollider(other);
            if (player != null)
            {
                player.ApplyDamage(damage, null, false);
                damageTime = now + delay;
            }

            return;
        }

        if (other.GameObject.Layer == LayerNames.Soldier)
        {
            var character = other.GameObject.GetComponent<CharacterDamage>();
            if (character != null)
            {
                character.ApplyDamage(damage, System.Numerics.Vector3.Zero, Transform.Position, null, false, false);
                damageTime = now + delay;
            }
        }
    }
}
