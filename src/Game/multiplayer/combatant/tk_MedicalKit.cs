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
        var taker = other.Transform.Root.GetComponent<IKitTaker>();
        if (taker == null)
        {
            Log.Warning("can't get damage");
            return;
        }

        if (taker.health >= taker.maxHealth)
        {
            return;
        }

        if (!Taken)
        {
            Taken = true;
            taker.OnPickUp(m_amount);
        }

        Remove();
    }
}
