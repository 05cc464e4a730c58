/*
 * When touched by a player below full health, raises the pick-up event with its amount and has the
 * base class remove the kit; otherwise the kit stays.
 */
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>Health for the local soldier, only when he is hurt.</summary>
public sealed class tk_MedicalKit : tk_KitBase
{
    public int m_amount = 25;

    public bool Alredy => Taken;

    protected override string NoManagerMessage => "need to have a ItemManager in the scene";

    protected override void Touched(Collider other)
    {
        var damage = other.Transform.Root.GetComponent<tk_PlayerDamageManager>();
        if (damage == null)
        {
            Log.Warning("can't get damage");
            return;
        }

        if (damage.health >= damage.maxHealth)
        {
            return;
        }

        // The flag is set before the event, so another touch before removal raises none; enabling
        // the kit clears it.
        if (!Taken)
        {
            Taken = true;
            tk_EventHandler.PickUpEvent(m_amount);
        }

        Remove();
    }
}
