/*
 * Switches the walker between climbing and normal movement by writing flags on its
 * FPSRigidBodyWalker. Each stay event sets climbing again and the exit event clears it. Both find
 * their walker through a shared lookup, which gives null for colliders not tagged as the player,
 * so other bodies pass through without effect.
 */
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Player.Effects;

/// <summary>A ladder volume: the player inside climbs; holding crouch without pushing forward climbs down.</summary>
public sealed class Ladder : Behaviour, ITriggerStay, ITriggerExit
{
    public bool playClimbingAudio = true;
    public GameObject? playerObj;
    public InputControl? InputComponent;

    public void OnTriggerStay(Collider other)
    {
        var walker = Walker(other);
        if (walker == null)
        {
            return;
        }

        walker.climbing = true;
        if (!playClimbingAudio)
        {
            walker.noClimbingSfx = true;
        }

        var input = InputComponent != null ? InputComponent : walker.InputComponent;
        // The 0.1 band covers both directions: pushing back counts as input just as pushing
        // forward does, and crouchState is left alone in either case.
        if (MathF.Abs(walker.inputY) < 0.1f && input != null && input.crouchHold)
        {
            walker.crouchState = false;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        var walker = Walker(other);
        if (walker == null)
        {
            return;
        }

        walker.climbing = false;
        walker.noClimbingSfx = false;
        walker.jumpBtn = false;
        walker.landStartTime = Time.TimeSinceStart + 0.25f;
    }

    private FPSRigidBodyWalker? Walker(Collider other)
    {
        if (!PlayerLookup.IsPlayer(other))
        {
            return null;
        }

        var walker = other.GameObject.GetComponentInParent<FPSRigidBodyWalker>();
        if (walker != null)
        {
            playerObj = walker.GameObject;
        }

        return walker;
    }
}
