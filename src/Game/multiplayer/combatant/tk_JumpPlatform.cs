/*
 * Compares the tag of the entering collider's root with the local player's, so other soldiers are
 * ignored here, then calls PlatformJump on his controller and plays the sound at the pad.
 */
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>A jump pad: the local soldier stepping into its trigger is launched upward.</summary>
public sealed class tk_JumpPlatform : Behaviour, ITriggerEnter
{
    public float JumpForce = 14f;
    public AudioClip? JumpSound;

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || other.Transform.Root.GameObject.Tag != tk_PlayerSettings.LocalTag)
        {
            return;
        }

        var controller = other.Transform.Root.GameObject.GetComponent<tk_FirstPersonController>();
        // With the controller missing or disabled there is neither launch nor sound.
        if (controller == null || !controller.Enabled)
        {
            return;
        }

        controller.PlatformJump(JumpForce);
        if (JumpSound != null)
        {
            AudioSource.PlayClipAtPoint(JumpSound, Transform.Position);
        }
    }
}
