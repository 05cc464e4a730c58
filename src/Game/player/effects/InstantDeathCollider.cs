using Skirmish.Game.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Player.Effects;

/// <summary>
/// Kills what falls in: the player (even an invulnerable one, with <see cref="killInvulnerable"/>), and soldiers
/// through their damage so they die counted; any other loose body just vanishes, letting go of what is stuck in it.
/// </summary>
public sealed class InstantDeathCollider : Behaviour, ITriggerEnter
{
    public bool killInvulnerable = true;

    public void OnTriggerEnter(Collider other)
    {
        if (PlayerLookup.IsPlayer(other))
        {
            var player = PlayerLookup.FromCollider(other);
            if (player == null)
            {
                return;
            }

            if (killInvulnerable)
            {
                player.invulnerable = false;
            }

            player.ApplyDamage(player.maximumHitPoints + 1f, null, false);
            return;
        }

        // A soldier dies through his own damage, so he is counted and his body handled as any death.
        var character = other.GameObject.GetComponentInParent<CharacterDamage>();
        var location = other.GameObject.GetComponent<LocationDamage>();
        if (location != null && location.AIComponent != null)
        {
            var victim = location.AIComponent.CharacterDamageComponent;
            if (victim != null)
            {
                character = victim;
            }
        }

        if (character != null)
        {
            if (!character.IsDead)
            {
                character.ApplyDamage(character.hitPoints + 1f, System.Numerics.Vector3.Zero, Transform.Position, null, false, false);
            }

            return;
        }

        var body = other.AttachedRigidbody;
        if (body != null)
        {
            StuckObjects.Release(body.Transform);
            body.GameObject.SetActive(false);
        }
    }
}
