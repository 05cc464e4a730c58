using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Career;

/// <summary>Arms a climbing trigger when anything enters this one.</summary>
public sealed class EdgeClimbTriggerActivate : Behaviour, ITriggerEnter
{
    public BoxCollider? triggerToActivate;

    public void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate != null)
        {
            triggerToActivate.Enabled = true;
        }
    }
}
