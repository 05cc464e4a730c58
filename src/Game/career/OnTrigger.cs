using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Career;

/// <summary>A healing zone: every physics step the player stands in it he gains 0.01 hit points, with no ceiling.</summary>
public sealed class OnTrigger : Behaviour, ITriggerStay
{
    public const float HealPerStep = 0.01f;

    public void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != MoveTrigger.PlayerTag)
        {
            return;
        }

        var vitals = other.GameObject.GetComponentInParent<FPSPlayer>();
        if (vitals == null)
        {
            return;
        }

        vitals.hitPoints += HealPerStep;
    }
}
