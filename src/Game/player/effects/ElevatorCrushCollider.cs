/*
 * Entering kills with one point more than the player's maximum, plays the squish where he stands
 * and sets fxPlayed, which blocks further kills until a late enough exit.
 */
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Player.Effects;

/// <summary>Kills a player caught under a moving platform; re-arms a second after he leaves it.</summary>
public sealed class ElevatorCrushCollider : Behaviour, ITriggerEnter, ITriggerExit
{
    public AudioClip? squishSnd;
    public bool fxPlayed;
    public float crushTime;

    public void OnTriggerEnter(Collider other)
    {
        if (fxPlayed)
        {
            return;
        }

        var player = other.GameObject.GetComponentInParent<FPSPlayer>();
        if (player == null)
        {
            return;
        }

        player.ApplyDamage(player.maximumHitPoints + 1f, null, false);
        PlayAudioAtPos.PlayClipAt(squishSnd, player.Transform.Position, 1f, 0f);
        crushTime = Time.TimeSinceStart;
        fxPlayed = true;
    }

    public void OnTriggerExit(Collider other)
    {
        // After a crush at 10 s, an exit at 10.5 s changes nothing and one at 11.5 s re-arms it.
        if (fxPlayed && Time.TimeSinceStart - crushTime > 1f && other.GameObject.GetComponentInParent<FPSPlayer>() != null)
        {
            fxPlayed = false;
        }
    }
}
